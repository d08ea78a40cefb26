/*
 * Checks the hazards as HazardFactory places them in a course, with its own masses, tags, sounds
 * and geometry. Both tests build a scene through Course, step until the first shot appears and
 * compare its velocity after one physics step with force / mass / 60. They then let it fly for a
 * quarter of a second, because a shot that starts inside its own launcher would have the right
 * push and still get stuck.
 */
using System.Numerics;
using Ridgehaul.Content;
using Ridgehaul.Platform;

namespace Ridgehaul.Tests.Hazards;

public class HazardFactoryTests
{
    /// <summary>
    /// Lays a ground 400 units square at height 0, then hands over the scene and an empty "course"
    /// object for the hazard to be placed under.
    /// </summary>
    private static HeadlessHarness Course(Action<Scene, SceneObject> place) =>
        HazardScene.Open(s =>
        {
            var ground = s.CreateObject("ground", null, "ground");
            const float e = 200f;
            ground.AddComponent<MeshCollider>().SetMesh(
                new[] { new Vector3(-e, 0, -e), new Vector3(-e, 0, e), new Vector3(e, 0, e), new Vector3(e, 0, -e) },
                new[] { 0, 1, 2, 0, 2, 3 });
            place(s, s.CreateObject("course"));
        });

    [Fact]
    public void A_placed_cannon_fires_an_iron_ball_clear_of_itself_every_three_seconds()
    {
        using var h = Course((s, course) => HazardFactory.Cannon(s, course, new Vector3(5, 0, -10), 0f));
        var cannon = h.Find("cannon");
        Assert.Same(h.Find("course"), cannon.Parent);
        Assert.Equal(new Vector3(5, 0, -10), cannon.Transform.Position);

        // Searches the scene anew at each call. The active check passes over objects of that name
        // that are switched off.
        SceneObject? Shot() => h.Runtime.ActiveScene.AllObjects().FirstOrDefault(o => o.Name == "cannonball" && o.ActiveInHierarchy);
        Assert.True(h.StepUntil(() => Shot() != null, 3.1f));
        // One frame is taken off because the three seconds run from the scene's first frame and
        // not from clock zero.
        Assert.Equal(3.0, h.Time - HazardScene.Frame, 6);
        var ball = Shot()!;
        var body = ball.GetComponent<RigidBody>()!;
        Assert.Equal(HazardFactory.CannonBallMassKg, body.Mass);
        Assert.Equal("Untagged", ball.Tag);
        // The ball's own starting point is the reference, so the distance check below doesn't
        // depend on where the factory puts the muzzle.
        float muzzleZ = ball.Transform.Position.Z;

        h.Step();
        Assert.Equal(1_000_000f / HazardFactory.CannonBallMassKg / 60f, body.Velocity.Z, 1);
        h.StepSeconds(0.25f);
        Assert.True(ball.Transform.Position.Z > muzzleZ + 3f, $"the ball is stuck at z {ball.Transform.Position.Z}");
    }

    /// <summary>
    /// A yaw of 90 degrees turns forward onto +X, so speed and travel are read from X. The flag
    /// chooses the component too: hawaicanon for the air cannon, Spawner otherwise.
    /// </summary>
    [Theory]
    [InlineData(false, 800_000f, HazardFactory.BoulderMassKg)]
    [InlineData(true, 1_000_000f, HazardFactory.AirBallMassKg)]
    public void A_placed_launcher_comes_wired_and_shoots_along_its_facing(bool airCannon, float force, float mass)
    {
        using var h = Course((s, course) => HazardFactory.Launcher(s, course, new Vector3(0, 0, 20), 90f, airCannon, 1.5f));
        var root = h.Find(airCannon ? "air-cannon" : "launcher");
        var launcher = root.GetComponentInChildren<ProjectileLauncher>()!;
        Assert.IsType(airCannon ? typeof(hawaicanon) : typeof(Spawner), launcher);
        Assert.Equal(1.5f, launcher.timeSpawn);
        Assert.Equal(10, launcher.zombieList.Count);
        Assert.All(launcher.zombieList, z => Assert.Equal(HazardFactory.ProjectileTag, z.Tag));
        Assert.Same(GameAudio.Bank.Get(SoundNames.Cannon), launcher.canoon!.Clip);
        // If the bank had no shot sound and gave Silence instead, both sides of the check above
        // would be that clip and still match. This one rules that out.
        Assert.NotSame(GameAudio.Bank.Silence, launcher.canoon.Clip);
        Assert.Equal("blast", launcher.blast!.Effect);
        Assert.False(launcher.blast.IsPlaying);

        // 1.7 s covers the 1.5 s interval plus the extra frame a launch needs, because the
        // interval must be exceeded and not just reached.
        Assert.True(h.StepUntil(() => HazardScene.ActiveCount(launcher) == 1, 1.7f));
        var shot = launcher.zombieList[0];
        float startX = shot.Transform.Position.X;
        h.Step();
        var body = shot.GetComponent<RigidBody>()!;
        Assert.Equal(mass, body.Mass);
        Assert.Equal(force / mass / 60f, body.Velocity.X, 1);
        // Only the Spawner plays its sound on a launch, while both kinds flash at the muzzle.
        Assert.Equal(airCannon ? 0 : 1, launcher.canoon.PlayCount);
        Assert.True(launcher.blast.IsPlaying);
        h.StepSeconds(0.25f);
        Assert.True(shot.Transform.Position.X > startX + 2f, $"the shot is stuck at x {shot.Transform.Position.X}");
    }
}

/*
 * Checks the canon component: its three-second rhythm, the five-second life of its balls, the
 * direction of its push and its dependence on the game clock. Each test opens a scene with one
 * cannon named "gun", steps it and finds the shots through Balls. HazardScene's frames last 1/16
 * s, which a double holds exactly, so the times can be compared without a margin.
 */
using System.Numerics;
using Ridgehaul.Platform;

namespace Ridgehaul.Tests.Hazards;

public class CannonTests
{
    /// <summary>
    /// The template shares the name "gun-ball" with its copies but is switched off, so the active
    /// check leaves only fired balls. The name ties this helper to a cannon called "gun".
    /// </summary>
    private static List<SceneObject> Balls(HeadlessHarness h) =>
        h.Runtime.ActiveScene.AllObjects().Where(o => o.Name == "gun-ball" && o.ActiveInHierarchy).ToList();

    [Fact]
    public void Fires_every_three_seconds_and_each_ball_lives_five()
    {
        using var h = HazardScene.Open(s => HazardScene.Cannon(s, "gun", new Vector3(0, 5, 0), 0f));
        double t0 = h.Time;
        var fired = new Dictionary<SceneObject, double>();
        var gone = new Dictionary<SceneObject, double>();
        int most = 0;
        // 20 s at 16 frames a second. TryAdd keeps the first time a ball is seen live or
        // destroyed, so both times are exact to the frame.
        for (int i = 0; i < 20 * 16; i++)
        {
            h.Step();
            var live = Balls(h);
            most = Math.Max(most, live.Count);
            foreach (var b in live) fired.TryAdd(b, h.Time - t0);
            foreach (var b in fired.Keys)
                if (b.IsDestroyed) gone.TryAdd(b, h.Time - t0);
        }

        var shots = fired.OrderBy(kv => kv.Value).ToList();
        Assert.Equal(new double[] { 3, 6, 9, 12, 15, 18 }, shots.Select(kv => kv.Value));
        // Only shots whose five seconds end within the run are checked: the one at 15 s is gone at
        // 20 s, while the one at 18 s would last until 23.
        foreach (var (ball, at) in shots.Where(kv => kv.Value + 5 <= 20))
            Assert.Equal(at + 5, gone[ball]);
        // Balls overlap for two seconds: the shot from 3 s lives until 8 and the next leaves at 6.
        // A third leaves at 9, when the first is gone.
        Assert.Equal(2, most);
        Assert.Same(shots[^1].Key, canon.frac);
        Assert.All(shots, kv => Assert.Equal("gun", kv.Key.Parent?.Name));
        var template = h.Find("gun").GetComponent<canon>()!.ball!;
        Assert.False(template.ActiveSelf || template.IsDestroyed, "the template itself was used up");
    }

    /// <summary>
    /// The ball takes on the cannon's rotation, but the push ignores it, so all four yaws must give
    /// the same velocity along +Z.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(180f)]
    [InlineData(270f)]
    public void Pushes_its_ball_along_world_plus_z_whatever_it_faces(float yaw)
    {
        using var h = HazardScene.Open(s => HazardScene.Cannon(s, "gun", new Vector3(3, 5, -2), yaw));
        Assert.True(h.StepUntil(() => Balls(h).Count == 1, 4f));
        var ball = Balls(h)[0];
        Assert.True(Vector3.Distance(new Vector3(3, 5, -2), ball.Transform.Position) < 1e-4f);
        Assert.True(HazardSceneAngle(ball.Transform.Rotation, h.Find("gun").Transform.Rotation) < 0.01f);

        h.Step();
        // One physics step of 1,000,000 N on 1,000 kg.
        var v = ball.GetComponent<RigidBody>()!.Velocity;
        // 1,000,000 / 1000 / 60 is about 16.67 m/s.
        Assert.Equal(1_000_000f / HazardScene.BallMass / 60f, v.Z, 2);
        Assert.Equal(0f, v.X, 3);
        Assert.Equal(0f, v.Y, 3);
    }

    /// <summary>
    /// Two seconds pass before the stop and one after it. The shot comes at the third scaled
    /// second, so the ten stopped seconds count for nothing.
    /// </summary>
    [Fact]
    public void A_stopped_clock_holds_the_next_shot()
    {
        using var h = HazardScene.Open(s => HazardScene.Cannon(s, "gun", new Vector3(0, 5, 0), 0f));
        h.StepSeconds(2f);
        h.Runtime.Time.TimeScale = 0f;
        h.StepSeconds(10f);
        Assert.Empty(Balls(h));
        h.Runtime.Time.TimeScale = 1f;
        h.StepSeconds(1f);
        Assert.Single(Balls(h));
    }

    /// <summary>
    /// Angle between two rotations in degrees. Abs is needed because q and -q are the same
    /// rotation, and Clamp because rounding can lift the dot product above 1, where Acos gives NaN.
    /// </summary>
    private static float HazardSceneAngle(Quaternion a, Quaternion b) =>
        EulerMath.Deg(2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0f, 1f)));
}

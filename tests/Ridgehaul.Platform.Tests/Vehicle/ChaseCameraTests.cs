/*
 * Tests the chase camera against real physics in a headless scene. World builds flat ground, a
 * gliding target and a camera object, and lets a test add scenery or start an intro. Tests set the
 * body's velocity, step the harness long enough for the camera to settle, then measure the
 * camera's offset from the target. The target always faces and travels along +Z, so behind it
 * means a negative Z offset.
 */
using System.Numerics;
using Ridgehaul.Platform.Vehicles;

namespace Ridgehaul.Platform.Tests.Vehicle;

public class ChaseCameraTests
{
    private sealed class World : IDisposable
    {
        public readonly HeadlessHarness Harness;
        public readonly ChaseCamera Chase;
        public readonly Camera Camera;
        public readonly Animator Animator;
        public readonly SceneObject Target;
        public readonly RigidBody Body;

        /// <summary>
        /// Extra scenery is built before the target, and intro sets up the animator before the
        /// ChaseCamera is added, so an intro parameter is already on when the camera first runs.
        /// </summary>
        public World(Action<Scene>? extra = null, Action<Animator>? intro = null)
        {
            SceneObject? target = null;
            Harness = new HeadlessHarness(r => r.Register("Chase", 0, s =>
            {
                var ground = s.CreateObject("ground");
                // Two triangles make a square reaching 500 each way at height 0. The longest run,
                // 28 m/s for 4 seconds, covers 112 m and stays well on it.
                ground.AddComponent<MeshCollider>().SetMesh(
                    new[] { new Vector3(-500, 0, -500), new Vector3(-500, 0, 500), new Vector3(500, 0, 500), new Vector3(500, 0, -500) },
                    new[] { 0, 1, 2, 0, 2, 3 });
                extra?.Invoke(s);
                // A weightless box gliding at whatever speed the test gives it.
                target = s.CreateObject("target");
                // The box is 1 high, so at this height its underside is 0.5 above the ground and
                // no contact slows it.
                target.Transform.Position = new Vector3(0f, 1f, 0f);
                var body = target.AddComponent<RigidBody>();
                body.UseGravity = false;
                target.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 4f);
                var cam = s.CreateObject("camera");
                cam.AddComponent<Camera>();
                var animator = cam.AddComponent<Animator>();
                intro?.Invoke(animator);
                cam.AddComponent<ChaseCamera>().Target = target.Transform;
            }));
            Harness.Load("Chase");
            Target = target!;
            Body = Target.GetComponent<RigidBody>()!;
            var camObj = Harness.Find("camera");
            Chase = camObj.GetComponent<ChaseCamera>()!;
            Camera = camObj.GetComponent<Camera>()!;
            Animator = camObj.GetComponent<Animator>()!;
        }

        public Vector3 CameraPosition => Chase.Transform.Position;

        public void Dispose() => Harness.Dispose();
    }

    [Fact]
    public void The_view_widens_with_speed_between_its_limits()
    {
        using var w = new World();
        w.Chase.ThirdPersonMinFieldOfView = 50f;
        w.Chase.ThirdPersonMaxFieldOfView = 70f;
        Assert.Equal(50f, w.Chase.FieldOfViewFor(0f));
        // A NaN speed must give the lower limit and not spread into the camera's view.
        Assert.Equal(50f, w.Chase.FieldOfViewFor(float.NaN));
        Assert.Equal(70f, w.Chase.FieldOfViewFor(500f));
        // Starts below any valid angle, so the first speed passes and each later one is held to
        // never narrowing the view.
        float previous = 0f;
        foreach (float kmh in new[] { 0f, 20f, 50f, 80f, 110f, 200f })
        {
            float fov = w.Chase.FieldOfViewFor(kmh);
            Assert.InRange(fov, 50f, 70f);
            Assert.True(fov >= previous);
            previous = fov;
        }

        // Time for the view to settle at rest before the speed changes.
        w.Harness.StepSeconds(2f);
        Assert.Equal(50f, w.Camera.FieldOfView, 1);
        w.Body.Velocity = new Vector3(0f, 0f, 30f);
        w.Harness.StepSeconds(3f);
        float fast = w.Camera.FieldOfView;
        // 30 m/s is 108 km/h. The view must have opened by more than half of the range from 50 to
        // 70 without passing the upper limit.
        Assert.True(fast > 60f && fast <= 70f, $"field of view {fast:0.0} at 108 km/h");
        w.Body.Velocity = Vector3.Zero;
        w.Harness.StepSeconds(3f);
        Assert.Equal(50f, w.Camera.FieldOfView, 1);
    }

    [Theory]
    [InlineData(5f)]
    [InlineData(28f)]   // the ATV flat out, about 100 km/h
    public void At_a_steady_speed_it_keeps_its_set_distance_instead_of_trailing(float metresPerSecond)
    {
        using var w = new World();
        w.Body.Velocity = new Vector3(0f, 0f, metresPerSecond);
        w.Harness.StepSeconds(4f);
        var offset = w.CameraPosition - w.Target.Transform.Position;
        // The sign is turned so that a camera behind the target gives a positive distance.
        float behind = -offset.Z;
        // A camera that merely eases towards a moving point falls further back as speed grows.
        // Holding 5 and 28 m/s to the same ten percent rules that out.
        Assert.InRange(behind, w.Chase.Distance * 0.9f, w.Chase.Distance * 1.1f);
    }

    [Fact]
    public void It_follows_behind_and_above_the_target()
    {
        using var w = new World();
        w.Body.Velocity = new Vector3(0f, 0f, 15f);
        w.Harness.StepSeconds(4f);
        var offset = w.CameraPosition - w.Target.Transform.Position;
        Assert.True(offset.Z < -w.Chase.Distance * 0.8f, $"offset {offset}");
        Assert.InRange(offset.Y, w.Chase.Height * 0.8f, w.Chase.Height * 1.2f);
        // Looking at the target.
        var toTarget = Vector3.Normalize(w.Target.Transform.Position - w.CameraPosition);
        // A dot product of 0.98 allows about 11 degrees. The slack is needed because the camera
        // looks at a point LookHeight above the target, not at its centre.
        Assert.True(Vector3.Dot(toTarget, w.Chase.Transform.Forward) > 0.98f);
    }

    [Fact]
    public void It_never_goes_inside_the_ground_behind_the_target()
    {
        // A bank rising steeply behind the target, higher than the camera wants to be.
        using var w = new World(extra: s =>
        {
            var bank = s.CreateObject("bank");
            bank.Transform.Position = new Vector3(0f, 0f, -3f);
            bank.Transform.EulerAngles = new Vector3(45f, 0f, 0f);
            // At 45 degrees, half of the 20 long side reaches about 7 up and 7 down from the
            // bank's centre.
            bank.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 20f);
        });
        w.Harness.StepSeconds(2f);
        var phys = w.Harness.Runtime.ActiveScene.Physics;
        // Where it would like to be is inside the bank.
        var wanted = w.Target.Transform.Position - Vector3.UnitZ * w.Chase.Distance + Vector3.UnitY * w.Chase.Height;
        // The filter skips colliders that belong to a rigid body, so the ray finds scenery and
        // never the target's own box.
        Assert.True(phys.Raycast(new Vector3(wanted.X, 50f, wanted.Z), -Vector3.UnitY, 100f, out var bankTop, c => c.AttachedBody == null));
        // Guards the test itself: if the wanted spot were not buried by at least half a metre, the
        // checks below would prove nothing.
        Assert.True(bankTop.Point.Y > wanted.Y + 0.5f);

        var cam = w.CameraPosition;
        // Straight down from high above the camera, the first ground met is below it.
        Assert.True(phys.Raycast(new Vector3(cam.X, 50f, cam.Z), -Vector3.UnitY, 100f, out var below, c => c.AttachedBody == null));
        Assert.True(cam.Y >= below.Point.Y + 0.3f, $"camera at {cam}, ground at {below.Point}");
        // And nothing solid between it and what it looks at.
        var look = w.Target.Transform.Position + Vector3.UnitY * w.Chase.LookHeight;
        // The ray's length is the gap between the two points, so ground beyond the camera does not
        // count.
        Assert.False(phys.Raycast(look, cam - look, (cam - look).Length(), out _, c => c.AttachedBody == null));
    }

    [Theory]
    [InlineData(ChaseCamera.SweepParameter)]
    [InlineData(ChaseCamera.DescentParameter)]
    public void An_intro_move_plays_clears_its_parameter_and_hands_over_to_the_follow(string parameter)
    {
        using var w = new World(intro: a => a.SetBool(parameter, true));
        // A few frames are enough for the intro to start while the camera is still near the
        // beginning of its move.
        w.Harness.Step(3);
        Assert.Equal(parameter, w.Chase.PlayingIntro);
        var early = w.CameraPosition - w.Target.Transform.Position;
        // The two moves are told apart by where they begin: the sweep ahead of the target on +Z,
        // the descent more than 30 above it.
        if (parameter == ChaseCamera.SweepParameter) Assert.True(early.Z > w.Chase.Distance * 0.8f, $"sweep starts at {early}, not in front");
        else Assert.True(early.Y > 30f, $"descent starts at {early}, not high above");

        // Half a second past the intro's length, so the hand-over has surely happened.
        w.Harness.StepSeconds(w.Chase.IntroSeconds + 0.5f);
        Assert.Null(w.Chase.PlayingIntro);
        // The test never resets the parameter, so finding it off shows that the camera cleared it.
        Assert.False(w.Animator.GetBool(parameter));
        w.Harness.StepSeconds(1f);
        var settled = w.CameraPosition - w.Target.Transform.Position;
        Assert.True(settled.Z < -w.Chase.Distance * 0.8f, $"ended at {settled}");
        // The height band is wider than in the plain follow test because the camera has had only
        // about a second and a half to settle after the intro.
        Assert.InRange(settled.Y, w.Chase.Height * 0.7f, w.Chase.Height * 1.3f);
    }
}

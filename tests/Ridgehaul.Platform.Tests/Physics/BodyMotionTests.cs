/*
 * Checks how a RigidBody moves when it is pushed, damped, teleported, held or frozen. A test
 * builds a PhysicsScene, fetches the body by its object name, changes it, advances the world with
 * Step and compares the outcome with a value worked out by hand. Those values use Dt, the length
 * of one step, so they hold while each Step advances the world by that much. Placement can be read
 * through the Transform and through the body, and several tests check that the two agree after a
 * move. Each scene is disposed with its test, so no state passes between tests.
 */
using System.Numerics;
using Ridgehaul.Platform;
using static Ridgehaul.Platform.Tests.Physics.PhysicsScene;

namespace Ridgehaul.Platform.Tests.Physics;

public class BodyMotionTests
{
    /// <summary>
    /// Gravity is off, so velocity changes come from what the test does and Y stays at 10 unless
    /// the test moves it.
    /// </summary>
    private static PhysicsScene Floating(float mass = 2f) => new(s =>
    {
        var b = Box(s, "body", new Vector3(0f, 10f, 0f), Vector3.One, mass);
        b.GetComponent<RigidBody>()!.UseGravity = false;
    });

    /// <summary>
    /// The columns are the X velocity straight after the call and after one step, for a push of 10
    /// on 2 kg. Force and Acceleration wait for the step, giving 10 * Dt / 2 = 0.083 and, with mass
    /// ignored, 10 * Dt = 0.167. Impulse and VelocityChange act at once, giving 5 and 10, and the
    /// step must not add them again.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0f, 10f * Dt / 2f)]
    [InlineData(ForceMode.Acceleration, 0f, 10f * Dt)]
    [InlineData(ForceMode.Impulse, 10f / 2f, 10f / 2f)]
    [InlineData(ForceMode.VelocityChange, 10f, 10f)]
    public void Force_modes_change_velocity_by_the_right_amount_and_only_once(ForceMode mode, float atOnce, float afterStep)
    {
        using var w = Floating(mass: 2f);
        var body = w.Get<RigidBody>("body");

        body.AddForce(new Vector3(10f, 0f, 0f), mode);
        Assert.Equal(atOnce, body.Velocity.X, 5);
        w.Step();
        Assert.Equal(afterStep, body.Velocity.X, 5);
        // Five further steps show that the stored push was used up by the first one. A force left
        // in place would have reached six times the expected speed by now.
        w.Step(5);
        Assert.Equal(afterStep, body.Velocity.X, 5);
        Assert.Equal(0f, body.Velocity.Y, 5);
    }

    [Fact]
    public void Damping_takes_the_given_share_of_velocity_per_second()
    {
        using var w = Floating();
        var body = w.Get<RigidBody>("body");
        body.LinearDamping = 1f;
        body.AngularDamping = 2f;
        body.Velocity = new Vector3(10f, 0f, 0f);
        body.AngularVelocity = new Vector3(0f, 10f, 0f);
        w.Step(60);

        // Each step divides the velocity by 1 + damping * Dt, so it shrinks towards zero without
        // changing sign. After 60 steps, one second, 10 m/s is down to about 3.71 with damping 1,
        // and the spin to about 1.40 with damping 2.
        Assert.Equal(10f * MathF.Pow(1f / (1f + Dt), 60), body.Velocity.X, 2);
        Assert.Equal(10f * MathF.Pow(1f / (1f + 2f * Dt), 60), body.AngularVelocity.Y, 2);
    }

    [Fact]
    public void Relative_force_and_torque_use_the_body_axes()
    {
        using var w = Floating();
        var body = w.Get<RigidBody>("body");
        body.Transform.Rotation = EulerMath.FromEuler(0f, 90f, 0f); // forward (+Z) now points along +X
        w.Step();

        body.AddRelativeForce(new Vector3(0f, 0f, 3f), ForceMode.VelocityChange);
        body.AddRelativeTorque(new Vector3(0f, 0f, 1f), ForceMode.VelocityChange);
        // The turn maps local +Z to world +X, so a push of 3 and a twist of 1 along local Z must
        // both show up on world X. No step is needed before reading, because VelocityChange acts
        // at once.
        Assert.Equal(3f, body.Velocity.X, 4);
        Assert.Equal(0f, body.Velocity.Z, 4);
        Assert.Equal(1f, body.AngularVelocity.X, 4);
        Assert.Equal(0f, body.AngularVelocity.Z, 4);
    }

    [Fact]
    public void Off_centre_impulse_spins_the_body_by_its_box_inertia()
    {
        using var w = Floating(mass: 3f);
        var body = w.Get<RigidBody>("body");
        w.Step();

        // A unit cube of mass m has inertia m/6 about each axis: a unit impulse one metre out along X turns it at 6/m about -Y.
        body.AddForceAtPosition(new Vector3(0f, 0f, 1f), body.WorldCenterOfMass + Vector3.UnitX, ForceMode.Impulse);
        // With a mass of 3 the push gives 0.333 m/s whatever its lever arm. The inertia is 3 / 6 =
        // 0.5, so the spin is 2 rad/s, negative because X cross Z points along -Y.
        Assert.Equal(1f / 3f, body.Velocity.Z, 4);
        Assert.Equal(-6f / 3f, body.AngularVelocity.Y, 3);
        Assert.Equal(0f, body.AngularVelocity.X, 4);
    }

    [Fact]
    public void A_move_made_just_before_holding_or_letting_go_is_kept_even_with_no_step_between()
    {
        using var w = Floating();
        var body = w.Get<RigidBody>("body");
        var t = body.Transform;

        // Moved while loose, held and let go again in the same paused moment, as a respawn does.
        t.Position = new Vector3(5f, 10f, 0f);
        // Both switches happen while the move is still waiting for a step. If either one restored
        // the transform from the body's earlier placement, X would return to 0.
        body.IsKinematic = true;
        body.IsKinematic = false;
        w.Step();
        Assert.Equal(5f, t.Position.X, 3);

        // Moved while held, then let go before any step carried the body there.
        body.IsKinematic = true;
        t.Position = new Vector3(-4f, 10f, 0f);
        body.IsKinematic = false;
        w.Step();
        Assert.Equal(-4f, t.Position.X, 3);
        // The transform could be right while the body still stood at its old place, so both are
        // read.
        Assert.Equal(-4f, body.Position.X, 3);
    }

    [Fact]
    public void Kinematic_body_follows_its_transform_ignores_forces_and_falls_once_made_dynamic()
    {
        using var w = new PhysicsScene(s => Box(s, "crate", new Vector3(0f, 5f, 0f), Vector3.One, 1f).GetComponent<RigidBody>()!.IsKinematic = true);
        var crate = w.Get<RigidBody>("crate");

        for (int i = 1; i <= 30; i++)
        {
            crate.Transform.Position = new Vector3(i * Dt, 5f, 0f); // 1 m/s along X
            // On 1 kg this force would add about 16.7 m/s upwards each step, so the check that Y
            // is still 5 fails clearly if a held body takes forces.
            crate.AddForce(new Vector3(0f, 1000f, 0f));
            w.Step();
        }
        Assert.Equal(30 * Dt, crate.Position.X, 3);
        Assert.Equal(5f, crate.Position.Y, 4);
        // Nobody sets this velocity: it comes from the transform moving Dt metres in each step of
        // Dt seconds, which is 1 m/s.
        Assert.Equal(1f, crate.Velocity.X, 2);

        crate.IsKinematic = false;
        w.Step(30);
        // Thirty steps are 0.5 s, in which free fall covers 0.5 * 9.81 * 0.25 = 1.23 m. The factor
        // 0.9 leaves room for stepping error, so the crate has to be below about 3.90.
        Assert.True(crate.Transform.Position.Y < 5f - 0.5f * 9.81f * 0.25f * 0.9f, $"fell only to {crate.Transform.Position.Y}");
        Assert.Equal(30 * Dt + 0.5f, crate.Transform.Position.X, 1); // kept the motion it had
    }

    [Fact]
    public void Moving_a_dynamic_body_by_its_transform_places_it_there_and_keeps_its_velocity()
    {
        using var w = Floating();
        var body = w.Get<RigidBody>("body");
        body.Velocity = new Vector3(2f, 0f, 0f);
        w.Step();

        body.Transform.Position = new Vector3(50f, 3f, 0f);
        w.Step();
        // The step starts from the new place and adds one step of travel, 2 * Dt = 0.033 m. The
        // jump must not count as motion: 50 m in one step would read as roughly 3000 m/s.
        Assert.Equal(50f + 2f * Dt, body.Transform.Position.X, 3);
        Assert.Equal(3f, body.Position.Y, 3);
        Assert.Equal(2f, body.Velocity.X, 3);
    }

    [Theory]
    [InlineData(ForceMode.Force)]
    [InlineData(ForceMode.Impulse)]
    public void A_teleported_body_is_pushed_and_read_where_it_now_is_before_the_next_step(ForceMode mode)
    {
        using var w = Floating(mass: 2f);
        var body = w.Get<RigidBody>("body");
        // An off-centre mass makes the body's origin and its centre of mass differ, so a mix-up
        // between the two shows once the body is turned.
        body.CenterOfMass = new Vector3(0f, -0.3f, 0.2f);
        body.Velocity = new Vector3(0f, 0f, 1.5f);
        w.Step(3);

        // A respawn: 100 m away and turned, with no step in between.
        var place = body.Transform.Position + new Vector3(100f, 4f, -30f);
        var turn = EulerMath.FromEuler(10f, 120f, -5f);
        body.Transform.Position = place;
        body.Transform.Rotation = turn;
        // Worked out from the new placement alone, as a reference for WorldCenterOfMass: the local
        // offset is turned first and then added to the new origin.
        var centre = place + Vector3.Transform(body.CenterOfMass, turn);

        Assert.True(w.World.Raycast(place + new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, out var hit), "a ray at the new place missed");
        Assert.Same(body, hit.Body);
        Assert.True(Vector3.Distance(place, body.Position) < 1e-4f, $"position {body.Position}");
        Assert.True(Quaternion.Dot(turn, body.Rotation) > 0.99999f, $"rotation {body.Rotation}");
        Assert.True(Vector3.Distance(centre, body.WorldCenterOfMass) < 1e-4f, $"centre {body.WorldCenterOfMass}");
        // The body keeps its velocity through the move, and does not spin, so every point moves alike.
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 1.5f), body.GetPointVelocity(centre + new Vector3(3f, 0f, 0f))) < 1e-4f);

        // A push through the centre of mass gives no spin. Measured from the centre before the
        // move, the same push would have a lever arm of about 100 m and set the body spinning
        // hard.
        body.AddForceAtPosition(new Vector3(0f, 60f, 0f), centre, mode);
        w.Step();
        Assert.True(body.AngularVelocity.Length() < 1e-4f, $"spun at {body.AngularVelocity}");
        float expected = mode == ForceMode.Force ? 60f / 2f * Dt : 60f / 2f;
        Assert.Equal(expected, body.Velocity.Y, 4);
        Assert.Equal(1.5f, body.Velocity.Z, 4);
        // The velocity gained in this step already moves the body in the same step. With an
        // impulse that is 30 m/s * Dt = 0.5 m upwards, far beyond the tolerance.
        Assert.True(Vector3.Distance(place + body.Velocity * Dt, body.Transform.Position) < 1e-3f, $"ended at {body.Transform.Position}");
    }

    [Fact]
    public void A_body_under_a_moved_and_turned_parent_writes_its_world_placement_back()
    {
        using var w = new PhysicsScene(s =>
        {
            var rig = s.CreateObject("rig");
            rig.Transform.Position = new Vector3(10f, 0f, 0f);
            rig.Transform.Rotation = EulerMath.FromEuler(0f, 45f, 0f);
            var child = s.CreateObject("child", rig);
            // Under the rig's offset and 45° turn this local place is about (11.41, 5, 1.41) in
            // the world. World coordinates written back as local ones would therefore shift X and
            // Z.
            child.Transform.LocalPosition = new Vector3(0f, 5f, 2f);
            child.AddComponent<BoxCollider>();
            child.AddComponent<RigidBody>();
        });
        var body = w.Get<RigidBody>("child");
        var start = body.Transform.Position;
        w.Step(30);

        var t = body.Transform;
        Assert.Equal(start.X, t.Position.X, 3);
        Assert.Equal(start.Z, t.Position.Z, 3);
        Assert.True(t.Position.Y < start.Y - 1f);
        Assert.True(Vector3.Distance(body.Position, t.Position) < 1e-4f);
    }

    [Fact]
    public void Time_scale_zero_freezes_bodies()
    {
        using var w = new PhysicsScene(s => Box(s, "box", new Vector3(0f, 10f, 0f), Vector3.One, 1f));
        var box = w.Get<RigidBody>("box");
        w.Step(10);
        var position = box.Transform.Position;
        var velocity = box.Velocity;

        w.Runtime.Time.TimeScale = 0f;
        w.Step(20);
        // Compared exactly, since a frozen body must not drift at all, and the velocity is kept so
        // that the fall can go on afterwards.
        Assert.Equal(position, box.Transform.Position);
        Assert.Equal(velocity, box.Velocity);

        w.Runtime.Time.TimeScale = 1f;
        w.Step();
        Assert.True(box.Transform.Position.Y < position.Y);
    }

    [Fact]
    public void Non_finite_velocity_or_force_is_refused_and_logged()
    {
        using var w = Floating();
        var body = w.Get<RigidBody>("body");
        body.Velocity = new Vector3(1f, 0f, 0f);

        body.Velocity = new Vector3(float.NaN, 0f, 0f);
        body.AddForce(new Vector3(0f, float.PositiveInfinity, 0f), ForceMode.Impulse);
        body.AngularVelocity = new Vector3(0f, float.NaN, 0f);
        w.Step();

        // The refused writes leave the earlier good values standing, here 1 m/s along X and no
        // spin, and do not zero them.
        Assert.Equal(new Vector3(1f, 0f, 0f), body.Velocity);
        Assert.Equal(Vector3.Zero, body.AngularVelocity);
        Assert.True(JitterFinite(body.Transform.Position));
        // Three bad values on one body give a single error line that names the object, so a fault
        // repeated every frame cannot flood the log.
        Assert.Single(w.Log.Lines, l => l.StartsWith("error:") && l.Contains("'body'") && l.Contains("refused"));
    }

    /// <summary>
    /// Each row breaks one limit by itself. The force is finite when passed in, but float.MaxValue
    /// divided by the mass of 0.01 overflows to infinity, so a finiteness check on the argument
    /// alone would let it through.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3> AbsurdMotion => new()
    {
        { "too fast", new Vector3(900f, 0f, 0f), Vector3.Zero, Vector3.Zero },
        { "spinning too fast", Vector3.Zero, new Vector3(0f, 400f, 0f), Vector3.Zero },
        { "force overflowing to infinity", Vector3.Zero, Vector3.Zero, new Vector3(float.MaxValue, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(AbsurdMotion))]
    public void Absurd_motion_puts_the_body_back_at_rest_and_logs_once(string _, Vector3 velocity, Vector3 spin, Vector3 force)
    {
        using var w = new PhysicsScene(s =>
        {
            var b = Box(s, "wild", new Vector3(0f, 10f, 0f), Vector3.One, 0.01f);
            b.GetComponent<RigidBody>()!.UseGravity = false;
        });
        var body = w.Get<RigidBody>("wild");
        w.Step(2);
        var good = body.Transform.Position;

        // The same fault is repeated to show that the body recovers to the same resting place each
        // time, while the log still gains one line in total.
        for (int i = 0; i < 3; i++)
        {
            body.Velocity = velocity;
            body.AngularVelocity = spin;
            body.AddForce(force);
            w.Step();
            Assert.Equal(good, body.Transform.Position);
            Assert.Equal(Vector3.Zero, body.Velocity);
            Assert.Equal(Vector3.Zero, body.AngularVelocity);
        }
        Assert.Single(w.Log.Lines, l => l.StartsWith("error:") && l.Contains("'wild'"));
    }

    [Fact]
    public void The_same_scene_run_twice_moves_identically()
    {
        static Vector3[] Run()
        {
            using var w = new PhysicsScene(s =>
            {
                Ground(s);
                for (int i = 0; i < 24; i++)
                {
                    // The boxes repeat a 4 by 3 pattern with 0.9 m more height for each one and
                    // three different masses, so they fall into a tumbling pile with many
                    // contacts, where a small difference in order would grow.
                    var b = Box(s, $"b{i}", new Vector3((i % 4) * 0.7f, 1f + i * 0.9f, (i / 4 % 3) * 0.6f), new Vector3(0.8f, 0.5f, 0.6f), 1f + i % 3);
                    b.Transform.Rotation = EulerMath.FromEuler(i * 7f, i * 13f, i * 3f);
                }
            });
            w.Step(240);
            return Enumerable.Range(0, 24).Select(i => w.Obj($"b{i}").Transform.Position).ToArray();
        }

        // Exact equality without a tolerance, so a difference in the last bit of one coordinate
        // fails.
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void The_solver_runs_in_an_order_that_repeats_across_processes()
    {
        // Jitter's default order repeats within one process only: a settling pile comes out differently
        // on the next launch, which the in-process check above cannot see.
        using var w = Floating();
        Assert.Equal(Jitter2.SolveMode.Deterministic, w.World.Jitter.SolveMode);
    }

    private static bool JitterFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}

/*
 * Runs a simulated car and checks its suspension, brakes, gears, engine, steering, ground surfaces
 * and the rules for who may control it. Each test builds a VehicleRig on flat ground or a slope,
 * sets an input with Drive, steps frames at 60 a second and reads the controller's state. Drive
 * stores an override that stays until it is replaced, so the order of Drive, flag changes and
 * steps is the script of the test. Physical results are compared with tolerances or with a second
 * run, since they come out of a simulation, while inputs, gears and flags are mostly compared
 * exactly.
 */
using System.Numerics;
using Ridgehaul.Platform.Vehicles;

namespace Ridgehaul.Platform.Tests.Vehicle;

public class VehicleControllerTests
{
    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.1f)]
    [InlineData(0.18f)]
    public void Springs_settle_at_the_sag_the_tuning_asks_for(float sag)
    {
        var tuning = VehicleTuning.Default with { SagAtRestM = sag, TravelM = 0.3f };
        using var rig = VehicleRig.OnFlat(tuning);
        // Four seconds let the bounce from the start die out before anything is measured.
        rig.StepSeconds(4f);

        foreach (var wheel in rig.Vehicle.Wheels)
        {
            Assert.True(wheel.IsGrounded);
            Assert.InRange(wheel.Compression, sag - 0.005f, sag + 0.005f);
        }
        // RestHeight uses only the wheel radius and the hub position, so the body must rest at the
        // same height whatever the sag: the tuned hub positions are the resting ones.
        Assert.InRange(rig.Position.Y, VehicleRig.RestHeight(tuning) - 0.005f, VehicleRig.RestHeight(tuning) + 0.005f);
        // The springs together carry the weight, and no more.
        float weight = tuning.MassKg * 9.81f;
        Assert.InRange(rig.Vehicle.Wheels.Sum(w => w.Load), weight * 0.98f, weight * 1.02f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_parked_vehicle_does_not_creep(bool engineRunning)
    {
        using var rig = VehicleRig.OnFlat(engineOn: engineRunning);
        rig.StepSeconds(2f);
        // The start is taken after two seconds, so settling on the springs does not count as
        // creep.
        var start = rig.Position;
        rig.StepSeconds(10f);

        Assert.True(Vector3.Distance(start, rig.Position) < 0.005f, $"moved {Vector3.Distance(start, rig.Position):0.0000} m");
        Assert.True(rig.Vehicle.SpeedKmh < 0.01f, $"reads {rig.Vehicle.SpeedKmh} km/h");
    }

    /// <summary>
    /// Yaw 0 faces up the slope, 180 down it and 90 across it, so the hold is tried along the
    /// wheels and sideways to them.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(180f)]
    [InlineData(90f)]
    public void The_handbrake_holds_it_on_a_20_degree_slope(float yaw)
    {
        using var rig = VehicleRig.OnSlope(20f, yaw);
        rig.Drive(0f, 0f, handbrake: true);
        rig.StepSeconds(2f);
        var start = rig.Position;
        rig.StepSeconds(10f);

        float drift = Vector3.Distance(start, rig.Position);
        Assert.True(drift < 0.05f, $"drifted {drift:0.0000} m");
        Assert.Equal(4, rig.Vehicle.GroundedWheelCount);
    }

    [Fact]
    public void Without_the_handbrake_it_rolls_down_the_slope()
    {
        // The hold must come from the locked wheels, not from a vehicle that can never roll.
        using var rig = VehicleRig.OnSlope(20f, 180f);
        // The car faces downhill, so rolling is forwards and the wheels turn with positive speed.
        // A drop of 1 m on 20 degrees means about 2.9 m travelled.
        rig.Drive(0f, 0f);
        var start = rig.Position;
        rig.StepSeconds(4f);

        Assert.True(start.Y - rig.Position.Y > 1f, $"only went down {start.Y - rig.Position.Y:0.00} m");
        // A turning wheel shows that the car rolled and did not just slide down.
        Assert.Contains(rig.Vehicle.Wheels, w => w.AngularVelocity > 1f);
    }

    [Fact]
    public void Without_control_the_pedals_are_ignored_and_the_brakes_held()
    {
        using var rig = VehicleRig.OnFlat();
        rig.Vehicle.CanControl = false;
        rig.Drive(1f, 1f);
        rig.StepSeconds(3f);
        Assert.True(rig.Vehicle.SpeedKmh < 0.5f);
        // DriverInput shows what is left after the control check: full steer and gas were asked
        // for, but full brake comes out.
        Assert.Equal(new VehicleInput(0f, 0f, 1f, false), rig.Vehicle.DriverInput);
        Assert.Equal(0f, rig.Vehicle.Steering);

        // Taken away at speed, it brings the vehicle to a stop.
        rig.Vehicle.CanControl = true;
        // The earlier Drive(1, 1) is still in force, so giving control back is enough to set off.
        rig.StepSeconds(4f);
        Assert.True(rig.Vehicle.SpeedKmh > 20f);
        rig.Vehicle.CanControl = false;
        rig.StepSeconds(5f);
        Assert.True(rig.Vehicle.SpeedKmh < 0.5f, $"still at {rig.Vehicle.SpeedKmh:0.0} km/h");
    }

    [Fact]
    public void Cut_gas_gives_no_drive_until_it_is_cleared()
    {
        using var rig = VehicleRig.OnFlat();
        rig.Vehicle.CutGas = true;
        rig.Drive(0f, 1f);
        rig.StepSeconds(3f);
        Assert.True(rig.Vehicle.SpeedKmh < 0.5f);
        Assert.Equal(0f, rig.Vehicle.Throttle);

        // The gas is still held from before, so clearing the flag alone must bring the drive back.
        rig.Vehicle.CutGas = false;
        rig.StepSeconds(3f);
        Assert.True(rig.Vehicle.SpeedKmh > 15f);
        Assert.Equal(1f, rig.Vehicle.Throttle);
    }

    [Fact]
    public void A_gear_change_takes_the_shift_time_with_no_drive_meanwhile()
    {
        using var rig = VehicleRig.OnFlat();
        rig.Drive(0f, 1f);
        Assert.True(rig.Harness.StepUntil(() => rig.Vehicle.ChangingGear, 10f), "never shifted");
        // The new gear is already reported when the shift begins, not when it ends.
        Assert.Equal(2, rig.Vehicle.CurrentGear);

        // Once the wheels have given up the spin they had, the vehicle only loses speed until the shift is done.
        var shiftStart = rig.Harness.Time;
        float speedAtShift = rig.Vehicle.ForwardSpeed;
        var speeds = new List<float>();
        // The limit of one second keeps a shift that never ends from hanging the test.
        while (rig.Vehicle.ChangingGear && rig.Harness.Time - shiftStart < 1.0)
        {
            rig.Step();
            speeds.Add(rig.Vehicle.ForwardSpeed);
        }
        double shiftTime = rig.Harness.Time - shiftStart;
        // At 60 frames a second this band is about 15 to 24 frames, so the samples read below
        // exist.
        Assert.InRange(shiftTime, 0.25, 0.4);
        // The first comparison is sample 4 with sample 3; the earlier ones may still gain from
        // wheel spin.
        for (int i = 4; i < speeds.Count; i++)
            Assert.True(speeds[i] <= speeds[i - 1] + 1e-3f, $"gained speed {shiftTime:0.00} s into the shift: {string.Join(", ", speeds)}");
        // The loop above would also pass at constant speed, so this asks for a real loss.
        Assert.True(speeds[^1] < speeds.Max());

        rig.StepSeconds(0.5f);
        // The reference is the speed at the start of the shift, so half a second of drive must win
        // back more than the shift lost.
        Assert.True(rig.Vehicle.ForwardSpeed > speedAtShift, "no drive after the shift");
    }

    [Fact]
    public void The_game_may_end_a_shift_early_or_hold_the_drive_off()
    {
        using var rig = VehicleRig.OnFlat();
        rig.Drive(0f, 1f);
        Assert.True(rig.Harness.StepUntil(() => rig.Vehicle.ChangingGear, 10f));
        // Clearing the flag must last through the next step, so the controller may not take up the
        // same shift again.
        rig.Vehicle.ChangingGear = false;
        rig.Step();
        Assert.False(rig.Vehicle.ChangingGear);

        // Set by the game, it lasts one shift time.
        rig.Vehicle.ChangingGear = true;
        rig.StepSeconds(0.2f);
        Assert.True(rig.Vehicle.ChangingGear);
        rig.StepSeconds(0.2f);
        Assert.False(rig.Vehicle.ChangingGear);
    }

    [Fact]
    public void A_killed_engine_gives_no_drive_and_starting_takes_a_moment()
    {
        using var rig = VehicleRig.OnFlat();
        rig.Drive(0f, 1f);
        rig.StepSeconds(3f);
        float before = rig.Vehicle.SpeedKmh;
        Assert.True(before > 15f);

        rig.Vehicle.KillEngine();
        rig.StepSeconds(2f);
        Assert.False(rig.Vehicle.EngineRunning);
        // The gas is still held here, so only the dead engine can explain the loss of speed.
        Assert.True(rig.Vehicle.SpeedKmh < before, "kept speeding up with the engine off");
        Assert.True(rig.Vehicle.Rpm < 50f);

        // The car is braked to a stop first, so that any speed seen after the gas is pressed again
        // would have to come from the engine.
        rig.Drive(0f, 0f, brake: 1f);
        rig.StepSeconds(4f);
        rig.Drive(0f, 1f);
        rig.StepSeconds(2f);
        Assert.True(rig.Vehicle.SpeedKmh < 0.5f, "drove off with the engine off");

        rig.Vehicle.StartEngine();
        rig.Step();
        // A normal start passes through a starting state, in which the engine does not yet count
        // as running.
        Assert.True(rig.Vehicle.EngineStarting);
        Assert.False(rig.Vehicle.EngineRunning);
        rig.StepSeconds(1f);
        Assert.True(rig.Vehicle.EngineRunning);
        rig.StepSeconds(2f);
        Assert.True(rig.Vehicle.SpeedKmh > 10f);

        rig.Vehicle.KillEngine();
        rig.Vehicle.StartEngineInstantly();
        // No frame is stepped in between, so the instant start must take effect within the call
        // itself.
        Assert.True(rig.Vehicle.EngineRunning);
    }

    [Fact]
    public void The_frame_hook_runs_before_the_controls_are_read()
    {
        using var rig = VehicleRig.OnFlat();
        var seen = new List<VehicleInput>();
        rig.Vehicle.BeforeFrame += () =>
        {
            seen.Add(rig.Vehicle.DriverInput);
            // What the hook does this frame counts this frame.
            rig.Vehicle.InputOverride = new VehicleInput(0.5f, 0.25f, 0f, false);
        };
        rig.Drive(-1f, 1f);
        rig.Step();

        Assert.Single(seen);
        // The hook sees the default value because this frame's input has not been read yet. The
        // override it sets then replaces the one from Drive within the same frame.
        Assert.Equal(default, seen[0]);
        Assert.Equal(new VehicleInput(0.5f, 0.25f, 0f, false), rig.Vehicle.DriverInput);

        // This second handler runs beside the first, which still sets its override; loss of
        // control must win over that override.
        rig.Vehicle.BeforeFrame += () => rig.Vehicle.CanControl = false;
        rig.Step();
        Assert.Equal(2, seen.Count);
        Assert.Equal(new VehicleInput(0f, 0f, 1f, false), rig.Vehicle.DriverInput);
    }

    [Fact]
    public void Hidden_on_screen_controls_take_the_wheel_from_every_driver_and_hold_the_brakes_when_asked()
    {
        using var rig = VehicleRig.OnFlat();
        var controls = MobileControls.Build(rig.Harness.Runtime.ActiveScene, new InputSettings());
        rig.Vehicle.OnScreenControls = controls;
        rig.Vehicle.InputNeedsOnScreenControls = true;
        // This input does not come from the touch controls, yet hiding them must block it too.
        rig.Drive(0.5f, 1f);
        rig.Step();
        Assert.Equal(new VehicleInput(0.5f, 1f, 0f, false), rig.Vehicle.DriverInput);

        // Controls can be hidden in two ways, by disabling the canvas or by deactivating its
        // object, and each is tried with the other undone.
        controls.Owner.GetComponent<Canvas>()!.Enabled = false;
        rig.Step();
        Assert.Equal(new VehicleInput(0f, 0f, 1f, false), rig.Vehicle.DriverInput);

        controls.Owner.GetComponent<Canvas>()!.Enabled = true;
        controls.Owner.SetActive(false);
        rig.Step();
        Assert.Equal(new VehicleInput(0f, 0f, 1f, false), rig.Vehicle.DriverInput);

        // The object is still inactive, so only the flag can have let the input through again.
        rig.Vehicle.InputNeedsOnScreenControls = false;
        rig.Step();
        Assert.Equal(new VehicleInput(0.5f, 1f, 0f, false), rig.Vehicle.DriverInput);
    }

    [Fact]
    public void Brake_at_a_standstill_selects_reverse_and_gas_brings_back_first()
    {
        using var rig = VehicleRig.OnFlat();
        rig.Drive(0f, 0f, brake: 1f);
        rig.StepSeconds(3f);
        Assert.Equal(-1, rig.Vehicle.CurrentGear);
        Assert.True(rig.Vehicle.ForwardSpeed < -2f, $"forward speed {rig.Vehicle.ForwardSpeed:0.00}");

        // In reverse the gas pedal stops it first, then drives forwards.
        rig.Drive(0f, 1f);
        // The four seconds must cover both stopping the backward roll and pulling away in first.
        rig.StepSeconds(4f);
        Assert.Equal(1, rig.Vehicle.CurrentGear);
        Assert.True(rig.Vehicle.ForwardSpeed > 2f);
    }

    [Fact]
    public void Steering_turns_the_vehicle_and_locks_less_at_speed()
    {
        using var rig = VehicleRig.OnFlat();
        rig.Drive(1f, 0.3f);
        rig.StepSeconds(1f);
        float slowLock = rig.Vehicle.Wheels[0].SteerAngleDeg;
        rig.StepSeconds(3f);
        // The heading must be more than 20 degrees from straight ahead on either side, for an
        // angle that wraps at 360.
        Assert.InRange(rig.Vehicle.Transform.EulerAngles.Y, 20f, 340f);

        // The wheel is straightened while the car gains speed, then turned for one second as
        // before, so the two locks are measured alike.
        rig.Drive(0f, 1f);
        rig.StepSeconds(12f);
        rig.Drive(1f, 1f);
        rig.StepSeconds(1f);
        float fastLock = rig.Vehicle.Wheels[0].SteerAngleDeg;
        Assert.True(rig.Vehicle.SpeedKmh > 60f);
        Assert.True(fastLock < 0.8f * slowLock, $"lock {slowLock:0.0}° slow, {fastLock:0.0}° fast");
        Assert.Equal(0f, rig.Vehicle.Wheels[2].SteerAngleDeg);
    }

    [Fact]
    public void Mud_is_slower_than_dirt()
    {
        float Speed(string tag)
        {
            using var rig = VehicleRig.OnFlat(groundTag: tag);
            // Each surface gets a fresh rig and the same six seconds of full gas, so only the
            // ground tag differs.
            return rig.FullThrottle(6f).TopKmh;
        }
        float dirt = Speed("Untagged"), mud = Speed("mud");
        Assert.True(mud < 0.8f * dirt, $"dirt {dirt:0.0} km/h, mud {mud:0.0} km/h");
    }

    [Fact]
    public void Anti_roll_bars_keep_the_body_flatter_in_a_turn()
    {
        float RollInTurn(float antiRoll)
        {
            using var rig = VehicleRig.OnFlat(VehicleTuning.Default with { AntiRoll = antiRoll });
            rig.Drive(0f, 0.6f);
            rig.StepSeconds(4f);
            rig.Drive(1f, 0.6f);
            rig.StepSeconds(3f);
            // Right is a unit vector, so its Y part is the sine of the roll: 0 when level, about
            // 0.017 at one degree. The sign is dropped because the side does not matter.
            return EulerMath.Deg(MathF.Asin(MathF.Abs(rig.Vehicle.Transform.Right.Y)));
        }
        float soft = RollInTurn(0f), stiff = RollInTurn(2f);
        // Without some real roll to begin with, the ratio below would prove nothing.
        Assert.True(soft > 0.5f, $"hardly rolls at all: {soft:0.00}°");
        Assert.True(stiff < 0.7f * soft, $"roll {soft:0.00}° without bars, {stiff:0.00}° with");
    }

    [Fact]
    public void Rock_shakes_the_wheels_and_dirt_does_not()
    {
        float Shake(string tag)
        {
            using var rig = VehicleRig.OnFlat(groundTag: tag);
            rig.Drive(0f, 0.4f);
            rig.StepSeconds(3f);
            var samples = new List<float>();
            for (int i = 0; i < 120; i++)
            {
                rig.Step();
                samples.Add(rig.Vehicle.Wheels[0].Compression);
            }
            float mean = samples.Average();
            // This is the standard deviation of the compression over 120 frames, or two seconds,
            // so a steady sag counts as no shake.
            return MathF.Sqrt(samples.Average(c => (c - mean) * (c - mean)));
        }
        float dirt = Shake("Untagged"), rock = Shake("rock");
        // The 5 mm floor is needed beside the ratio, because dirt may shake so little that five
        // times it is still next to nothing.
        Assert.True(rock > 0.005f && rock > 5f * dirt, $"compression wobbles {dirt * 1000:0.0} mm on dirt, {rock * 1000:0.0} mm on rock");
    }

    [Fact]
    public void The_engine_sound_plays_while_running_and_rises_with_the_revs()
    {
        using var rig = VehicleRig.OnFlat();
        var sound = rig.Vehicle.Owner.AddComponent<AudioSource>();
        sound.Clip = new AudioClip("engine", 1f);
        rig.Vehicle.EngineSound = sound;
        rig.Step();
        Assert.True(sound.IsPlaying);
        Assert.True(sound.Loop);
        float idle = sound.Pitch;
        Assert.Equal(rig.Vehicle.EngineMinPitch, idle, 2);

        rig.Drive(0f, 1f);
        Assert.True(rig.Harness.StepUntil(() => rig.Vehicle.Rpm > 0.8f * rig.Vehicle.Tuning.RedlineRpm, 10f));
        // Pitch should rise with the revs between its two limits, with 0.1 of slack. If they were
        // 1 and 2, for instance, it would have to pass 1.7 here.
        Assert.True(sound.Pitch > idle + 0.8f * (rig.Vehicle.EngineMaxPitch - idle) - 0.1f, $"pitch {sound.Pitch:0.00} at {rig.Vehicle.Rpm:0} rpm");
        Assert.True(sound.Pitch <= rig.Vehicle.EngineMaxPitch);

        rig.Vehicle.KillEngine();
        rig.Step();
        Assert.False(sound.IsPlaying);
    }

    [Fact]
    public void What_stands_under_a_wheel_is_pushed_down_by_it()
    {
        // A weightless floating deck: only the wheels' push can move it.
        RigidBody? deck = null;
        using var rig = VehicleRig.OnFlat(ground: s =>
        {
            var o = s.CreateObject("deck");
            // The deck is 0.1 thick and centred at -0.05, so its top is at height 0, where the car
            // expects its ground.
            o.Transform.Position = new Vector3(0f, -0.05f, 0f);
            deck = o.AddComponent<RigidBody>();
            deck.Mass = 2000f;
            deck.UseGravity = false;
            o.AddComponent<BoxCollider>().Size = new Vector3(6f, 0.1f, 8f);
        });
        rig.Step(10);
        Assert.True(deck!.Velocity.Y < -0.05f, $"deck velocity {deck.Velocity}");
    }

    [Fact]
    public void Nonsense_input_is_read_as_no_input()
    {
        using var rig = VehicleRig.OnFlat();
        // Values that are not finite become 0, so infinite gas is not taken as full gas, and a
        // negative brake is raised to 0.
        rig.Vehicle.InputOverride = new VehicleInput(float.NaN, float.PositiveInfinity, -3f, false);
        rig.StepSeconds(2f);
        Assert.Equal(new VehicleInput(0f, 0f, 0f, false), rig.Vehicle.DriverInput);
        // A NaN that reached the physics would spread into the position, so each axis is checked.
        Assert.True(float.IsFinite(rig.Position.X) && float.IsFinite(rig.Position.Y) && float.IsFinite(rig.Position.Z));
        Assert.True(rig.Vehicle.SpeedKmh < 0.1f);
    }

    [Fact]
    public void Wheel_visuals_follow_the_suspension_and_spin_with_the_wheels()
    {
        using var rig = VehicleRig.OnFlat();
        rig.StepSeconds(2f);
        var visual = rig.Vehicle.WheelVisuals[0]!;
        var tuning = rig.Vehicle.Tuning;
        // At rest the visual sits at the tuned hub position, the same rule RestHeight relies on.
        Assert.True(Vector3.Distance(tuning.Wheels[0].Position, visual.LocalPosition) < 0.01f);

        rig.Drive(0f, 1f);
        rig.StepSeconds(0.5f);
        var before = visual.LocalRotation;
        rig.Step(3);
        Assert.NotEqual(before, visual.LocalRotation);
    }

    [Fact]
    public void A_bad_tuning_is_refused_with_the_field_named()
    {
        using var rig = VehicleRig.OnFlat();
        // A sag of 0.5 cannot fit in a travel of 0.2. The message must name the field as
        // sag_at_rest_m, not by its C# property name.
        var ex = Assert.Throws<ArgumentException>(() => rig.Vehicle.Tuning = VehicleTuning.Default with { SagAtRestM = 0.5f, TravelM = 0.2f });
        Assert.Contains("sag_at_rest_m", ex.Message);
        // The check must come before the new value is stored, so a refused tuning leaves the old
        // one in place.
        Assert.Equal(VehicleTuning.Default, rig.Vehicle.Tuning);
    }
}

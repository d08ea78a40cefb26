/*
 * Stages contacts between the vehicle and coins, lines, gates, water, barrels and loose objects,
 * and checks what each does to the run. Touch or Collide makes the contact, the step calls move
 * time on, and the outcome is read from the static GamePlay state and from the scene objects held
 * by run.Run. Two clocks matter throughout: scaled time, which a pause stops, and real time, which
 * it does not. Many checks depend on where they fall in the three-second countdown and five-second
 * guard that follow a respawn, so changing a wait can move a check into another phase.
 */
using System.Numerics;
using Ridgehaul.Content;
using Ridgehaul.Platform;

namespace Ridgehaul.Tests.Gameplay;

public class ContactTests
{
    [Fact]
    public void A_coin_counts_once_shows_its_sparkle_and_stays_taken_after_a_respawn()
    {
        using var run = new LevelRun().Open(2);
        var coin = run.Course("coin2");
        run.Touch(coin);
        run.H.Step();

        Assert.Equal(1, GamePlay.coins);
        Assert.False(coin.ActiveSelf);
        Assert.Equal("1", run.Run.cointext!.Value);
        Assert.Equal(1, run.Run.Coins!.PlayCount);
        Assert.Equal(1, run.Pulses(HapticKind.MediumImpact));
        Assert.Equal(coin.Transform.Position, run.Run.coinsss!.Transform.LocalPosition);
        Assert.True(run.Run.coinsss.IsPlaying);

        // The 3.5 seconds outlast the respawn countdown, so the coin is checked once the run is
        // going again.
        run.Touch("water1");
        run.H.StepSeconds(3.5f);
        Assert.False(coin.ActiveSelf);
        Assert.Equal(1, GamePlay.coins);
    }

    [Fact]
    public void With_vibration_switched_off_no_contact_sends_a_pulse()
    {
        using var run = new LevelRun();
        // Set before Open, so the level already starts with vibration off.
        vibration.vib = false;
        run.Open(2);
        run.Touch("coin1");
        run.Touch("water1");
        // This second touch falls inside the respawn guard, which is why lives go from 3 to 2 and
        // not to 1.
        run.Touch("water1");
        Assert.Equal((1, 2), (GamePlay.coins, GamePlay.lives));
        Assert.Empty(run.H.HapticPulses);
    }

    [Fact]
    public void The_start_line_starts_the_clock_and_moves_the_respawn_point_each_time_it_is_crossed()
    {
        using var run = new LevelRun().Open(2);
        var start = run.Course("start");
        // A second of play before the line must cost nothing, which shows that crossing it is what
        // starts the clock.
        run.H.StepSeconds(1f);
        Assert.Equal(120f, GamePlay.startTime);   // still before the line

        run.Touch(start);
        var line = start.Transform.Position;
        Assert.True(GamePlay.strt);
        // The saved point lies one unit below the line's own position, and only the heading is
        // kept: pitch and roll are zero.
        Assert.Equal(new Vector3(line.X, line.Y - 1f, line.Z), GamePlay.truck_position_save);
        Assert.Equal(new Vector3(0f, start.Transform.EulerAngles.Y, 0f), GamePlay.truck_angle_save);
        Assert.Equal(1, run.Run.Startsound!.PlayCount);
        Assert.Equal(line, run.Run.blast!.Transform.LocalPosition);
        Assert.True(run.Run.blast.IsPlaying);

        // The level music follows a scaled second later.
        run.H.StepSeconds(0.9f);
        // The checks at 0.9 and 1.1 seconds bracket the one-second delay of the music. By the
        // second one the clock has run from 120 to about 118.9.
        Assert.False(run.Run.BGSound!.IsPlaying);
        run.H.StepSeconds(0.2f);
        Assert.True(run.Run.BGSound.IsPlaying);
        Assert.InRange(GamePlay.startTime, 118.8f, 119f);

        // The checkpoint moves the respawn point away first. Without that, the last comparison
        // would hold even if a second crossing did nothing.
        run.Touch("checkpoint1");
        Assert.NotEqual(GamePlay.truck_position_save, new Vector3(line.X, line.Y - 1f, line.Z));
        run.Touch(start);
        Assert.Equal(new Vector3(line.X, line.Y - 1f, line.Z), GamePlay.truck_position_save);
        Assert.Equal(2, run.Run.Startsound.PlayCount);
    }

    [Fact]
    public void A_checkpoint_plays_its_sound_and_effect_and_offers_the_continue()
    {
        using var run = new LevelRun().Open(2);
        var gate = run.Course("checkpoint1");
        Assert.False(run.Run.watchadBtn!.Owner.ActiveSelf);
        run.Touch(gate);

        Assert.True(run.Run.watchadBtn.Owner.ActiveSelf);
        Assert.Equal(1, run.Run.checkpoint!.PlayCount);
        Assert.Equal(gate.Transform.Position, run.Run.cp!.Transform.LocalPosition);
        Assert.True(run.Run.cp.IsPlaying);
        // Only X and Z are compared, to two decimals, so the saved height is left open here.
        Assert.Equal(gate.Transform.Position.X, GamePlay.truck_position_save.X, 2);
        Assert.Equal(gate.Transform.Position.Z, GamePlay.truck_position_save.Z, 2);
    }

    [Fact]
    public void Water_respawns_behind_a_three_second_countdown_and_a_five_second_guard_in_real_time()
    {
        using var run = new LevelRun().Open(2);
        var r = run.Run;
        var heading = run.Vehicle.Transform.Forward;
        run.Touch("start");
        run.Touch("checkpoint1");
        var spot = GamePlay.truck_position_save;
        // The vehicle needs some speed before the loss, or finding it at zero afterwards would
        // prove nothing.
        run.Body.Velocity = new Vector3(6f, 0f, 9f);
        float before = GamePlay.startTime;

        run.Touch("water1");
        Assert.Equal(2, GamePlay.lives);
        Assert.Equal(spot, run.Position);
        Assert.True(Vector3.Dot(heading, run.Vehicle.Transform.Forward) > 0.999f, "back on the checkpoint facing on down the course");
        Assert.Equal(Vector3.Zero, run.Body.Velocity);
        Assert.True(run.Body.IsKinematic);
        // The respawn adds three seconds to a running clock, which pays for the countdown.
        Assert.Equal(before + 3f, GamePlay.startTime);
        // False means that the guard is on: until this turns true again, a further loss takes no
        // life.
        Assert.False(GamePlay.failno);
        Assert.Equal(1, run.Pulses(HapticKind.Failure));
        Assert.True(run.Shown(r.countdown) && run.Shown(r.t1c) && run.Shown(r.t2c));
        Assert.False(r.t1!.GetComponent<MeshRenderer>()!.Enabled || r.t2!.GetComponent<MeshRenderer>()!.Enabled);
        Assert.False(r.controls!.ActiveSelf);

        // Paused at once: the countdown still runs out in real time, and its end sets the world going.
        run.H.Press("PauseButton");
        Assert.Equal(0f, run.TimeScale);
        var digits = run.H.FindAny("countdown-digits").GetComponent<Text>()!;
        var shown = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            // Reading half a second into each count keeps clear of the moments when the digit
            // changes: 3 at 0.5 s, 2 at 1.5 s and 1 at 2.5 s.
            run.H.StepSeconds(0.5f);
            shown.Add(digits.Value);
            run.H.StepSeconds(0.5f);
        }
        Assert.Equal(new[] { "3", "2", "1" }, shown);
        // The loop above has used three seconds already, so only the remainder is measured and
        // added.
        double countdown = 3.0 + run.RealSecondsUntil(() => !run.Shown(r.countdown), 1f);
        Assert.InRange(countdown, 2.95, 3.05);
        Assert.Equal(1f, run.TimeScale);
        // The end of the countdown starts time again but leaves the pause panel up, so it still
        // has to be closed with the resume button.
        Assert.True(run.Shown(run.H.FindAny("pausepanel")));
        Assert.False(run.Body.IsKinematic || run.Shown(r.t1c) || run.Shown(r.t2c));
        Assert.True(r.controls.ActiveSelf);
        Assert.True(r.t1.GetComponent<MeshRenderer>()!.Enabled && r.t2!.GetComponent<MeshRenderer>()!.Enabled);
        run.H.Press("resumebtn");

        // Inside the guard another loss costs nothing but the pulse.
        run.H.StepSeconds(1f);
        Assert.True(Vector3.Distance(spot, run.Position) < 0.5f, $"let go at {run.Position}, not on the respawn point {spot}");
        // The vehicle has been free to settle for a second, so its place is taken afresh. About
        // four seconds have passed since the loss, which is still inside the guard.
        var moved = run.Position;
        run.Touch("water1");
        Assert.Equal(2, GamePlay.lives);
        Assert.Equal(moved, run.Position);
        Assert.Equal(2, run.Pulses(HapticKind.Failure));

        // Once the guard has lifted, the same touch costs a life again, from 2 to 1.
        run.RealSecondsUntil(() => GamePlay.failno, 1.5f);
        run.Touch("water1");
        Assert.Equal(1, GamePlay.lives);
    }

    /// <summary>
    /// The start line is not touched here, so the clock keeps its full 105 seconds without the
    /// three that a respawn adds to a running clock. The vehicle goes back to the level's own
    /// starting position, and Levels[0] is level 1 because the list counts from zero.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Before_the_start_line_a_respawn_leaves_the_clock_alone(int vehicle)
    {
        using var run = new LevelRun().Open(1, vehicle);
        run.Touch("water1");
        Assert.Equal(2, GamePlay.lives);
        Assert.Equal(105f, GamePlay.startTime);
        Assert.Equal(LevelCatalogue.Levels[0].Position, run.Position);
        run.H.StepSeconds(4f);
        Assert.True(Vector3.Distance(LevelCatalogue.Levels[0].Position, run.Position) < 0.5f);
        Assert.Equal((2, 3), (GamePlay.lives, GamePlay.cargoamount));
    }

    [Fact]
    public void The_last_life_lost_shows_the_fail_screen_and_keeps_one_life()
    {
        using var run = new LevelRun().Open(6);
        // With one life left, a single touch of the water ends the run. The counter then stays at
        // 1 and does not drop to 0.
        GamePlay.lives = 1;
        run.Touch("start");
        run.Touch("water1");
        run.H.Step();

        Assert.Equal(1, GamePlay.lives);
        Assert.Equal(1, run.Reports("LevelFailed", "6"));
        Assert.True(run.Shown(run.Run.LevelFailPanel));
        Assert.Equal(0f, run.TimeScale);
        Assert.True(run.Body.IsKinematic);
        Assert.False(GamePlay.soundcheck);
        Assert.Equal(1, run.Run.LevelFailSound!.PlayCount);
        // The listener volume is 0 on the fail screen, as checked below, so these two sources can
        // be heard only because they ignore it.
        Assert.True(run.Run.LevelFailSound.IgnoreListenerVolume && run.Run.ButtonSound!.IgnoreListenerVolume);
        Assert.False(run.Shown(run.Run.countdown));
        Assert.Equal(0f, run.H.Runtime.Audio.ListenerVolume);
        Assert.True(run.H.IsActive("fail-restart"));
        Assert.False(run.H.CanPress("watchadBtn", out _));   // no checkpoint reached, no continue
    }

    [Fact]
    public void After_the_win_nothing_respawns_the_vehicle()
    {
        using var run = new LevelRun().Open(2);
        run.Touch("start");
        // The finish is switched on by hand, so the win can be staged without driving the course.
        run.Course("finish").SetActive(true);
        run.Touch("finish");
        var at = run.Position;
        run.Touch("water1");
        Assert.Equal(3, GamePlay.lives);
        Assert.Equal(at, run.Position);
        // The loss still sends its pulse after the win, but takes no life and leaves the vehicle
        // where it is.
        Assert.Equal(1, run.Pulses(HapticKind.Failure));
    }

    [Fact]
    public void A_barrel_throws_the_vehicle_and_respawns_it_after_0_9_scaled_seconds()
    {
        using var run = new LevelRun().Open(2);
        var barrel = run.Course("barrel1");
        run.Touch(barrel);
        Assert.False(barrel.ActiveSelf);
        Assert.False(run.Run.controls!.ActiveSelf);
        Assert.Equal(1, run.Run.explosion!.PlayCount);
        Assert.Equal(barrel.Transform.Position, run.Run.exp!.Transform.LocalPosition);

        run.H.Step();
        // One step of the force: its effect is the force over the mass.
        float expected = GamePlay.BarrelForce.Y / run.Body.Mass * run.H.Runtime.Time.FixedDeltaTime;
        // Half of the computed gain is enough to pass, which leaves room for gravity and other
        // forces acting in the same step.
        Assert.True(run.Body.Velocity.Y > expected * 0.5f, $"thrown up at {run.Body.Velocity.Y} m/s, about {expected} expected");
        Assert.True(run.Body.Velocity.X > 0f && run.Body.Velocity.Z > 0f);
        Assert.Equal(3, GamePlay.lives);

        // Paused, the respawn waits for the world.
        run.H.Press("PauseButton");
        run.H.StepSeconds(2f);
        Assert.Equal(3, GamePlay.lives);
        run.H.Press("resumebtn");
        double waited = run.ScaledSecondsUntil(() => GamePlay.lives == 2, 2f);
        // One step ran before the pause, so slightly less than 0.9 seconds is left to measure. The
        // two paused seconds do not count, because the wait is in scaled time.
        Assert.InRange(waited, 0.8, 0.9);
        Assert.True(barrel.ActiveSelf);
        Assert.False(run.Run.explosion.IsPlaying);
    }

    [Fact]
    public void A_barrel_inside_the_respawn_guard_takes_the_controls_only_until_its_respawn_is_refused()
    {
        using var run = new LevelRun().Open(2);
        var controls = run.Run.controls!;
        run.H.StepSeconds(7.2f);   // the intro card is gone
        run.Touch("water1");
        // At 3.2 seconds the countdown is over and the controls are back, but the five-second
        // guard still holds.
        run.H.StepSeconds(3.2f);
        Assert.True(controls.ActiveSelf);

        run.Touch("barrel1");
        Assert.False(controls.ActiveSelf);
        // This passes the barrel's 0.9-second delay while staying inside the guard, at about 4.2
        // seconds after the water. The respawn is refused, so lives stay at 2, yet the barrel and
        // the controls must return.
        run.H.StepSeconds(1f);
        Assert.Equal(2, GamePlay.lives);
        Assert.True(run.Course("barrel1").ActiveSelf);
        Assert.True(controls.ActiveSelf);
        // Visible controls do not prove that input gets through, so a full gas input is sent and
        // read back from the driver.
        run.Driver.InputOverride = new Platform.Vehicles.VehicleInput(0f, 1f, 0f, false);
        run.H.Step();
        Assert.Equal(1f, run.Driver.DriverInput.Gas);
        run.Driver.InputOverride = null;

        // The guard has less than a second left here. After it, a loss must take the controls and
        // give them back in the usual way.
        run.H.StepUntil(() => GamePlay.failno, 2f);
        run.Touch("water1");
        Assert.Equal(1, GamePlay.lives);
        Assert.False(controls.ActiveSelf);
        run.H.StepSeconds(3.1f);
        Assert.True(controls.ActiveSelf);
    }

    [Fact]
    public void Losing_the_whole_load_respawns_once_with_the_crates_back_on_the_bed()
    {
        using var run = new LevelRun().Open(1);
        run.Touch("start");
        run.H.Step();
        var crates = new[] { run.Run.cargo1!, run.Run.cargo2!, run.Run.cargo3! };
        // These hold the loading positions in the vehicle's own axes, so crate positions are
        // turned into local ones before they are compared.
        var riding = new[] { GamePlay.c1, GamePlay.c2, GamePlay.c3 };
        for (int i = 0; i < 3; i++)
            Assert.True(Vector3.Distance(riding[i], run.Vehicle.Transform.InverseTransformPoint(crates[i].Transform.Position)) < 0.1f, "crates ride where they were loaded");

        // The vehicle's rotation is taken out of each crate's, so the values can be compared later
        // whichever way the vehicle then faces.
        var turned = crates.Select(c => Quaternion.Inverse(run.Vehicle.Transform.Rotation) * c.Transform.Rotation).ToArray();

        Spill(run, crates);
        foreach (var c in crates) c.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(1f, 0.8f, 0.5f);   // they tumble off
        Assert.True(run.H.StepUntil(() => GamePlay.lives == 2, 3f));
        Assert.Equal(3, GamePlay.cargoamount);
        Assert.False(GamePlay.restartcheck);
        Assert.Equal(GamePlay.truck_position_save, run.Position);
        for (int i = 0; i < 3; i++)
        {
            Assert.True(crates[i].ActiveSelf);
            Assert.True(Vector3.Distance(riding[i], run.Vehicle.Transform.InverseTransformPoint(crates[i].Transform.Position)) < 0.05f,
                $"crate {i + 1} back on the bed, in the vehicle's axes");
            // The crates must be left to the physics again, or they would stay on the bed only
            // because they cannot move.
            Assert.False(crates[i].GetComponent<RigidBody>()!.IsKinematic);
        }

        // Through the countdown and on, the load stays on, square on the bed, and nothing respawns again.
        run.H.StepSeconds(6f);
        Assert.Equal((2, 3), (GamePlay.lives, GamePlay.cargoamount));
        for (int i = 0; i < 3; i++)
        {
            Assert.True(crates[i].ActiveSelf);
            var now = Quaternion.Inverse(run.Vehicle.Transform.Rotation) * crates[i].Transform.Rotation;
            // A quaternion and its negative describe the same rotation, hence the absolute value.
            // A limit of 0.999 allows about five degrees of turn.
            Assert.True(MathF.Abs(Quaternion.Dot(turned[i], now)) > 0.999f, $"crate {i + 1} turned {now}, loaded {turned[i]}");
        }
    }

    [Fact]
    public void A_load_lost_inside_the_guard_pulses_every_frame_until_the_guard_lifts_then_respawns()
    {
        using var run = new LevelRun().Open(1);
        run.Touch("water1");
        // Counted after the water touch, so the pulse of that first loss is left out of the
        // difference below.
        int pulses = run.Pulses(HapticKind.Failure);
        run.H.StepSeconds(0.5f);
        Spill(run, new[] { run.Run.cargo1!, run.Run.cargo2!, run.Run.cargo3! });
        run.H.StepUntil(() => GamePlay.cargoamount == 0, 2f);

        run.H.StepSeconds(1f);
        Assert.Equal(2, GamePlay.lives);
        // One pulse in each frame for a second at 60 steps per second gives about 60, with five
        // either way for the edges.
        Assert.InRange(run.Pulses(HapticKind.Failure) - pulses, 55, 65);

        Assert.True(run.H.StepUntil(() => GamePlay.lives == 1, 4f));
        // The water was touched right after opening the level, so the real clock roughly equals
        // the time since the guard began. The second life goes as soon as the five seconds are up.
        Assert.InRange(run.H.RealTime, 5.0, 5.3);
        int after = run.Pulses(HapticKind.Failure);
        run.H.StepSeconds(1f);
        // The respawn ends the repeated loss, so another second adds no pulses.
        Assert.Equal(after, run.Pulses(HapticKind.Failure));
    }

    [Fact]
    public void The_unstick_button_hops_the_vehicle_once_per_three_real_seconds()
    {
        using var run = new LevelRun().Open(2);
        run.H.StepSeconds(7.2f);   // the intro card is gone
        var from = run.Position;
        var turn = run.Vehicle.Transform.Rotation;
        run.H.Press("reset_button");
        Assert.Equal(from + GamePlay.UnstickMove, run.Position);
        Assert.Equal(turn, run.Vehicle.Transform.Rotation);

        Assert.False(run.H.CanPress("reset_button", out _));
        // Calling the handler directly goes round the disabled button, so the handler itself has
        // to refuse a second hop.
        run.Run.resetbutton();
        Assert.Equal(from + GamePlay.UnstickMove, run.Position);

        run.H.Press("PauseButton");   // real seconds, world stopped or not
        double rest = run.RealSecondsUntil(() => run.Run.reset_button!.Interactable, 4f);
        Assert.InRange(rest, 2.95, 3.05);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(1, true)]    // the built courses, on their own road
    [InlineData(10, true)]
    public void The_unstick_hop_carries_the_load_with_the_truck(int level, bool builtCourse)
    {
        using var run = new LevelRun(courses: builtCourse ? CourseBuilder.Build : null).Open(level);
        run.H.StepSeconds(7.2f);
        var crates = new[] { run.Run.cargo1!, run.Run.cargo2!, run.Run.cargo3! };
        var t = run.Vehicle.Transform;
        // Places and turns are stored relative to the truck. A hop that moves truck and crates
        // together leaves them unchanged, while a crate left behind shows up at once.
        var riding = crates.Select(c => t.InverseTransformPoint(c.Transform.Position)).ToArray();
        var turned = crates.Select(c => Quaternion.Inverse(t.Rotation) * c.Transform.Rotation).ToArray();

        run.H.Press("reset_button");
        for (int i = 0; i < 3; i++)
        {
            Assert.True(Vector3.Distance(riding[i], t.InverseTransformPoint(crates[i].Transform.Position)) < 0.01f, $"crate {i + 1} left behind by the hop");
            // The limit is tighter than after a respawn: 0.9999 allows under two degrees, as no
            // time passes between the hop and the check.
            Assert.True(MathF.Abs(Quaternion.Dot(turned[i], Quaternion.Inverse(t.Rotation) * crates[i].Transform.Rotation)) > 0.9999f);
        }
        // Three more seconds let a load that was set down badly fall off before the crates are
        // counted.
        run.H.StepSeconds(3f);
        Assert.Equal((3, 3), (GamePlay.lives, GamePlay.cargoamount));
        Assert.Equal(3, run.Run.cargoLoader!.CountOnBed());
    }

    [Fact]
    public void Balls_come_loose_when_hit_and_pendulums_ring()
    {
        using var run = new LevelRun().Open(2);
        var scene = run.H.Runtime.ActiveScene;
        var ball = scene.CreateObject("ball", run.CourseRoot, "balled");
        // Both objects are placed well away from the vehicle, so the contacts come from the
        // Collide calls below and not from the physics.
        ball.Transform.Position = run.Position + new Vector3(0f, 0f, -30f);
        ball.AddComponent<SphereCollider>();
        var rb = ball.AddComponent<RigidBody>();
        // The ball starts held in place, so finding it released afterwards is the effect of the
        // hit.
        rb.IsKinematic = true;
        var pen = scene.CreateObject("pen", run.CourseRoot, "pen");
        pen.Transform.Position = run.Position + new Vector3(0f, 0f, -40f);
        pen.AddComponent<BoxCollider>();

        run.H.Collide(run.Vehicle, ball);
        run.H.Collide(run.Vehicle, pen);
        Assert.False(rb.IsKinematic);
        Assert.Equal(1, run.Run.pendullum!.PlayCount);
    }

    /// <summary>Drops every crate onto the ground beside the truck.</summary>
    private static void Spill(LevelRun run, SceneObject[] crates)
    {
        for (int i = 0; i < crates.Length; i++)
        {
            var rb = crates[i].GetComponent<RigidBody>()!;
            rb.IsKinematic = false;
            // The spots are in the vehicle's axes, at 6, 8 and 10 units to its side for three
            // crates, so they clear the bed and do not land on one another.
            crates[i].Transform.Position = run.Vehicle.Transform.TransformPoint(new Vector3(6f + 2f * i, 0.6f, 0f));
            rb.Velocity = new Vector3(0f, -2f, 0f);
        }
    }
}

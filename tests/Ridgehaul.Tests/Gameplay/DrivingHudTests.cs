/*
 * Checks the speedometer, the marker hint and the wrong-way sign against a vehicle whose speed and
 * heading the tests set themselves. Glide installs an input callback that keeps overwriting the
 * body's velocity, so a speed holds until Glide is called again. Text reads what a label shows,
 * and Metres works out the expected distance from the current positions, so both belong after the
 * step that refreshes the HUD.
 */
using System.Globalization;
using System.Numerics;
using Ridgehaul.Content;
using Ridgehaul.Platform;

namespace Ridgehaul.Tests.Gameplay;

public class DrivingHudTests
{
    /// <summary>
    /// The expected figures are the unit conversions, rounded: 10 m/s × 3.6 = 36 km/h, 25 m/s ×
    /// 2.237 = 55.9, so 56 mph, and 4 m/s × 3.6 = 14.4, so 14 km/h.
    /// </summary>
    [Theory]
    [InlineData(10f, SpeedUnit.Kmh, 36, "km/h")]
    [InlineData(25f, SpeedUnit.Mph, 56, "mph")]
    [InlineData(-4f, SpeedUnit.Kmh, 14, "km/h")]   // backwards reads without a sign
    public void The_speedometer_reads_the_speed_the_vehicle_is_driven_at_in_the_chosen_unit(float metresPerSecond, SpeedUnit unit, int shown, string unitName)
    {
        using var run = new LevelRun();
        run.H.Services.Settings.Gameplay.SpeedUnit = unit;
        run.Open(2);
        run.H.StepSeconds(7.2f);
        Glide(run, metresPerSecond);
        run.H.StepSeconds(1.5f);
        // The wheels drag a little between the pushes.
        Assert.InRange(int.Parse(Text(run, "speed"), CultureInfo.InvariantCulture), shown - 2, shown + 1);
        Assert.Equal(unitName, Text(run, "speed-unit"));

        Glide(run, 0f);
        run.H.StepSeconds(1.5f);
        Assert.Equal("0", Text(run, "speed"));
    }

    [Fact]
    public void The_hint_names_the_marker_to_reach_and_its_distance_and_goes_once_the_finish_is_passed()
    {
        using var run = new LevelRun().Open(2);
        run.H.StepSeconds(7.2f);
        run.H.Step();
        Assert.Equal(("CHECKPOINT 1/1", Metres(run, "checkpoint1")), (Text(run, "marker-name"), Text(run, "marker-distance")));

        // Moving 20 m along its heading changes the true distance, so a hint that was written once
        // and not refreshed would fail here.
        run.Vehicle.Transform.Position += run.Vehicle.Transform.Forward * 20f;
        run.H.Step();
        Assert.Equal(Metres(run, "checkpoint1"), Text(run, "marker-distance"));

        run.Touch("checkpoint1");
        run.H.Step();
        Assert.Equal(("FINISH", Metres(run, "finish")), (Text(run, "marker-name"), Text(run, "marker-distance")));
        Assert.True(run.Shown("marker-hint"));

        run.Touch("finish");
        run.H.Step();
        Assert.False(run.Shown("marker-hint"));
    }

    [Fact]
    public void Wrong_way_shows_after_two_seconds_driving_away_from_the_marker_and_clears_on_turning_back()
    {
        using var run = new LevelRun().Open(2);
        run.H.StepSeconds(7.2f);
        var hud = run.H.Get<DrivingHud>("hud");
        var towards = run.Vehicle.Transform.Rotation;
        // The half turn is multiplied on the right, so it is made about the vehicle's own up axis
        // and keeps its tilt on the ground.
        run.Vehicle.Transform.Rotation = towards * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        Glide(run, 8f);
        run.H.StepSeconds(1.6f);
        Assert.False(run.Shown("wrong-way"));
        // 1.6 s was still under the two-second limit; this brings the time to 2.6 s, past it.
        run.H.StepSeconds(1f);
        Assert.True(run.Shown("wrong-way"));

        // Stopping does not clear it; facing the marker again does.
        Glide(run, 0f);
        run.H.StepSeconds(1f);
        Assert.True(run.Shown("wrong-way"));
        run.Vehicle.Transform.Rotation = towards;
        run.H.Step(2);
        Assert.False(run.Shown("wrong-way"));
        Assert.False(hud.WrongWayShowing);

        // Driving towards it never shows it.
        Glide(run, 8f);
        run.H.StepSeconds(3f);
        Assert.False(run.Shown("wrong-way"));
    }

    /// <summary>Moves the vehicle along where it faces at a set speed, whatever its engine would do.</summary>
    private static void Glide(LevelRun run, float metresPerSecond)
    {
        // Height is dropped from the heading and the body's own vertical speed is kept, so gravity
        // still acts and a slope does not throw the vehicle upwards.
        run.H.Input = _ =>
        {
            var forward = run.Vehicle.Transform.Forward;
            run.Body.Velocity = new Vector3(forward.X, 0f, forward.Z) * metresPerSecond + new Vector3(0f, run.Body.Velocity.Y, 0f);
        };
    }

    private static string Text(LevelRun run, string name) => run.H.Get<Text>(name).Value;

    private static string Metres(LevelRun run, string marker) =>
        string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(Vector3.Distance(run.Course(marker).Transform.Position, run.Position))} m");
}

/*
 * Checks that vehicle tuning JSON is turned into a VehicleTuning, and that unusable input gives
 * back the caller's fallback with a message instead of an exception. Most tests hand a JSON string
 * straight to Parse, while the missing-file test goes through Load with a real path. Both return a
 * tuning and report through the out error, which is null only on success, so each test looks at
 * the two together. The last test covers the built-in default itself: its validation and its
 * torque curve lookup.
 */
using System.Numerics;
using Ridgehaul.Platform.Vehicles;

namespace Ridgehaul.Platform.Tests.Vehicle;

public class VehicleTuningFileTests
{
    /// <summary>
    /// The odd mass of 1234 marks values that came from the fallback, so a test can tell them from
    /// values that were read from the JSON.
    /// </summary>
    private static readonly VehicleTuning Fallback = VehicleTuning.Default with { MassKg = 1234f };

    [Fact]
    public void Reads_every_field_in_physical_units()
    {
        const string json = """
            {
              "format_version": 1,
              "name": "test",
              "mass_kg": 900,
              "centre_of_mass_m": [0, -0.2, 0.1],
              "wheel_radius_m": 0.3,
              "wheel_mass_kg": 12,
              "wheels": [
                { "position_m": [-0.6, -0.25, 1.0], "steers": true, "driven": false },
                { "position_m": [0.6, -0.25, 1.0], "steers": true },
                { "position_m": [-0.6, -0.25, -1.0], "driven": true, "handbrake": true },
                { "position_m": [0.6, -0.25, -1.0], "driven": true, "handbrake": true }
              ],
              "sag_at_rest_m": 0.08, "damping_ratio": 0.4, "travel_m": 0.22, "anti_roll": 0.3,
              "torque_nm": 150, "torque_curve": [[1000, 0.5], [4000, 1.0], [6000, 0.8]],
              "idle_rpm": 850, "redline_rpm": 6200, "shift_seconds": 0.25,
              "gear_ratios": [3.1, 1.9, 1.2], "reverse_ratio": 3.0, "final_drive": 4.4, "drivetrain_efficiency": 0.9,
              "brake_torque_nm": 1500,
              "steering_lock_deg": 30, "steering_lock_at_speed_deg": 8, "steering_fade_kmh": 90,
              "grip": 1.1, "longitudinal_stiffness": 11, "cornering_stiffness": 9,
              "drag_area_m2": 0.7, "rolling_resistance": 0.012
            }
            """;
        // The text gives every field, so a value that still matched the fallback would show up as
        // a field the parser dropped.
        var t = VehicleTuningFile.Parse(json, "car.json", Fallback, out var error);

        Assert.Null(error);
        Assert.Equal(900f, t.MassKg);
        Assert.Equal(new Vector3(0f, -0.2f, 0.1f), t.CentreOfMass);
        Assert.Equal(4, t.Wheels.Count);
        // Flags left out of a wheel entry read as false: the first wheel has no handbrake entry
        // and the last has no steers entry, yet both compare equal to a fully specified
        // WheelTuning.
        Assert.Equal(new WheelTuning(new Vector3(-0.6f, -0.25f, 1f), true, false, false), t.Wheels[0]);
        Assert.Equal(new WheelTuning(new Vector3(0.6f, -0.25f, -1f), false, true, true), t.Wheels[3]);
        // The floats are compared exactly, so a unit conversion anywhere in the parser, such as
        // degrees to radians for the steering lock below, would fail here.
        Assert.Equal((0.3f, 12f, 0.08f, 0.4f, 0.22f, 0.3f), (t.WheelRadiusM, t.WheelMassKg, t.SagAtRestM, t.DampingRatio, t.TravelM, t.AntiRoll));
        Assert.Equal(new[] { new TorquePoint(1000f, 0.5f), new TorquePoint(4000f, 1f), new TorquePoint(6000f, 0.8f) }, t.TorqueCurve);
        Assert.Equal((150f, 850f, 6200f, 0.25f), (t.MaxTorqueNm, t.IdleRpm, t.RedlineRpm, t.ShiftSeconds));
        Assert.Equal(new[] { 3.1f, 1.9f, 1.2f }, t.GearRatios);
        Assert.Equal((3f, 4.4f, 0.9f, 1500f), (t.ReverseRatio, t.FinalDrive, t.DrivetrainEfficiency, t.BrakeTorqueNm));
        Assert.Equal((30f, 8f, 90f), (t.SteeringLockDeg, t.SteeringLockAtSpeedDeg, t.SteeringFadeKmh));
        Assert.Equal((1.1f, 11f, 9f, 0.7f, 0.012f), (t.Grip, t.LongitudinalStiffness, t.CorneringStiffness, t.DragAreaM2, t.RollingResistance));
    }

    [Fact]
    public void A_field_left_out_keeps_the_fallbacks_value()
    {
        // Only grip is given, so the mass of 1234 can come only from the fallback, and leaving
        // fields out must not count as an error.
        var t = VehicleTuningFile.Parse("""{ "grip": 0.8 }""", "car.json", Fallback, out var error);
        Assert.Null(error);
        Assert.Equal(0.8f, t.Grip);
        Assert.Equal(1234f, t.MassKg);
    }

    /// <summary>
    /// Each row pairs one fault with the part of the message that names it, including the index
    /// path for nested entries. The cross-field row fails because a sag of 0.3 is above 90% of the
    /// 0.2 travel, which is 0.18, although neither number is bad alone.
    /// </summary>
    [Theory]
    [InlineData("""{ "mass_kg": -5 }""", "field 'mass_kg' must be 1 to 1000000, got -5")]
    [InlineData("""{ "mass_kg": "heavy" }""", "field 'mass_kg' must be a number, got \"heavy\"")]
    [InlineData("""{ "mass": 900 }""", "field 'mass' is not a known field")]
    [InlineData("""{ "format_version": 2 }""", "field 'format_version' must be 1, got 2")]
    [InlineData("""{ "wheels": [ { "position_m": [1, 2] } ] }""", "field 'wheels[0].position_m' must be [x, y, z], got 2 numbers")]
    [InlineData("""{ "wheels": [ { "position_m": [1, 2, 3], "steer": true } ] }""", "field 'wheels[0].steer' is not a known field")]
    [InlineData("""{ "wheels": [ { "position_m": [1, 0, 1], "driven": "yes" } ] }""", "field 'wheels[0].driven' must be true or false")]
    [InlineData("""{ "gear_ratios": [3.0, 3.5] }""", "field 'gear_ratios[1]' each gear must be lower than the one before")]
    [InlineData("""{ "torque_curve": [[1000, 0.5], [900, 1.0]] }""", "field 'torque_curve[1]' RPMs must rise")]
    [InlineData("""{ "sag_at_rest_m": 0.3, "travel_m": 0.2 }""", "field 'sag_at_rest_m' must be above 0 and below 90% of travel_m")]
    [InlineData("""{ "mass_kg": 900, """, "not valid JSON")]
    [InlineData("""[1, 2]""", "field '(top level)' must be an object")]
    public void A_bad_file_names_the_file_and_the_field_and_falls_back(string json, string expected)
    {
        var t = VehicleTuningFile.Parse(json, "car.json", Fallback, out var error);
        // The very same instance must come back. Comparing by value would also accept a copy, and
        // comparing single fields could miss a half-applied file.
        Assert.Same(Fallback, t);
        Assert.NotNull(error);
        Assert.StartsWith("car.json: ", error);
        Assert.Contains(expected, error);
        // The message must also tell the reader what happened next, so its ending is fixed as well
        // as its file name prefix.
        Assert.EndsWith("using the built-in tuning.", error);
    }

    [Fact]
    public void A_missing_file_falls_back_with_its_name_in_the_message()
    {
        // The fresh GUID folder is never created, so the read fails whatever else lies in the temp
        // folder. The message is expected to start with the bare file name, not the full path.
        string path = Path.Combine(Path.GetTempPath(), $"ridgehaul-{Guid.NewGuid():N}", "truck.json");
        var t = VehicleTuningFile.Load(path, Fallback, out var error);
        Assert.Same(Fallback, t);
        Assert.StartsWith("truck.json: could not be read", error);
    }

    [Fact]
    public void The_default_tuning_is_valid_and_reads_its_torque_curve_between_points()
    {
        var t = VehicleTuning.Default;
        // Validate returns null when it finds nothing wrong.
        Assert.Null(t.Validate());
        Assert.Equal(0.6f, t.TorqueShareAt(500f));
        // Compared to four decimals because interpolating between two curve points can leave a
        // rounding error, while the readings at 500 and 9000 rpm are compared exactly.
        Assert.Equal(0.8f, t.TorqueShareAt(2000f), 4);
        Assert.Equal(0.7f, t.TorqueShareAt(9000f));
    }
}

/*
 * Turns vehicle tuning JSON into a checked VehicleTuning, or hands back the caller's fallback with
 * a message. Load reads the text and passes it to Parse, which lets Read lay each field over the
 * fallback and then runs Validate on the merged result. The smaller helpers convert JSON values
 * and throw TuningException with the path of the bad field. Parse catches that exception, so a
 * partly read tuning never reaches the caller. No state is kept between calls.
 */
using System.Numerics;
using System.Text.Json;
using static System.FormattableString;

namespace Ridgehaul.Platform.Vehicles;

/// <summary>
/// Reads a <see cref="VehicleTuning"/> from JSON with snake_case field names in physical units
/// (see truck.json for a full example). A field left out keeps the fallback's value; an unknown
/// field is an error, so a misspelt name cannot be silently ignored. Any problem gives one
/// message naming the file and the field, and the whole fallback is used instead: half a
/// tuning is worse than a known one.
/// </summary>
public static class VehicleTuningFile
{
    /// <summary>
    /// Must hold each name ReadWheels looks up: a wheel property that is not listed here is
    /// rejected before it is read.
    /// </summary>
    private static readonly string[] WheelFields = { "position_m", "steers", "driven", "handbrake" };

    /// <summary>Reads a file; on any problem returns <paramref name="fallback"/> and says why in <paramref name="error"/>.</summary>
    public static VehicleTuning Load(string path, VehicleTuning fallback, out string? error)
    {
        string name = Path.GetFileName(path);
        string text;
        try
        {
            // A missing file or folder raises a kind of IOException, so it ends in the fallback
            // like a locked or forbidden one. Exception types outside the filter go on to the
            // caller.
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = Invariant($"{name}: could not be read ({ex.Message}); using the built-in tuning.");
            return fallback;
        }
        return Parse(text, name, fallback, out error);
    }

    /// <summary>Reads JSON text; <paramref name="fileName"/> only appears in the message.</summary>
    public static VehicleTuning Parse(string json, string fileName, VehicleTuning fallback, out string? error)
    {
        try
        {
            // Hand-written files may contain comments and trailing commas. The document is
            // disposed on leaving this block, so Read must copy values out and keep no
            // JsonElement.
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var tuning = Read(doc.RootElement, fallback);
            // The pattern matches only when Validate returns a problem. Checking waits for the
            // merged tuning because some limits depend on other fields: with a fallback sag of
            // 0.1, a file that sets only travel_m to 0.1 fails on sag_at_rest_m, whose limit is
            // then 0.09.
            if (tuning.Validate() is var (field, problem))
                throw new TuningException(field, problem);
            error = null;
            return tuning;
        }
        catch (JsonException ex)
        {
            error = Invariant($"{fileName}: not valid JSON ({ex.Message}); using the built-in tuning.");
        }
        catch (TuningException ex)
        {
            // Problem texts are worded to follow the field name, as in "field 'grip' must be 0.05
            // to 5, got 9".
            error = Invariant($"{fileName}: field '{ex.Field}' {ex.Message}; using the built-in tuning.");
        }
        return fallback;
    }

    /// <summary>
    /// Starts from the fallback and swaps in a changed copy per property, so the caller's fallback
    /// is not altered. An empty object gives back the fallback itself, which Parse still validates.
    /// </summary>
    private static VehicleTuning Read(JsonElement root, VehicleTuning t)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new TuningException("(top level)", "must be an object");
        foreach (var p in root.EnumerateObject())
        {
            var v = p.Value;
            string f = p.Name;
            // Names are case-sensitive, and a repeated field takes its last value. Lists replace
            // the fallback's list whole, with no merging by index. "name" and "comment" are
            // accepted with any value and ignored. The version is only checked later by Validate,
            // so an unknown field in a file of another version is reported first.
            t = f switch
            {
                "format_version" => t with { FormatVersion = Int(v, f) },
                "name" or "comment" => t,
                "mass_kg" => t with { MassKg = Num(v, f) },
                "centre_of_mass_m" => t with { CentreOfMass = Vec(v, f) },
                "wheels" => t with { Wheels = ReadWheels(v, f) },
                "wheel_radius_m" => t with { WheelRadiusM = Num(v, f) },
                "wheel_mass_kg" => t with { WheelMassKg = Num(v, f) },
                "sag_at_rest_m" => t with { SagAtRestM = Num(v, f) },
                "damping_ratio" => t with { DampingRatio = Num(v, f) },
                "travel_m" => t with { TravelM = Num(v, f) },
                "anti_roll" => t with { AntiRoll = Num(v, f) },
                "torque_nm" => t with { MaxTorqueNm = Num(v, f) },
                "torque_curve" => t with { TorqueCurve = ReadCurve(v, f) },
                "idle_rpm" => t with { IdleRpm = Num(v, f) },
                "redline_rpm" => t with { RedlineRpm = Num(v, f) },
                "shift_seconds" => t with { ShiftSeconds = Num(v, f) },
                "gear_ratios" => t with { GearRatios = Nums(v, f) },
                "reverse_ratio" => t with { ReverseRatio = Num(v, f) },
                "final_drive" => t with { FinalDrive = Num(v, f) },
                "drivetrain_efficiency" => t with { DrivetrainEfficiency = Num(v, f) },
                "brake_torque_nm" => t with { BrakeTorqueNm = Num(v, f) },
                "steering_lock_deg" => t with { SteeringLockDeg = Num(v, f) },
                "steering_lock_at_speed_deg" => t with { SteeringLockAtSpeedDeg = Num(v, f) },
                "steering_fade_kmh" => t with { SteeringFadeKmh = Num(v, f) },
                "grip" => t with { Grip = Num(v, f) },
                "longitudinal_stiffness" => t with { LongitudinalStiffness = Num(v, f) },
                "cornering_stiffness" => t with { CorneringStiffness = Num(v, f) },
                "drag_area_m2" => t with { DragAreaM2 = Num(v, f) },
                "rolling_resistance" => t with { RollingResistance = Num(v, f) },
                _ => throw new TuningException(f, "is not a known field"),
            };
        }
        return t;
    }

    /// <summary>
    /// Checks the shape of each entry only; the number of wheels and the need for a driven one are
    /// left to Validate, so an empty list passes here.
    /// </summary>
    private static WheelTuning[] ReadWheels(JsonElement v, string field)
    {
        if (v.ValueKind != JsonValueKind.Array) throw new TuningException(field, "must be a list of wheels");
        var wheels = new List<WheelTuning>();
        int i = 0;
        foreach (var w in v.EnumerateArray())
        {
            // Builds the path used in messages, such as wheels[2], to which a property name is
            // added.
            string at = Invariant($"{field}[{i}]");
            if (w.ValueKind != JsonValueKind.Object) throw new TuningException(at, "must be an object");
            foreach (var p in w.EnumerateObject())
                if (Array.IndexOf(WheelFields, p.Name) < 0) throw new TuningException(Invariant($"{at}.{p.Name}"), "is not a known field");
            // The position is required because a new wheel has no fallback entry to take it from;
            // the three flags default to false.
            if (!w.TryGetProperty("position_m", out var pos)) throw new TuningException(Invariant($"{at}.position_m"), "is missing");
            wheels.Add(new WheelTuning(
                Vec(pos, Invariant($"{at}.position_m")),
                Bool(w, "steers", at), Bool(w, "driven", at), Bool(w, "handbrake", at)));
            i++;
        }
        return wheels.ToArray();
    }

    /// <summary>
    /// Each point goes through Nums, so a bad share in the second point is reported as
    /// torque_curve[1][1]. Ranges and rising RPM order are left to Validate.
    /// </summary>
    private static TorquePoint[] ReadCurve(JsonElement v, string field)
    {
        if (v.ValueKind != JsonValueKind.Array) throw new TuningException(field, "must be a list of [rpm, share] pairs");
        var points = new List<TorquePoint>();
        int i = 0;
        foreach (var p in v.EnumerateArray())
        {
            var pair = Nums(p, Invariant($"{field}[{i}]"));
            if (pair.Length != 2) throw new TuningException(Invariant($"{field}[{i}]"), "must be an [rpm, share] pair");
            points.Add(new TorquePoint(pair[0], pair[1]));
            i++;
        }
        return points.ToArray();
    }

    /// <summary>
    /// A missing flag means false, but an explicit null, number or quoted "true" is an error.
    /// </summary>
    private static bool Bool(JsonElement obj, string name, string at)
    {
        if (!obj.TryGetProperty(name, out var v)) return false;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new TuningException(Invariant($"{at}.{name}"), Invariant($"must be true or false, got {v.GetRawText()}")),
        };
    }

    private static float Num(JsonElement v, string field)
    {
        // The kind is tested first because TryGetDouble throws on a non-number, and Parse does not
        // catch that exception. The size is tested before narrowing: 1e39 is a finite double but
        // would become infinity as a float.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d) || Math.Abs(d) > float.MaxValue)
            throw new TuningException(field, Invariant($"must be a number, got {v.GetRawText()}"));
        return (float)d;
    }

    private static int Int(JsonElement v, string field)
    {
        // A fraction such as 1.5, or a value beyond 32 bits, fails here instead of being rounded
        // or cut.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i))
            throw new TuningException(field, Invariant($"must be a whole number, got {v.GetRawText()}"));
        return i;
    }

    private static float[] Nums(JsonElement v, string field)
    {
        if (v.ValueKind != JsonValueKind.Array) throw new TuningException(field, Invariant($"must be a list of numbers, got {v.GetRawText()}"));
        var list = new List<float>();
        int i = 0;
        // The index is used before it is raised, so the first element is reported as [0].
        foreach (var e in v.EnumerateArray()) list.Add(Num(e, Invariant($"{field}[{i++}]")));
        return list.ToArray();
    }

    private static Vector3 Vec(JsonElement v, string field)
    {
        var n = Nums(v, field);
        if (n.Length != 3) throw new TuningException(field, Invariant($"must be [x, y, z], got {n.Length} numbers"));
        return new Vector3(n[0], n[1], n[2]);
    }

    /// <summary>
    /// Carries the field path apart from the problem text so that Parse can put both into one
    /// message.
    /// </summary>
    private sealed class TuningException : Exception
    {
        public TuningException(string field, string problem) : base(problem) => Field = field;
        public string Field { get; }
    }
}

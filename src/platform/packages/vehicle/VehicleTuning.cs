using System.Numerics;
using static System.FormattableString;

namespace Ridgehaul.Platform.Vehicles;

/// <summary>
/// Everything that makes one vehicle drive the way it does, in physical units. Immutable: make
/// a changed copy with <c>with</c>. The defaults are a plain 1.5 t four-wheel-drive car, so a
/// tuning file only needs the fields it changes.
/// </summary>
public sealed record VehicleTuning
{
    /// <summary>The file layout this build reads.</summary>
    public const int CurrentFormatVersion = 1;

    public int FormatVersion { get; init; } = CurrentFormatVersion;

    public float MassKg { get; init; } = 1500f;

    /// <summary>
    /// Where the centre of mass sits from the body's origin (body axes, metres). Keeping it low
    /// is what keeps the vehicle on its wheels in a hard turn; no downforce is faked.
    /// </summary>
    public Vector3 CentreOfMass { get; init; } = new(0f, -0.25f, 0f);

    public IReadOnlyList<WheelTuning> Wheels { get; init; } = new WheelTuning[]
    {
        new(new Vector3(-0.8f, -0.3f, 1.3f), Steers: true, Driven: true, Handbrake: false),
        new(new Vector3(0.8f, -0.3f, 1.3f), Steers: true, Driven: true, Handbrake: false),
        new(new Vector3(-0.8f, -0.3f, -1.3f), Steers: false, Driven: true, Handbrake: true),
        new(new Vector3(0.8f, -0.3f, -1.3f), Steers: false, Driven: true, Handbrake: true),
    };

    public float WheelRadiusM { get; init; } = 0.35f;

    /// <summary>Wheel, tyre and brake disc together; sets how fast a wheel spins up or locks.</summary>
    public float WheelMassKg { get; init; } = 20f;

    /// <summary>How far each spring is compressed with the vehicle standing still; sets the spring rates.</summary>
    public float SagAtRestM { get; init; } = 0.1f;

    /// <summary>1 is critical damping; 0.3 to 0.6 feels like a car.</summary>
    public float DampingRatio { get; init; } = 0.45f;

    /// <summary>Total wheel travel from full droop to the bump stop.</summary>
    public float TravelM { get; init; } = 0.25f;

    /// <summary>Anti-roll bar rate as a share of one spring's rate, per axle.</summary>
    public float AntiRoll { get; init; } = 0.5f;

    public float MaxTorqueNm { get; init; } = 300f;

    /// <summary>Share of <see cref="MaxTorqueNm"/> over RPM, in rising RPM order; linear in between.</summary>
    public IReadOnlyList<TorquePoint> TorqueCurve { get; init; } = new TorquePoint[]
    {
        new(1000f, 0.6f), new(3000f, 1f), new(5000f, 0.9f), new(6500f, 0.7f),
    };

    public float IdleRpm { get; init; } = 900f;
    public float RedlineRpm { get; init; } = 6500f;

    /// <summary>Seconds a gear change takes, with no drive while it lasts.</summary>
    public float ShiftSeconds { get; init; } = 0.3f;

    /// <summary>Forward gears, first to top, each lower than the one before.</summary>
    public IReadOnlyList<float> GearRatios { get; init; } = new[] { 3.5f, 2.1f, 1.4f, 1.0f, 0.8f };

    public float ReverseRatio { get; init; } = 3.3f;
    public float FinalDrive { get; init; } = 4.1f;

    /// <summary>Share of engine torque that reaches the wheels.</summary>
    public float DrivetrainEfficiency { get; init; } = 0.85f;

    /// <summary>Brake torque at one wheel with the pedal fully down.</summary>
    public float BrakeTorqueNm { get; init; } = 2500f;

    /// <summary>Steering angle at the road wheels at a standstill.</summary>
    public float SteeringLockDeg { get; init; } = 32f;

    /// <summary>Steering angle left at <see cref="SteeringFadeKmh"/> and above.</summary>
    public float SteeringLockAtSpeedDeg { get; init; } = 10f;

    public float SteeringFadeKmh { get; init; } = 100f;

    /// <summary>Tyre friction coefficient on plain dirt; surfaces scale it.</summary>
    public float Grip { get; init; } = 1f;

    /// <summary>Longitudinal force per newton of load per unit of slip ratio, before the grip limit.</summary>
    public float LongitudinalStiffness { get; init; } = 12f;

    /// <summary>Side force per newton of load per radian of slip angle, before the grip limit.</summary>
    public float CorneringStiffness { get; init; } = 10f;

    /// <summary>Drag coefficient times frontal area, square metres.</summary>
    public float DragAreaM2 { get; init; } = 0.8f;

    /// <summary>Rolling resistance coefficient on plain dirt.</summary>
    public float RollingResistance { get; init; } = 0.015f;

    public static VehicleTuning Default { get; } = new();

    /// <summary>The first field that is out of range, as (json field name, what is wrong); null when all is well.</summary>
    public (string Field, string Problem)? Validate()
    {
        if (FormatVersion != CurrentFormatVersion) return ("format_version", Invariant($"must be {CurrentFormatVersion}, got {FormatVersion}"));
        if (Bad(MassKg, 1f, 1e6f)) return ("mass_kg", Range(MassKg, 1f, 1e6f));
        if (!Finite(CentreOfMass) || CentreOfMass.Length() > 50f) return ("centre_of_mass_m", Invariant($"must be a finite point within 50 m, got {CentreOfMass}"));
        if (Wheels == null || Wheels.Count < 2 || Wheels.Count > 12) return ("wheels", Invariant($"must list 2 to 12 wheels, got {Wheels?.Count ?? 0}"));
        for (int i = 0; i < Wheels.Count; i++)
            if (Wheels[i] == null || !Finite(Wheels[i].Position) || Wheels[i].Position.Length() > 50f)
                return (Invariant($"wheels[{i}].position_m"), "must be a finite point within 50 m");
        bool anyDriven = false;
        foreach (var w in Wheels) anyDriven |= w.Driven;
        if (!anyDriven) return ("wheels", "must have at least one driven wheel");
        if (Bad(WheelRadiusM, 0.05f, 3f)) return ("wheel_radius_m", Range(WheelRadiusM, 0.05f, 3f));
        if (Bad(WheelMassKg, 0.5f, 2000f)) return ("wheel_mass_kg", Range(WheelMassKg, 0.5f, 2000f));
        if (Bad(TravelM, 0.02f, 2f)) return ("travel_m", Range(TravelM, 0.02f, 2f));
        if (Bad(SagAtRestM, 0.005f, TravelM * 0.9f)) return ("sag_at_rest_m", Invariant($"must be above 0 and below 90% of travel_m ({TravelM * 0.9f:0.###}), got {SagAtRestM}"));
        if (Bad(DampingRatio, 0f, 3f)) return ("damping_ratio", Range(DampingRatio, 0f, 3f));
        if (Bad(AntiRoll, 0f, 5f)) return ("anti_roll", Range(AntiRoll, 0f, 5f));
        if (Bad(MaxTorqueNm, 1f, 1e5f)) return ("torque_nm", Range(MaxTorqueNm, 1f, 1e5f));
        if (Bad(IdleRpm, 100f, 20000f)) return ("idle_rpm", Range(IdleRpm, 100f, 20000f));
        if (Bad(RedlineRpm, IdleRpm + 500f, 25000f)) return ("redline_rpm", Invariant($"must be at least 500 above idle_rpm and at most 25000, got {RedlineRpm}"));
        if (TorqueCurve == null || TorqueCurve.Count < 1) return ("torque_curve", "must have at least one [rpm, share] point");
        for (int i = 0; i < TorqueCurve.Count; i++)
        {
            var p = TorqueCurve[i];
            if (Bad(p.Rpm, 0f, 30000f) || Bad(p.Share, 0f, 1f)) return (Invariant($"torque_curve[{i}]"), Invariant($"must be [rpm 0..30000, share 0..1], got [{p.Rpm}, {p.Share}]"));
            if (i > 0 && p.Rpm <= TorqueCurve[i - 1].Rpm) return (Invariant($"torque_curve[{i}]"), "RPMs must rise from one point to the next");
        }
        if (Bad(ShiftSeconds, 0f, 3f)) return ("shift_seconds", Range(ShiftSeconds, 0f, 3f));
        if (GearRatios == null || GearRatios.Count < 1 || GearRatios.Count > 12) return ("gear_ratios", Invariant($"must list 1 to 12 forward gears, got {GearRatios?.Count ?? 0}"));
        for (int i = 0; i < GearRatios.Count; i++)
        {
            if (Bad(GearRatios[i], 0.1f, 30f)) return (Invariant($"gear_ratios[{i}]"), Range(GearRatios[i], 0.1f, 30f));
            if (i > 0 && GearRatios[i] >= GearRatios[i - 1]) return (Invariant($"gear_ratios[{i}]"), "each gear must be lower than the one before");
        }
        if (Bad(ReverseRatio, 0.1f, 30f)) return ("reverse_ratio", Range(ReverseRatio, 0.1f, 30f));
        if (Bad(FinalDrive, 0.5f, 40f)) return ("final_drive", Range(FinalDrive, 0.5f, 40f));
        if (Bad(DrivetrainEfficiency, 0.1f, 1f)) return ("drivetrain_efficiency", Range(DrivetrainEfficiency, 0.1f, 1f));
        if (Bad(BrakeTorqueNm, 0f, 1e6f)) return ("brake_torque_nm", Range(BrakeTorqueNm, 0f, 1e6f));
        if (Bad(SteeringLockDeg, 0f, 70f)) return ("steering_lock_deg", Range(SteeringLockDeg, 0f, 70f));
        if (Bad(SteeringLockAtSpeedDeg, 0f, SteeringLockDeg)) return ("steering_lock_at_speed_deg", Invariant($"must be 0 to steering_lock_deg ({SteeringLockDeg}), got {SteeringLockAtSpeedDeg}"));
        if (Bad(SteeringFadeKmh, 1f, 1000f)) return ("steering_fade_kmh", Range(SteeringFadeKmh, 1f, 1000f));
        if (Bad(Grip, 0.05f, 5f)) return ("grip", Range(Grip, 0.05f, 5f));
        if (Bad(LongitudinalStiffness, 0.5f, 100f)) return ("longitudinal_stiffness", Range(LongitudinalStiffness, 0.5f, 100f));
        if (Bad(CorneringStiffness, 0.5f, 100f)) return ("cornering_stiffness", Range(CorneringStiffness, 0.5f, 100f));
        if (Bad(DragAreaM2, 0f, 100f)) return ("drag_area_m2", Range(DragAreaM2, 0f, 100f));
        if (Bad(RollingResistance, 0f, 1f)) return ("rolling_resistance", Range(RollingResistance, 0f, 1f));
        return null;
    }

    /// <summary>Share of peak torque at an RPM, read off the curve (flat beyond its ends).</summary>
    public float TorqueShareAt(float rpm)
    {
        var c = TorqueCurve;
        if (c.Count == 0) return 1f;
        if (rpm <= c[0].Rpm) return c[0].Share;
        for (int i = 1; i < c.Count; i++)
        {
            if (rpm > c[i].Rpm) continue;
            float t = (rpm - c[i - 1].Rpm) / (c[i].Rpm - c[i - 1].Rpm);
            return c[i - 1].Share + t * (c[i].Share - c[i - 1].Share);
        }
        return c[^1].Share;
    }

    private static bool Bad(float v, float min, float max) => !float.IsFinite(v) || v < min || v > max;

    private static string Range(float v, float min, float max) => Invariant($"must be {min} to {max}, got {v}");

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}

using Ridgehaul.Platform.Vehicles;

namespace Ridgehaul.Content;

/// <summary>
/// What a garage shows of a vehicle, worked out from its tuning: top speed in the top gear at
/// the redline, launch pull in first gear (no more than the tyres can hold), grip, weight, and
/// for a truck how steady the bed keeps its crates. Each comes with a 0..1 share of one scale
/// both garages use, so the truck's and the ATV's bars can be compared.
/// </summary>
public sealed record VehicleStats(float TopSpeedKmh, float LaunchMs2, float Grip, float MassKg, float CrateHold)
{
    public const float TopSpeedScaleKmh = 140f;
    public const float LaunchScaleMs2 = 12f;
    public const float GripScale = 1.3f;
    public const float MassScaleKg = 6000f;

    public static VehicleStats From(VehicleTuning t)
    {
        float topRatio = t.GearRatios.Count > 0 ? t.GearRatios.Min() * t.FinalDrive : t.FinalDrive;
        float wheelCircumference = 2f * MathF.PI * t.WheelRadiusM;
        float topSpeed = topRatio > 0f ? t.RedlineRpm / 60f * wheelCircumference / topRatio * 3.6f : 0f;
        float firstRatio = (t.GearRatios.Count > 0 ? t.GearRatios[0] : 1f) * t.FinalDrive;
        float pull = t.MassKg > 0f && t.WheelRadiusM > 0f ? t.MaxTorqueNm * firstRatio * t.DrivetrainEfficiency / t.WheelRadiusM / t.MassKg : 0f;
        float launch = MathF.Min(pull, t.Grip * 9.81f);
        // Roll stiffness and damping together keep a bed level over bumps.
        float hold = Math.Clamp(t.AntiRoll * (0.5f + t.DampingRatio), 0f, 1f);
        return new VehicleStats(topSpeed, launch, t.Grip, t.MassKg, hold);
    }

    public float TopSpeedShare => Share(TopSpeedKmh, TopSpeedScaleKmh);
    public float LaunchShare => Share(LaunchMs2, LaunchScaleMs2);
    public float GripShare => Share(Grip, GripScale);
    public float MassShare => Share(MassKg, MassScaleKg);

    private static float Share(float value, float scale) => Math.Clamp(value / scale, 0.04f, 1f);
}

using System.Numerics;
using Ridgehaul.Platform;
using Ridgehaul.Platform.Vehicles;

namespace Ridgehaul.Content;

/// <summary>
/// The two vehicles' tunings: read from truck.json and atv.json next to the game, with these
/// built-in copies to fall back on when a file is missing or wrong.
/// </summary>
public static class VehicleTunings
{
    public const string TruckFile = "truck.json";
    public const string AtvFile = "atv.json";

    /// <summary>Where the tuning files are shipped, next to the game's assembly.</summary>
    public static string Directory => Path.Combine(AppContext.BaseDirectory, "content", "vehicles");

    public static VehicleTuning TruckDefaults { get; } = new()
    {
        MassKg = 5000f,
        CentreOfMass = new Vector3(0f, 0.78f, 0.25f),
        WheelRadiusM = TruckMeshes.WheelRadius,
        WheelMassKg = 90f,
        Wheels = FourWheels(TruckMeshes.WheelCenters),
        SagAtRestM = 0.12f,
        DampingRatio = 0.45f,
        TravelM = 0.3f,
        AntiRoll = 0.8f,
        MaxTorqueNm = 560f,
        TorqueCurve = new TorquePoint[] { new(700f, 0.55f), new(1300f, 1f), new(1900f, 0.95f), new(2500f, 0.72f) },
        IdleRpm = 700f,
        RedlineRpm = 2500f,
        ShiftSeconds = 0.3f,
        GearRatios = new[] { 4.8f, 2.9f, 1.85f, 1.3f, 1f },
        ReverseRatio = 4.5f,
        FinalDrive = 5.6f,
        DrivetrainEfficiency = 0.85f,
        BrakeTorqueNm = 7000f,
        SteeringLockDeg = 36f,
        SteeringLockAtSpeedDeg = 10f,
        SteeringFadeKmh = 70f,
        Grip = 0.95f,
        LongitudinalStiffness = 12f,
        CorneringStiffness = 10f,
        DragAreaM2 = 4.5f,
        RollingResistance = 0.02f,
    };

    public static VehicleTuning AtvDefaults { get; } = new()
    {
        MassKg = 340f,
        CentreOfMass = new Vector3(0f, 0.42f, 0.02f),
        WheelRadiusM = AtvMeshes.WheelRadius,
        WheelMassKg = 9f,
        Wheels = FourWheels(AtvMeshes.WheelCenters),
        SagAtRestM = 0.07f,
        DampingRatio = 0.5f,
        TravelM = 0.2f,
        AntiRoll = 0.6f,
        MaxTorqueNm = 55f,
        TorqueCurve = new TorquePoint[] { new(1500f, 0.5f), new(5000f, 1f), new(7000f, 0.95f), new(8500f, 0.75f) },
        IdleRpm = 1500f,
        RedlineRpm = 8500f,
        ShiftSeconds = 0.3f,
        GearRatios = new[] { 3.2f, 2.1f, 1.55f, 1.2f, 0.95f },
        ReverseRatio = 3f,
        FinalDrive = 10.8f,
        DrivetrainEfficiency = 0.85f,
        BrakeTorqueNm = 600f,
        SteeringLockDeg = 38f,
        SteeringLockAtSpeedDeg = 12f,
        SteeringFadeKmh = 60f,
        Grip = 1.05f,
        LongitudinalStiffness = 12f,
        CorneringStiffness = 10f,
        DragAreaM2 = 0.9f,
        RollingResistance = 0.02f,
    };

    public static VehicleTuning Truck(IDevLog log) => Load(TruckFile, TruckDefaults, log);

    public static VehicleTuning Atv(IDevLog log) => Load(AtvFile, AtvDefaults, log);

    /// <summary>Reads one shipped file; a problem is logged and the built-in copy used.</summary>
    public static VehicleTuning Load(string fileName, VehicleTuning fallback, IDevLog log)
    {
        var tuning = VehicleTuningFile.Load(Path.Combine(Directory, fileName), fallback, out string? error);
        if (error != null) log.Error($"Vehicle tuning {error}");
        return tuning;
    }

    // Front left, front right, rear left, rear right: the fronts steer, the rears take the handbrake, all four drive.
    private static WheelTuning[] FourWheels(Vector3[] centres) => new WheelTuning[]
    {
        new(centres[0], Steers: true, Driven: true, Handbrake: false),
        new(centres[1], Steers: true, Driven: true, Handbrake: false),
        new(centres[2], Steers: false, Driven: true, Handbrake: true),
        new(centres[3], Steers: false, Driven: true, Handbrake: true),
    };
}

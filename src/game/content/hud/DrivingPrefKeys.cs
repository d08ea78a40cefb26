namespace Ridgehaul.Content;

/// <summary>The driving HUD's choices in the preference store, each key named here once.</summary>
public static class DrivingPrefKeys
{
    /// <summary>0 km/h, 1 mph.</summary>
    public const string SpeedUnit = "speedunit";

    /// <summary>0 small, 1 large, 2 off.</summary>
    public const string MinimapSize = "minimap";

    /// <summary>1 while the frame-rate display is on.</summary>
    public const string FrameRateDisplay = "fpsdisplay";

    /// <summary>The camera last picked for a vehicle type (1 truck, 2 ATV).</summary>
    public static string CameraFor(int vehicleType) => vehicleType == 2 ? "camera_atv" : "camera_truck";
}

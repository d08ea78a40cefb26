namespace Ridgehaul.Platform.Vehicles;

/// <summary>
/// How a ground surface treats a tyre: <see cref="Grip"/> scales the tyre's friction,
/// <see cref="Drag"/> is extra rolling resistance (a coefficient on the wheel's load, for
/// sinking in), and <see cref="BumpM"/> is the height of the small jolts it gives a wheel.
/// </summary>
public readonly record struct VehicleSurface(float Grip, float Drag, float BumpM);

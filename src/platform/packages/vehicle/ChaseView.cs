namespace Ridgehaul.Platform.Vehicles;

/// <summary>Where the chase camera rides: behind, further behind, on the bonnet, or turned freely round the vehicle.</summary>
public enum ChaseView
{
    Chase,
    FarChase,
    Bonnet,
    Orbit,
}

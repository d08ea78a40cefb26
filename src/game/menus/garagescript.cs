/*
 * Gives the shared garage logic in VehicleGarage its truck-specific values.
 */
namespace Ridgehaul;

/// <summary>The truck garage.</summary>
public sealed class garagescript : VehicleGarage
{
    /// <summary>
    /// Order matters: VehicleGarage reads slot n's lock at index n - 2.
    /// </summary>
    private static readonly string[] Keys = { PrefKeys.TruckLock1, PrefKeys.TruckLock2, PrefKeys.TruckLock3, PrefKeys.TruckLock4 };

    protected override string[] LockKeys => Keys;
    protected override int GarageNumber => 1;
    protected override analyticsScenes ReportScene => analyticsScenes.TruckSelection;
}

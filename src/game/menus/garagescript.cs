namespace Ridgehaul;

/// <summary>The truck garage.</summary>
public sealed class garagescript : VehicleGarage
{
    private static readonly string[] Keys = { "lock1", "lock2", "lock3", "lock4" };

    protected override string[] LockKeys => Keys;
    protected override int GarageNumber => 1;
    protected override analyticsScenes ReportScene => analyticsScenes.TruckSelection;
}

namespace Ridgehaul;

#pragma warning disable CS8981 // The game's own name for it, lower case and all.
/// <summary>The truck garage.</summary>
public sealed class garagescript : VehicleGarage
{
    private static readonly string[] Keys = { "lock1", "lock2", "lock3", "lock4" };

    protected override string[] LockKeys => Keys;
    protected override int GarageNumber => 1;
    protected override analyticsScenes ReportScene => analyticsScenes.TruckSelection;
}

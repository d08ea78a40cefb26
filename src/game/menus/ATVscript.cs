namespace Ridgehaul;

/// <summary>The ATV garage.</summary>
public sealed class ATVscript : VehicleGarage
{
    private static readonly string[] Keys = { "Alock1", "Alock2", "Alock3", "Alock4" };

    protected override string[] LockKeys => Keys;
    protected override int GarageNumber => 2;
    protected override analyticsScenes ReportScene => analyticsScenes.ATVSelection;
}

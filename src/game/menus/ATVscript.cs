/*
 * Holds no logic of its own, only the ATV's values for the members it overrides from
 * VehicleGarage.
 */
namespace Ridgehaul;

/// <summary>The ATV garage.</summary>
public sealed class ATVscript : VehicleGarage
{
    /// <summary>
    /// Built once and shared, so reading LockKeys allocates nothing.
    /// </summary>
    private static readonly string[] Keys = { PrefKeys.AtvLock1, PrefKeys.AtvLock2, PrefKeys.AtvLock3, PrefKeys.AtvLock4 };

    protected override string[] LockKeys => Keys;
    protected override int GarageNumber => 2;
    protected override analyticsScenes ReportScene => analyticsScenes.ATVSelection;
}

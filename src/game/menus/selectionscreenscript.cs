/*
 * Each choice writes its vehicle type to the preference store, then loads the matching garage
 * scene; back leaves the stored type alone.
 */
using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>The vehicle-type screen: stores the chosen type and opens its garage.</summary>
public sealed class selectionscreenscript : Behaviour
{
    protected override void OnStart()
    {
        var store = Runtime.Services.Store;
        // Writes 0, neither type, only when the key is missing, so an earlier choice survives.
        if (!store.HasKey(PrefKeys.VehicleType)) store.SetInt(PrefKeys.VehicleType, 0);
    }

    public void trucks()
    {
        Runtime.Services.Store.SetInt(PrefKeys.VehicleType, 1);
        Runtime.Scenes.Load(Tags.GarageScene);
    }

    public void ATVS()
    {
        Runtime.Services.Store.SetInt(PrefKeys.VehicleType, 2);
        Runtime.Scenes.Load(Tags.AtvGarageScene);
    }

    public void back() => Runtime.Scenes.Load(Tags.MainMenuScene);
}

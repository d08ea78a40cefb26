using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>The vehicle-type screen: stores the chosen type and opens its garage.</summary>
public sealed class selectionscreenscript : Behaviour
{
    protected override void OnStart()
    {
        var store = Runtime.Services.Store;
        if (!store.HasKey("vehicle")) store.SetInt("vehicle", 0);
    }

    public void trucks()
    {
        Runtime.Services.Store.SetInt("vehicle", 1);
        Runtime.Scenes.Load("Garage");
    }

    public void ATVS()
    {
        Runtime.Services.Store.SetInt("vehicle", 2);
        Runtime.Scenes.Load("ATVS");
    }

    public void back() => Runtime.Scenes.Load("MainMenu");
}

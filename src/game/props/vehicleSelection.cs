using Ridgehaul.Platform;
using Ridgehaul.Platform.Vehicles;

namespace Ridgehaul;

/// <summary>
/// Switches on the vehicle of the chosen type, with its parts, when the level is created, so
/// both are in place before anything's first frame. No type chosen switches on neither.
/// </summary>
public sealed class vehicleSelection : Behaviour
{
    public SceneObject? truck;
    public SceneObject? atv;
    public SceneObject? truckbody1;
    public SceneObject? truckbody2;
    public SceneObject? truckbody3;
    public SceneObject? cargo;
    public SceneObject? ATV;
    public ChaseCamera? cam;

    // The ATV sits lower and closer: a fixed, wider view suits it.
    private const float AtvFieldOfView = 70f;

    protected override void OnCreate()
    {
        var store = Runtime.Services.Store;
        if (store.GetInt(PrefKeys.VehicleType) == 1)
        {
            truck?.SetActive(true);
            truckbody1?.SetActive(true);
            truckbody3?.SetActive(true);
            truckbody2?.SetActive(true);
            cargo?.SetActive(true);
            return;
        }
        if (store.GetInt(PrefKeys.VehicleType) == 2)
        {
            ATV?.SetActive(true);
            atv?.SetActive(true);
            if (cam != null)
            {
                cam.ThirdPersonMinFieldOfView = AtvFieldOfView;
                cam.ThirdPersonMaxFieldOfView = AtvFieldOfView;
            }
        }
    }
}

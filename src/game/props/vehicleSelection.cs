using Ridgehaul.Platform;
using Ridgehaul.Platform.Vehicles;

namespace Ridgehaul;

/// <summary>Switches on the vehicle of the chosen type, with its parts, when the level is created.</summary>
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
}

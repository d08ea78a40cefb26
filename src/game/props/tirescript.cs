using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>
/// On a wheel's trigger: keeps one object of the vehicle on while that wheel is in mud. Volumes
/// are not counted, so leaving any mud volume switches the object off.
/// </summary>
public sealed class tirescript : Behaviour
{
    public SceneObject? ZORVObject;

    protected override void OnStart() => ZORVObject?.SetActive(false);

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.Owner.Tag == Tags.Mud) ZORVObject?.SetActive(true);
    }

    protected override void OnTriggerLeft(Collider other)
    {
        if (other.Owner.Tag == Tags.Mud) ZORVObject?.SetActive(false);
    }
}

using Ridgehaul.Platform;

namespace Ridgehaul;

#pragma warning disable CS8981 // The game's own name for it, lower case and all.
/// <summary>On a wheel's trigger: keeps one object of the vehicle on while that wheel is in mud.</summary>
public sealed class tirescript : Behaviour
{
    public SceneObject? ZORVObject;
}

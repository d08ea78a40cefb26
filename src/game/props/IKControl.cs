using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>Pins the driver figure's hands and feet to four points, and switches its ragdoll.</summary>
public sealed class IKControl : Behaviour
{
    public Transform? player;
    public Animator? animator;
    public bool ikActive;
    public IKPoints IKPoints = new();
}

using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>Where the driver's hands and feet should reach; any of them may be empty.</summary>
public sealed class IKPoints
{
    public Transform? rightHand;
    public Transform? leftHand;
    public Transform? rightFoot;
    public Transform? leftFoot;
}

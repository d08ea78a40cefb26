using System.Numerics;
using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>Puts the win cutscene's rig at the vehicle, turned its way, when the cutscene starts.</summary>
public sealed class CutFollow : Behaviour
{
    public Transform? target;

    protected override void OnEnable()
    {
        if (target == null) return;
        Transform.Position = target.Position;
        Transform.EulerAngles = new Vector3(0f, target.EulerAngles.Y, 0f);
    }
}

using System.Numerics;
using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>What the course markers share: turning the navigation arrows at the marker to reach.</summary>
public static class Markers
{
    public static void AimArrows(SceneObject? arrow, SceneObject? arrow2, Vector3 target)
    {
        arrow?.Transform.LookAt(target, Vector3.UnitY);
        arrow2?.Transform.LookAt(target, Vector3.UnitY);
    }
}

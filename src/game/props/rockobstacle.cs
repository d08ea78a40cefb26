using System.Numerics;
using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>
/// A loose rock that goes back to its parent's origin when it falls into the bad water. Only
/// the position is put back: it keeps its rotation and its speed.
/// </summary>
public sealed class rockobstacle : Behaviour
{
    protected override void OnTriggerEntered(Collider other)
    {
        if (other.Owner.Tag == Tags.Water) Transform.LocalPosition = Vector3.Zero;
    }
}

using System.Numerics;

namespace Ridgehaul.Platform;

/// <summary>A backing rectangle. An active panel takes the clicks meant for what it covers.</summary>
public sealed class Panel : Component
{
    public Vector4 Color = new(0.08f, 0.09f, 0.12f, 0.85f);
    public bool BlocksClicks = true;
    public float CornerRadius = 12f;
}

using System.Numerics;

namespace Ridgehaul.Platform;

/// <summary>A sprite drawn in the object's box, tinted by <see cref="Color"/>.</summary>
public sealed class Image : Component
{
    public Sprite? Sprite;
    public Vector4 Color = Vector4.One;

    /// <summary>Turned about its centre, clockwise on screen.</summary>
    public float RotationDegrees;

    /// <summary>Whether the image takes clicks (most pictures let them through).</summary>
    public bool BlocksClicks;
}

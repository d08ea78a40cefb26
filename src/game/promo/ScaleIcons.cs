using System.Numerics;
using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>
/// Sizes a promotion picture in the world to the view and pins it to the screen's left edge,
/// each time it is switched on.
/// </summary>
public sealed class ScaleIcons : Behaviour
{
    /// <summary>Width over height of the view; the reference layout is 16:9.</summary>
    public float aspect = 16f / 9f;

    protected override void OnEnable()
    {
        var camera = Camera.Main(Runtime);
        if (camera == null) return;
        var view = camera.Transform;
        // Our cameras are perspective: the half-height of the view at the picture's depth plays
        // the part of an orthographic camera's size.
        float depth = MathF.Max(Vector3.Dot(Transform.Position - view.Position, view.Forward), camera.Near);
        float s = depth * MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        Transform.LocalScale = new Vector3(s * 180f, s * 180f, 1f);
        Vector3 bottomLeft = view.Position + view.Forward * depth - view.Right * (s * aspect) - view.Up * s;
        var p = Transform.Position;
        Transform.Position = new Vector3(bottomLeft.X, p.Y, p.Z);
    }
}

using System.Numerics;

namespace Ridgehaul.Platform;

/// <summary>
/// Where a UI object sits inside its parent's box: an anchor point in the parent (0..1 each way,
/// 0,0 top-left), an offset of its centre from that point and a size, in reference units. With
/// <see cref="Stretch"/> it fills the parent less <see cref="Margin"/>. A canvas's content scale
/// multiplies the offset, size and margin, so the object grows about its anchor point.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 Anchor = new(0.5f, 0.5f);
    public Vector2 Offset;
    public Vector2 Size = new(100f, 40f);
    public bool Stretch;
    public float Margin;

    public UiBox Layout(UiBox parent, float scale = 1f)
    {
        if (Stretch)
        {
            float m = Margin * scale;
            return new UiBox(parent.X + m, parent.Y + m, MathF.Max(0, parent.Width - 2 * m), MathF.Max(0, parent.Height - 2 * m));
        }
        float cx = parent.X + parent.Width * Anchor.X + Offset.X * scale;
        float cy = parent.Y + parent.Height * Anchor.Y + Offset.Y * scale;
        var s = Vector2.Multiply(Size, new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y)) * scale;
        return new UiBox(cx - s.X / 2f, cy - s.Y / 2f, s.X, s.Y);
    }
}

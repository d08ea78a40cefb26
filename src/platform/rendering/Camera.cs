namespace Ridgehaul.Platform;

/// <summary>A view into the scene. The enabled camera with the highest depth is the one drawn.</summary>
public sealed class Camera : Component
{
    public bool Enabled = true;
    public float Depth;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float Near = 0.1f;
    public float Far = 1500f;
    public System.Numerics.Vector4 Background = new(0.55f, 0.72f, 0.9f, 1f);

    /// <summary>
    /// On a software rasteriser, how many times a second this view is drawn at most while only the
    /// 3D picture changes (0: every frame). A model turning slowly on a menu looks the same at 20
    /// or 30 and costs a third or half; the UI still answers at once.
    /// </summary>
    public int MaxRedrawRate;

    /// <summary>The camera that would be drawn now, or null. On equal depth the active scene's comes first.</summary>
    public static Camera? Main(Runtime runtime)
    {
        Camera? best = null;
        foreach (var c in runtime.Rendering.Cameras)
        {
            if (!c.Enabled) continue;
            if (best == null || c.Depth > best.Depth ||
                (c.Depth == best.Depth && c.Owner.Scene == runtime.ActiveScene && best.Owner.Scene != runtime.ActiveScene))
                best = c;
        }
        return best;
    }

    internal override void Activated() => Runtime.Rendering.Add(this);

    internal override void Deactivated() => Runtime.Rendering.Remove(this);

    internal override void Destroyed()
    {
        if (Owner.Scene != null) Runtime.Rendering.Remove(this);
    }
}

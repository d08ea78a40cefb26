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

    /// <summary>The camera that would be drawn now, or null.</summary>
    public static Camera? Main(Runtime runtime)
    {
        Camera? best = null;
        foreach (var scene in new[] { runtime.ActiveScene, runtime.Kept })
            foreach (var o in scene.ActiveObjects())
                if (o.ActiveInHierarchy && o.GetComponent<Camera>() is { Enabled: true } c && (best == null || c.Depth > best.Depth))
                    best = c;
        return best;
    }
}

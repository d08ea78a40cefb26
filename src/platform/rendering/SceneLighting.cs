using System.Numerics;

namespace Ridgehaul.Platform;

/// <summary>The sun, ambient light and distance fog of a scene; one per scene, on any object.</summary>
public sealed class SceneLighting : Component
{
    /// <summary>The direction the sunlight travels (pointing away from the sun).</summary>
    public Vector3 SunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));
    public Vector3 SunColor = new(1f, 0.96f, 0.88f);
    public Vector3 Ambient = new(0.38f, 0.42f, 0.5f);
    public Vector3 FogColor = new(0.7f, 0.78f, 0.86f);
    public float FogStart = 120f;
    public float FogEnd = 600f;

    internal override void Activated() => Runtime.Rendering.Add(this);

    internal override void Deactivated() => Runtime.Rendering.Remove(this);

    internal override void Destroyed()
    {
        if (Owner.Scene != null) Runtime.Rendering.Remove(this);
    }

    /// <summary>The lighting drawn now: the active scene's before a kept object's, or null.</summary>
    internal static SceneLighting? Current(Runtime runtime)
    {
        SceneLighting? kept = null;
        foreach (var l in runtime.Rendering.Lights)
        {
            if (l.Owner.Scene == runtime.ActiveScene) return l;
            kept ??= l;
        }
        return kept;
    }
}

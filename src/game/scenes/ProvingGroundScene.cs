using System.Numerics;
using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>A test track for development: slopes, mud, a bridge, a pool, a ramp, logs and loose crates.</summary>
public static class ProvingGroundScene
{
    public static void Build(Scene scene)
    {
        var camera = scene.CreateObject("camera");
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 8, -16);
        camera.Transform.LookAt(Vector3.Zero);
        scene.CreateObject("light").AddComponent<SceneLighting>();
    }
}

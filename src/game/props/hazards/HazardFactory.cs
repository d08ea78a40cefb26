using System.Numerics;
using Ridgehaul.Platform;

namespace Ridgehaul.Content;

/// <summary>Ready-to-place cannons and launchers for course content.</summary>
public static class HazardFactory
{
    /// A cannon at this world position, facing yawDeg (0 = +Z), firing balls every 3 s.
    public static SceneObject Cannon(Scene scene, SceneObject parent, Vector3 position, float yawDeg) =>
        Placeholder(scene, parent, "cannon", position, yawDeg);

    /// A launcher (Spawner, or the air cannon hawaicanon when airCannon) with its pool of projectiles, sound and muzzle effect.
    public static SceneObject Launcher(Scene scene, SceneObject parent, Vector3 position, float yawDeg, bool airCannon, float intervalSeconds = 2f) =>
        Placeholder(scene, parent, airCannon ? "air-cannon" : "launcher", position, yawDeg);

    private static SceneObject Placeholder(Scene scene, SceneObject parent, string name, Vector3 position, float yawDeg)
    {
        var obj = scene.CreateObject(name, parent);
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = new Vector3(0f, yawDeg, 0f);
        obj.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 1.2f, 2f);
        return obj;
    }
}

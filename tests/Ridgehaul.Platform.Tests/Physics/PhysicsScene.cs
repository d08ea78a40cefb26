using System.Numerics;
using Ridgehaul.Platform;

namespace Ridgehaul.Platform.Tests.Physics;

/// <summary>A runtime with one scene built by the test; each <see cref="Step"/> is one 60 Hz frame and one physics step.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public const float Dt = 1f / 60f;

    public readonly MemoryLog Log = new();
    public readonly Runtime Runtime;

    public PhysicsScene(Action<Scene> build)
    {
        Runtime = new Runtime(new PlatformServices(Log)) { RethrowBehaviourErrors = true };
        Runtime.Scenes.Register("Test", 0, build);
        Runtime.Scenes.Load("Test");
        Runtime.Frame(0f);
    }

    public Scene Scene => Runtime.ActiveScene;
    public PhysicsWorld World => Scene.Physics;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Frame(Dt);
    }

    public SceneObject Obj(string name) => Scene.FindIncludingInactive(name) ?? throw new InvalidOperationException(name);

    public T Get<T>(string name) where T : class => Obj(name).GetComponent<T>() ?? throw new InvalidOperationException($"{name} has no {typeof(T).Name}");

    public void Dispose() => Runtime.Dispose();

    // ---- Builders ----

    /// <summary>A box; with a mass it is a dynamic body, without one static scenery.</summary>
    public static SceneObject Box(Scene s, string name, Vector3 position, Vector3 size, float? mass = null, string? tag = null)
    {
        var obj = s.CreateObject(name, tag: tag);
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>().Size = size;
        if (mass is float m) obj.AddComponent<RigidBody>().Mass = m;
        return obj;
    }

    public static SceneObject Ball(Scene s, string name, Vector3 position, float radius, float? mass = null, string? tag = null)
    {
        var obj = s.CreateObject(name, tag: tag);
        obj.Transform.Position = position;
        obj.AddComponent<SphereCollider>().Radius = radius;
        if (mass is float m) obj.AddComponent<RigidBody>().Mass = m;
        return obj;
    }

    /// <summary>A static 40 x 1 x 40 slab whose top is at y = 0.</summary>
    public static SceneObject Ground(Scene s, string name = "ground", string? tag = null) =>
        Box(s, name, new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f), tag: tag);

    /// <summary>A flat grid of <paramref name="cells"/>² squares (two triangles each) at y = 0, centred on the origin.</summary>
    public static SceneObject FlatMesh(Scene s, string name, int cells, float cellSize)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        float half = cells * cellSize * 0.5f;
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
                vertices.Add(new Vector3(x * cellSize - half, 0f, z * cellSize - half));
        for (int z = 0; z < cells; z++)
        {
            for (int x = 0; x < cells; x++)
            {
                int i = z * (cells + 1) + x;
                int right = i + 1, up = i + cells + 1, diagonal = up + 1;
                // cross(b - a, c - a) points up for both halves of the square.
                triangles.AddRange(new[] { i, up, right, right, up, diagonal });
            }
        }
        var obj = s.CreateObject(name);
        obj.AddComponent<MeshCollider>().SetMesh(vertices.ToArray(), triangles.ToArray());
        return obj;
    }
}

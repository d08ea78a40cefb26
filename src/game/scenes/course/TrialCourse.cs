using System.Numerics;
using Ridgehaul.Content;
using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>
/// A short straight course at any level's start spot: flat ground, the start line, one
/// checkpoint, the finish, a few coins on the line, a barrel and a pool beside it. Quick to
/// build, for tests and for trying the run without the full courses.
/// </summary>
public static class TrialCourse
{
    public const float StartAhead = 8f, CheckpointAhead = 60f, FinishAhead = 120f;
    public const float HazardAside = 14f;
    public const float GroundWidth = 80f;

    public static SceneObject Build(Scene scene, int level, SceneObject? arrow, SceneObject? arrow2)
    {
        var start = LevelCatalogue.Levels[level - 1];
        var root = scene.CreateObject($"level{level}");
        float yaw = start.Angles.Y;
        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, EulerMath.Rad(yaw));
        var forward = Vector3.Transform(Vector3.UnitZ, heading);
        var right = Vector3.Transform(Vector3.UnitX, heading);
        var origin = start.Position;
        Vector3 Ahead(float metres, float aside = 0f) => origin + forward * metres + right * aside;

        var ground = scene.CreateObject("ground", root, "ground");
        ground.Transform.Position = Ahead(FinishAhead / 2f) - new Vector3(0f, 0.5f, 0f);
        ground.Transform.Rotation = heading;
        ground.AddComponent<BoxCollider>().Size = new Vector3(GroundWidth, 1f, FinishAhead + 80f);
        Look(ground, Box(new Vector3(GroundWidth, 1f, FinishAhead + 80f)), MeshPalette.Dirt());

        // Across the whole ground: there is no way round the start line.
        Trigger(scene, root, "start", Tags.Start, Ahead(StartAhead) + Vector3.UnitY, yaw, new Vector3(GroundWidth, 4f, 1f));

        var finish = Trigger(scene, root, "finish", Tags.Finish, Ahead(FinishAhead) + Vector3.UnitY, yaw, new Vector3(12f, 5f, 2f));
        var end = finish.AddComponent<endcontroller>();
        end.arrow = arrow;
        end.arrow2 = arrow2;
        Look(finish, PropMeshes.CheckpointGate(10f, 5f), PropMeshes.CheckpointGateMaterials(new Vector3(0.9f, 0.1f, 0.1f)));
        finish.SetActive(false);

        // Faces back down the course, so a respawn here faces on.
        var gate = Trigger(scene, root, "checkpoint1", Tags.Checkpoint, Ahead(CheckpointAhead) + Vector3.UnitY, yaw + 180f, new Vector3(12f, 5f, 2f));
        var handler = gate.AddComponent<checkpointhandler>();
        handler.next = finish;
        handler.arrow = arrow;
        handler.arrow2 = arrow2;
        Look(gate, PropMeshes.CheckpointGate(10f, 5f), PropMeshes.CheckpointGateMaterials(new Vector3(0.1f, 0.6f, 0.9f)));

        for (int i = 0; i < 3; i++)
        {
            var coin = Trigger(scene, root, $"coin{i + 1}", Tags.Coin, Ahead(25f + 10f * i) + new Vector3(0f, 0.8f, 0f), yaw + 90f, new Vector3(1f, 1f, 1f));
            Look(coin, PropMeshes.Coin(), PropMeshes.CoinMaterials());
        }

        var barrel = Trigger(scene, root, "barrel1", Tags.Barrel, Ahead(40f, HazardAside) + new Vector3(0f, 0.45f, 0f), 0f, new Vector3(0.7f, 0.9f, 0.7f));
        Look(barrel, PropMeshes.Barrel(), PropMeshes.ExplosiveBarrelMaterials());

        var pool = Trigger(scene, root, "water1", Tags.Water, Ahead(80f, -HazardAside) + new Vector3(0f, 0.2f, 0f), yaw, new Vector3(8f, 1f, 8f));
        Look(pool, Box(new Vector3(8f, 0.05f, 8f)), MeshPalette.Water());

        // A straight road for the minimap: from behind the start spot to past the finish.
        var route = root.AddComponent<CourseRoute>();
        route.Road = new[] { Ahead(-10f), Ahead(FinishAhead / 2f), Ahead(FinishAhead + 10f) };
        route.RoadHalfWidthMetres = 4f;

        root.SetActive(false);
        return root;
    }

    private static SceneObject Trigger(Scene scene, SceneObject root, string name, string tag, Vector3 position, float yaw, Vector3 size)
    {
        var o = scene.CreateObject(name, root, tag);
        o.Transform.Position = position;
        o.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return o;
    }

    private static void Look(SceneObject o, Mesh mesh, params Material[] materials)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Materials = materials;
        r.CastsShadows = false;
    }

    private static Mesh Box(Vector3 size)
    {
        var b = new MeshBuilder("box");
        b.AddBox(Vector3.Zero, size);
        return b.Build();
    }
}

using System.Numerics;
using Ridgehaul.Content;
using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>
/// Ready-to-place cannons and launchers for course content. Each comes with its projectile as a
/// switched-off template under it, which the behaviour copies at run time.
/// </summary>
/// <remarks>
/// Masses are picked for the fixed one-step forces (v = F / (60 m)): the cannon's 900 kg iron ball
/// leaves at about 18.5 m/s, the launcher's 1,350 kg boulder at about 11 m/s (its own nudge along
/// +Z included when facing +Z) and the air cannon's 800 kg ball at about 21 m/s. Quick enough to
/// see coming and to shove a truck, not to throw it off the course.
/// </remarks>
public static class HazardFactory
{
    public const string ProjectileTag = "Enemy";

    public const float CannonBallMassKg = 900f;
    public const float CannonBallRadius = 0.3f;
    public const float BoulderMassKg = 1350f;
    public const float BoulderRadius = 0.5f;
    public const float AirBallMassKg = 800f;
    public const float AirBallRadius = 0.4f;

    // Shots start a little past the mouth so they never begin inside the hazard's own collider.
    private const float Clearance = 0.45f;

    /// A cannon at this world position, facing yawDeg (0 = +Z), firing balls every 3 s.
    /// Its shots are pushed along world +Z whichever way it faces, so courses aim it that way.
    public static SceneObject Cannon(Scene scene, SceneObject parent, Vector3 position, float yawDeg)
    {
        var root = Placed(scene, parent, "cannon", position, yawDeg);
        Draw(root, CannonMeshes.Carriage(), CannonMeshes.CarriageMaterials());
        var body = root.AddComponent<BoxCollider>();
        body.Center = new Vector3(0f, 0.55f, -0.2f);
        body.Size = new Vector3(1.2f, 1.1f, 2f);

        var barrel = scene.CreateObject("cannon-barrel", root);
        barrel.Transform.LocalPosition = CannonMeshes.Pivot;
        Draw(barrel, CannonMeshes.Barrel(), CannonMeshes.BarrelMaterials());

        var muzzle = scene.CreateObject("cannon-muzzle", barrel);
        muzzle.Transform.LocalPosition = CannonMeshes.Muzzle + new Vector3(0f, 0f, Clearance);
        var ball = Projectile(scene, muzzle, "cannonball", CannonMeshes.Ball(CannonBallRadius),
            MeshPalette.DarkMetal(), CannonBallRadius, CannonBallMassKg, tag: null);
        muzzle.AddComponent<canon>().ball = ball;
        return root;
    }

    /// A launcher (Spawner, or the air cannon hawaicanon when airCannon) with its pool of projectiles, sound and muzzle effect.
    public static SceneObject Launcher(Scene scene, SceneObject parent, Vector3 position, float yawDeg, bool airCannon, float intervalSeconds = 2f)
    {
        var root = Placed(scene, parent, airCannon ? "air-cannon" : "launcher", position, yawDeg);
        var collider = root.AddComponent<BoxCollider>();
        Vector3 mouth;
        if (airCannon)
        {
            Draw(root, CannonMeshes.AirCannon(), CannonMeshes.AirCannonMaterials());
            collider.Center = new Vector3(0f, 0.75f, -0.3f);
            collider.Size = new Vector3(1.6f, 1.5f, 2.2f);
            mouth = CannonMeshes.AirCannonMuzzle;
        }
        else
        {
            Draw(root, CannonMeshes.Launcher(), CannonMeshes.LauncherMaterials());
            collider.Center = new Vector3(0f, 0.7f, -0.1f);
            collider.Size = new Vector3(1.8f, 1.4f, 2.2f);
            mouth = CannonMeshes.LauncherMuzzle;
        }

        var point = scene.CreateObject("launch-point", root);
        point.Transform.LocalPosition = mouth + new Vector3(0f, 0f, Clearance + (airCannon ? AirBallRadius : BoulderRadius));

        var sound = scene.CreateObject("launch-sound", point);
        var source = sound.AddComponent<AudioSource>();
        source.Clip = GameAudio.Bank.Get(SoundNames.Cannon);

        var flash = scene.CreateObject("launch-blast", root);
        flash.Transform.LocalPosition = mouth;
        var blast = flash.AddComponent<ParticleSystem>();
        blast.Effect = "blast";
        blast.Color = airCannon ? new Vector4(0.85f, 0.9f, 1f, 0.8f) : new Vector4(1f, 0.7f, 0.3f, 1f);
        blast.Size = airCannon ? 1.2f : 1f;
        blast.DurationSeconds = 0.6f;

        ProjectileLauncher launcher;
        SceneObject template;
        if (airCannon)
        {
            launcher = point.AddComponent<hawaicanon>();
            template = Projectile(scene, point, "air-ball", CannonMeshes.Ball(AirBallRadius),
                MeshPalette.Paint(0.9f, 0.75f, 0.1f), AirBallRadius, AirBallMassKg, ProjectileTag);
        }
        else
        {
            launcher = point.AddComponent<Spawner>();
            template = Projectile(scene, point, "boulder", CannonMeshes.Boulder(BoulderRadius),
                MeshPalette.Stone(), BoulderRadius, BoulderMassKg, ProjectileTag);
            template.AddComponent<ballscript>();
        }
        launcher.zombies = new[] { template };
        launcher.canoon = source;
        launcher.blast = blast;
        launcher.timeSpawn = intervalSeconds;
        return root;
    }

    private static SceneObject Placed(Scene scene, SceneObject parent, string name, Vector3 position, float yawDeg)
    {
        var obj = scene.CreateObject(name, parent);
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = new Vector3(0f, yawDeg, 0f);
        return obj;
    }

    private static void Draw(SceneObject obj, Mesh mesh, Material[] materials)
    {
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Materials = materials;
    }

    /// <summary>A switched-off ball template: body first so the push of a projectile behaviour finds it.</summary>
    private static SceneObject Projectile(Scene scene, SceneObject under, string name, Mesh mesh, Material material,
        float radius, float massKg, string? tag)
    {
        var obj = scene.CreateObject(name, under, tag);
        obj.SetActive(false);
        obj.AddComponent<RigidBody>().Mass = massKg;
        obj.AddComponent<SphereCollider>().Radius = radius;
        Draw(obj, mesh, new[] { material });
        return obj;
    }
}

using System.Numerics;
using Ridgehaul.Content;
using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>Display models and sets for the menu screens: vehicles to look at, not to drive.</summary>
internal static class MenuModels
{
    /// <summary>
    /// Redraws a second, on a software rasteriser, for a screen whose only motion is a model turning
    /// on its stand: a degree or so a redraw still turns smoothly, and each redraw costs the CPU.
    /// </summary>
    public const int TurningRedrawRate = 20;

    /// <summary>
    /// The same for a screen with two models turning side by side: each redraw shades about twice
    /// a garage's, and at 20 a second it took more than a core while nothing was pressed.
    /// </summary>
    public const int TwoTurningRedrawRate = 15;

    /// <summary>The truck standing at its object's origin, nose along +Z; the cab and the bed carry the paint in material slot 2.</summary>
    public static SceneObject Truck(Scene scene, SceneObject? parent, string name, Material paint, out MeshRenderer[] painted, out Transform[] wheels, bool crates = false)
    {
        var root = scene.CreateObject(name, parent);
        var cab = Part(scene, root, "cab", TruckMeshes.Cab(), TruckMeshes.CabMaterials(paint));
        var bed = Part(scene, root, "bed", TruckMeshes.Bed(), TruckMeshes.BedMaterials(paint));
        Part(scene, root, "chassis", TruckMeshes.Chassis(), TruckMeshes.ChassisMaterials());
        Part(scene, root, "driver", DriverMeshes.InTruck(), DriverMeshes.Materials()).Transform.LocalPosition = TruckMeshes.DriverSeat;
        wheels = Wheels(scene, root, TruckMeshes.WheelCenters, WheelMeshes.Wheel(TruckMeshes.WheelRadius, TruckMeshes.WheelWidth));
        if (crates)
        {
            var crate = PropMeshes.Crate(0.8f);
            float y = TruckMeshes.BedFloorHeight + 0.4f;
            Part(scene, root, "crate-1", crate, PropMeshes.CrateMaterials()).Transform.LocalPosition = new Vector3(-0.42f, y, -0.3f);
            Part(scene, root, "crate-2", crate, PropMeshes.CrateMaterials()).Transform.LocalPosition = new Vector3(0.42f, y, -0.4f);
            var top = Part(scene, root, "crate-3", crate, PropMeshes.CrateMaterials());
            top.Transform.LocalPosition = new Vector3(0f, y, -1.5f);
            top.Transform.LocalEulerAngles = new Vector3(0f, 10f, 0f);
        }
        painted = new[] { cab.GetComponent<MeshRenderer>()!, bed.GetComponent<MeshRenderer>()! };
        return root;
    }

    /// <summary>The ATV with its rider at its object's origin, nose along +Z; body and fenders carry the paint.</summary>
    public static SceneObject Atv(Scene scene, SceneObject? parent, string name, Material paint, out MeshRenderer[] painted)
    {
        var root = scene.CreateObject(name, parent);
        var body = Part(scene, root, "body", AtvMeshes.Body(), new[] { paint });
        var fenders = Part(scene, root, "fenders", AtvMeshes.Fenders(), new[] { paint });
        Part(scene, root, "frame", AtvMeshes.Frame(), AtvMeshes.FrameMaterials());
        Part(scene, root, "rider", DriverMeshes.OnAtv(), DriverMeshes.Materials()).Transform.LocalPosition = AtvMeshes.RiderSeat;
        Wheels(scene, root, AtvMeshes.WheelCenters, WheelMeshes.Wheel(AtvMeshes.WheelRadius, AtvMeshes.WheelWidth, 12));
        painted = new[] { body.GetComponent<MeshRenderer>()!, fenders.GetComponent<MeshRenderer>()! };
        return root;
    }

    /// <summary>
    /// A round display stand with a lit rim, its top at the object's origin. It stays put and is
    /// kept with the room (round, it would look the same turned): what stands on it goes on
    /// <see cref="Turning"/>.
    /// </summary>
    public static SceneObject Stand(Scene scene, string name, Vector3 position, float radius)
    {
        var b = new MeshBuilder(name);
        b.InSlot(0);
        b.AddCylinder(new Vector3(0f, -0.22f, 0f), new Vector3(0f, -0.02f, 0f), radius, radius, 40);
        b.InSlot(1);
        b.AddCylinder(new Vector3(0f, -0.25f, 0f), new Vector3(0f, -0.12f, 0f), radius + 0.12f, radius + 0.12f, 40);
        var o = Solid(scene, name, b.Build(), new[]
        {
            new Material("stand-top", new Vector4(0.2f, 0.21f, 0.24f, 1f)) { Gloss = 0.5f },
            new Material("stand-rim", new Vector4(1f, 0.55f, 0.08f, 1f)) { Gloss = 0.8f },
        }, position);
        o.GetComponent<MeshRenderer>()!.Backdrop = true;
        return o;
    }

    /// <summary>The turning top of a stand, at its origin and turned to <paramref name="degrees"/>, with its <see cref="VehicleTurntable"/>.</summary>
    public static VehicleTurntable Turning(Scene scene, SceneObject stand, float degrees)
    {
        var o = scene.CreateObject(stand.Name + "-turning", stand);
        o.Transform.LocalEulerAngles = new Vector3(0f, degrees, 0f);
        return o.AddComponent<VehicleTurntable>();
    }

    /// <summary>A box; <paramref name="backdrop"/> for the room's parts that never move, which are then drawn once and kept.</summary>
    public static SceneObject Box(Scene scene, string name, Vector3 center, Vector3 size, Material material, bool shadows = true, bool backdrop = false)
    {
        var b = new MeshBuilder(name);
        b.AddBox(Vector3.Zero, size);
        var o = Solid(scene, name, b.Build(), new[] { material }, center);
        var r = o.GetComponent<MeshRenderer>()!;
        r.CastsShadows = shadows;
        r.Backdrop = backdrop;
        return o;
    }

    public static SceneObject Solid(Scene scene, string name, Mesh mesh, Material[] materials, Vector3 position, SceneObject? parent = null)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.LocalPosition = position;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Materials = materials;
        return o;
    }

    /// <summary>The menu's camera, drawn at most <paramref name="maxRedrawRate"/> times a second on a software rasteriser while only the 3D picture changes.</summary>
    public static Camera Camera(Scene scene, Vector3 position, Vector3 lookAt, float fieldOfView, Vector4 background, int maxRedrawRate = 30)
    {
        var o = scene.CreateObject("camera");
        var c = o.AddComponent<Camera>();
        c.FieldOfView = fieldOfView;
        c.Background = background;
        // The menus' models move slowly: half the redraws look the same on a software rasteriser.
        c.MaxRedrawRate = maxRedrawRate;
        o.Transform.Position = position;
        o.Transform.LookAt(lookAt);
        return c;
    }

    public static SceneLighting Light(Scene scene, Vector3 sunDirection, float fogStart = 80f, float fogEnd = 400f)
    {
        var l = scene.CreateObject("light").AddComponent<SceneLighting>();
        l.SunDirection = Vector3.Normalize(sunDirection);
        l.FogStart = fogStart;
        l.FogEnd = fogEnd;
        return l;
    }

    private static SceneObject Part(Scene scene, SceneObject parent, string name, Mesh mesh, Material[] materials) =>
        Solid(scene, name, mesh, materials, Vector3.Zero, parent);

    private static Transform[] Wheels(Scene scene, SceneObject vehicle, Vector3[] centers, Mesh wheel)
    {
        var wheels = new Transform[centers.Length];
        for (int i = 0; i < centers.Length; i++)
        {
            // A hub holds the place; the wheel under it is free to roll.
            var hub = scene.CreateObject($"hub-{i}", vehicle);
            hub.Transform.LocalPosition = centers[i];
            wheels[i] = Part(scene, hub, $"wheel-{i}", wheel, WheelMeshes.Materials()).Transform;
        }
        return wheels;
    }
}

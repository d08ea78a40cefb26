using System.Numerics;
using Ridgehaul.Content;
using Ridgehaul.Platform;
using Ridgehaul.Platform.Vehicles;

namespace Ridgehaul;

/// <summary>
/// Puts the two drivable vehicles together: body, colliders, controller, wheels, looks and sound.
/// Each root is tagged "Player" and stands with its wheels on the ground at its origin, facing
/// +Z; move the root after building. Part names are the ones the game's scenes look up.
/// </summary>
public static class VehicleFactory
{
    public const string PlayerTag = Tags.Player;
    public const float CrateSize = 0.8f;
    public const float CrateMassKg = 40f;
    public const float CrateFriction = 0.55f;
    public const float BedFriction = 0.7f;

    private static readonly string[] WheelNames = { "wheelFL", "wheelFR", "wheelRL", "wheelRR" };

    /// <summary>
    /// The cargo truck ("truck", painted parts "truckbody1" cab, "truckbody2" bed, "truckbody3"
    /// chassis) and, beside it under the same parent, "cargo" with three loose crates
    /// "cargo1".."cargo3" that <see cref="TruckCargo"/> puts on the bed when the scene starts.
    /// </summary>
    public static SceneObject BuildTruck(Scene scene, SceneObject? parent = null, AudioClip? engineClip = null, VehicleTuning? tuning = null)
    {
        tuning ??= VehicleTunings.Truck(scene.Runtime.Log);
        var root = scene.CreateObject("truck", parent, PlayerTag);
        var body = root.AddComponent<RigidBody>();
        body.Mass = tuning.MassKg;

        // Frame with the bed floor on top, cab, and the bed's low walls the crates lean on.
        Solid(scene, root, "hullFrame", new Vector3(0f, 0.96f, 0.065f), new Vector3(2f, 0.48f, 5.83f), BedFriction);
        Solid(scene, root, "hullCab", new Vector3(0f, 1.8f, 1.8f), new Vector3(2f, 1.5f, 2f), 0.5f);
        float wallY = TruckMeshes.BedFloorHeight + TruckMeshes.BedWallHeight / 2f;
        float bedMidZ = (TruckMeshes.BedInnerBack + TruckMeshes.BedInnerFront) / 2f;
        float bedLength = TruckMeshes.BedInnerFront - TruckMeshes.BedInnerBack + 0.2f;
        Solid(scene, root, "hullWallLeft", new Vector3(-0.95f, wallY, bedMidZ), new Vector3(0.1f, TruckMeshes.BedWallHeight, bedLength), 0.5f);
        Solid(scene, root, "hullWallRight", new Vector3(0.95f, wallY, bedMidZ), new Vector3(0.1f, TruckMeshes.BedWallHeight, bedLength), 0.5f);
        Solid(scene, root, "hullWallFront", new Vector3(0f, wallY + 0.06f, TruckMeshes.BedInnerFront + 0.05f), new Vector3(1.8f, TruckMeshes.BedWallHeight + 0.12f, 0.1f), 0.5f);
        Solid(scene, root, "hullTailgate", new Vector3(0f, wallY, TruckMeshes.BedInnerBack - 0.05f), new Vector3(1.8f, TruckMeshes.BedWallHeight, 0.1f), 0.5f);

        var paint = MeshPalette.Paint(0.6f, 0.04f, 0.03f);
        Look(scene, root, "truckbody1", TruckMeshes.Cab(), TruckMeshes.CabMaterials(paint));
        Look(scene, root, "truckbody2", TruckMeshes.Bed(), TruckMeshes.BedMaterials(MeshPalette.Paint(0.6f, 0.04f, 0.03f)));
        Look(scene, root, "truckbody3", TruckMeshes.Chassis(), TruckMeshes.ChassisMaterials());
        var driver = Look(scene, root, "driver", DriverMeshes.InTruck(), DriverMeshes.Materials());
        driver.Transform.LocalPosition = TruckMeshes.DriverSeat;
        // Shut inside the cab's solid panels he is never seen, from any camera, nor is his shadow:
        // he is there for his rig, not drawn.
        driver.GetComponent<MeshRenderer>()!.Enabled = false;

        var vehicle = Controller(scene, root, tuning, WheelMeshes.Wheel(TruckMeshes.WheelRadius, TruckMeshes.WheelWidth),
            WheelMeshes.Outline(TruckMeshes.WheelRadius, TruckMeshes.WheelWidth), engineClip);
        vehicle.EngineMaxPitch = 1.7f;

        BuildCargo(scene, parent, root);
        return root;
    }

    /// <summary>
    /// The ATV ("ATV"): its model "atv" holds the painted shell "ATVbody" and fenders
    /// "ATVbody2", the rider "body" and the frame "body2".
    /// </summary>
    public static SceneObject BuildAtv(Scene scene, SceneObject? parent = null, AudioClip? engineClip = null, VehicleTuning? tuning = null)
    {
        tuning ??= VehicleTunings.Atv(scene.Runtime.Log);
        var root = scene.CreateObject("ATV", parent, PlayerTag);
        var body = root.AddComponent<RigidBody>();
        body.Mass = tuning.MassKg;

        Solid(scene, root, "hullFrame", new Vector3(0f, 0.56f, 0.02f), new Vector3(0.6f, 0.6f, 1.9f), 0.5f);
        Solid(scene, root, "hullFenders", new Vector3(0f, 0.68f, 0f), new Vector3(1.36f, 0.14f, 1.84f), 0.5f);
        // The rider sits up high: without a shape of his own the ATV would roll onto him unopposed.
        Solid(scene, root, "hullRider", new Vector3(0f, 1.2f, -0.15f), new Vector3(0.45f, 0.7f, 0.4f), 0.5f);

        var model = scene.CreateObject("atv", root);
        Look(scene, model, "ATVbody", AtvMeshes.Body(), new[] { MeshPalette.Paint(0.03f, 0.22f, 0.65f) });
        Look(scene, model, "ATVbody2", AtvMeshes.Fenders(), new[] { MeshPalette.Paint(0.03f, 0.22f, 0.65f) });
        Look(scene, model, "body2", AtvMeshes.Frame(), AtvMeshes.FrameMaterials());
        Look(scene, model, "body", DriverMeshes.OnAtv(), DriverMeshes.Materials()).Transform.LocalPosition = AtvMeshes.RiderSeat;

        var vehicle = Controller(scene, root, tuning, WheelMeshes.Wheel(AtvMeshes.WheelRadius, AtvMeshes.WheelWidth, 12),
            WheelMeshes.Outline(AtvMeshes.WheelRadius, AtvMeshes.WheelWidth, 12), engineClip);
        vehicle.EngineMinPitch = 0.8f;
        vehicle.EngineMaxPitch = 2f;
        return root;
    }

    private static VehicleController Controller(Scene scene, SceneObject root, VehicleTuning tuning, Mesh wheelMesh, Mesh wheelOutline, AudioClip? engineClip)
    {
        var vehicle = root.AddComponent<VehicleController>();
        vehicle.Tuning = tuning;
        var visuals = new Transform?[tuning.Wheels.Count];
        for (int i = 0; i < visuals.Length; i++)
        {
            var wheel = Look(scene, root, i < WheelNames.Length ? WheelNames[i] : $"wheel{i}", wheelMesh, WheelMeshes.Materials());
            wheel.GetComponent<MeshRenderer>()!.ShadowMesh = wheelOutline;
            wheel.Transform.LocalPosition = tuning.Wheels[i].Position;
            visuals[i] = wheel.Transform;
        }
        vehicle.WheelVisuals = visuals;

        var sound = scene.CreateObject("engineSound", root).AddComponent<AudioSource>();
        sound.Clip = engineClip;
        sound.Loop = true;
        sound.Volume = 0.5f;
        vehicle.EngineSound = sound;
        return vehicle;
    }

    private static void BuildCargo(Scene scene, SceneObject? parent, SceneObject truck)
    {
        var cargo = scene.CreateObject("cargo", parent);
        var load = cargo.AddComponent<TruckCargo>();
        load.Truck = truck.Transform;
        float y = TruckMeshes.BedFloorHeight + CrateSize / 2f + 0.005f;
        load.BedPositions = new[] { new Vector3(0f, y, -2.15f), new Vector3(0f, y, -1.05f), new Vector3(0f, y, 0.05f) };
        load.BedMin = new Vector3(-1.05f, TruckMeshes.BedFloorHeight - 0.2f, TruckMeshes.BedInnerBack - 0.15f);
        load.BedMax = new Vector3(1.05f, TruckMeshes.BedFloorHeight + 1.2f, TruckMeshes.BedInnerFront + 0.15f);

        var mesh = PropMeshes.Crate(CrateSize);
        var crates = new RigidBody[load.BedPositions.Length];
        for (int i = 0; i < crates.Length; i++)
        {
            var crate = scene.CreateObject($"cargo{i + 1}", cargo);
            crate.Transform.Position = truck.Transform.TransformPoint(load.BedPositions[i]);
            crate.Transform.Rotation = truck.Transform.Rotation;
            var rb = crate.AddComponent<RigidBody>();
            rb.Mass = CrateMassKg;
            var box = crate.AddComponent<BoxCollider>();
            box.Size = new Vector3(CrateSize);
            box.Friction = CrateFriction;
            var renderer = crate.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            renderer.Materials = PropMeshes.CrateMaterials();
            crates[i] = rb;
        }
        load.Crates = crates;
    }

    private static void Solid(Scene scene, SceneObject root, string name, Vector3 centre, Vector3 size, float friction)
    {
        // Course markers know the vehicle by the tag of the collider that touches them.
        var o = scene.CreateObject(name, root, PlayerTag);
        o.Transform.LocalPosition = centre;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.Friction = friction;
    }

    private static SceneObject Look(Scene scene, SceneObject parent, string name, Mesh mesh, Material[] materials)
    {
        var o = scene.CreateObject(name, parent);
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Materials = materials;
        return o;
    }
}

/*
 * Sets out a fixed view for judging rendering by eye. Build places the camera and light, then the
 * ground, vehicles, props and effects, and ends with BuildUi for the widgets. Objects get only
 * looks here, with no colliders, rigid bodies or vehicle controllers, so their positions are
 * worked out by hand to rest on one another. Solid places an object in scene coordinates, while
 * Part places one relative to its parent, so turning a vehicle's root carries its parts along.
 */
using System.Numerics;
using Ridgehaul.Content;
using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>
/// A still scene with one of everything the renderer draws: both vehicles, props, water,
/// effects and each kind of UI widget. For looking at changes to the look of the game.
/// </summary>
public static class RenderCheckScene
{
    public static void Build(Scene scene)
    {
        var camera = scene.CreateObject("camera");
        camera.AddComponent<Camera>().FieldOfView = 55f;
        camera.Transform.Position = new Vector3(-6.5f, 3.6f, 9f);
        camera.Transform.LookAt(new Vector3(1.2f, 1.1f, -0.8f));

        var light = scene.CreateObject("light").AddComponent<SceneLighting>();
        // The negative Y makes this point down from the sun towards the ground. The vector is not
        // of length 1 as written, hence the Normalize.
        light.SunDirection = Vector3.Normalize(new Vector3(0.45f, -0.8f, 0.5f));
        // The farthest tree is about 47 from the camera, so the props stay clear of the fog and
        // only distant ground and track fade.
        light.FogStart = 60f;
        light.FogEnd = 320f;

        // Flat ground never shades anything, so it stays out of the shadow map.
        Solid(scene, "ground", Box(400f, 0.2f, 400f), new[] { MeshPalette.Grass() }, new Vector3(0f, -0.1f, 0f)).GetComponent<MeshRenderer>()!.CastsShadows = false;
        // Flat layers are kept at different heights so they do not flicker against each other: the
        // grass top is at 0, the track's at 0.015 and the pond's at 0.07.
        Solid(scene, "track", Box(5f, 0.02f, 120f), new[] { MeshPalette.Dirt() }, new Vector3(1.5f, 0.005f, -20f)).GetComponent<MeshRenderer>()!.CastsShadows = false;
        var water = Solid(scene, "pond", Box(12f, 0.02f, 9f), new[] { MeshPalette.Water() }, new Vector3(-10f, 0.06f, -3f));
        water.GetComponent<MeshRenderer>()!.CastsShadows = false;

        var truck = scene.CreateObject("truck");
        truck.Transform.Position = new Vector3(0f, 0f, 0f);
        truck.Transform.EulerAngles = new Vector3(0f, 25f, 0f);
        var red = MeshPalette.Paint(0.6f, 0.04f, 0.03f);
        // Cab, bed and chassis take the default local position of zero, so their meshes must share
        // the truck's origin; only the driver, wheels and crates are offset.
        Part(scene, truck, "cab", TruckMeshes.Cab(), TruckMeshes.CabMaterials(red));
        Part(scene, truck, "bed", TruckMeshes.Bed(), TruckMeshes.BedMaterials(red));
        Part(scene, truck, "chassis", TruckMeshes.Chassis(), TruckMeshes.ChassisMaterials());
        Wheels(scene, truck, TruckMeshes.WheelCenters, WheelMeshes.Wheel(TruckMeshes.WheelRadius, TruckMeshes.WheelWidth));
        Part(scene, truck, "driver", DriverMeshes.InTruck(), DriverMeshes.Materials(), TruckMeshes.DriverSeat);
        var crate = PropMeshes.Crate(0.8f);
        // Crate meshes are 0.8 high and centred, so half of that above the bed floor sets them on
        // it.
        float crateY = TruckMeshes.BedFloorHeight + 0.4f;
        Part(scene, truck, "crate-1", crate, PropMeshes.CrateMaterials(), new Vector3(-0.45f, crateY, -0.2f));
        // Turning this crate 12° widens its reach along X from 0.4 to about 0.47, which leaves
        // under 0.03 between it and crate-1. Check that gap before changing the angle or either
        // position.
        Part(scene, truck, "crate-2", crate, PropMeshes.CrateMaterials(), new Vector3(0.45f, crateY, -0.35f), 12f);
        Part(scene, truck, "crate-3", crate, PropMeshes.CrateMaterials(), new Vector3(0f, crateY, -1.4f), -8f);

        var atv = scene.CreateObject("atv");
        atv.Transform.Position = new Vector3(2.2f, 0f, 4.2f);
        atv.Transform.EulerAngles = new Vector3(0f, -70f, 0f);
        var blue = MeshPalette.Paint(0.03f, 0.22f, 0.65f);
        Part(scene, atv, "body", AtvMeshes.Body(), new[] { blue });
        Part(scene, atv, "fenders", AtvMeshes.Fenders(), new[] { MeshPalette.Paint(0.03f, 0.22f, 0.65f) });
        Part(scene, atv, "frame", AtvMeshes.Frame(), AtvMeshes.FrameMaterials());
        Wheels(scene, atv, AtvMeshes.WheelCenters, WheelMeshes.Wheel(AtvMeshes.WheelRadius, AtvMeshes.WheelWidth, 12));
        Part(scene, atv, "rider", DriverMeshes.OnAtv(), DriverMeshes.Materials(), AtvMeshes.RiderSeat);
        var mud = scene.CreateObject("mud", atv);
        // Relative to the ATV, so the spray stays at the same place on the vehicle when its
        // position or heading is changed.
        mud.Transform.LocalPosition = new Vector3(0.5f, 0.1f, -0.6f);
        Effect(mud, "mud", new Vector4(0.3f, 0.2f, 0.1f, 1f), 0.8f, 1f);

        Solid(scene, "barrel", PropMeshes.Barrel(), PropMeshes.ExplosiveBarrelMaterials(), new Vector3(-1.8f, 0.45f, 3.6f));
        var blast = scene.CreateObject("blast");
        blast.Transform.Position = new Vector3(9f, 0.5f, -12f);
        Effect(blast, "explosion", new Vector4(1f, 0.6f, 0.2f, 1f), 1f, 1.2f);

        var coin = PropMeshes.Coin();
        // The coins recede in a line while each turns 25° further, which shows the same mesh at
        // several angles to the light: coin-0 is at yaw 60°, coin-3 at 135°. One sparkle, on the
        // first, is enough to show the effect.
        for (int i = 0; i < 4; i++)
        {
            var c = Solid(scene, $"coin-{i}", coin, PropMeshes.CoinMaterials(), new Vector3(-3.2f - i * 0.4f, 1.1f, 2.5f - i * 2.4f));
            c.Transform.EulerAngles = new Vector3(0f, 60f + i * 25f, 0f);
            if (i == 0) Effect(scene.CreateObject("sparkle", c), "coinsparkle", new Vector4(1f, 0.85f, 0.3f, 1f), 1.2f, 1f);
        }

        var arrow = Solid(scene, "arrow", PropMeshes.Arrow(), new[] { MeshPalette.Arrow() }, new Vector3(0.3f, 3.1f, 0.6f));
        arrow.Transform.EulerAngles = new Vector3(20f, 230f, 0f);

        Solid(scene, "gate", PropMeshes.CheckpointGate(), PropMeshes.CheckpointGateMaterials(new Vector3(0.9f, 0.9f, 0.9f)), new Vector3(1.5f, 0f, -15f));
        var ring = scene.CreateObject("gate-effect");
        // Same position as the gate, held on a separate object; move both together.
        ring.Transform.Position = new Vector3(1.5f, 0f, -15f);
        Effect(ring, "checkpoint", new Vector4(0.3f, 1f, 0.45f, 1f), 1f, 1.6f);

        var cannon = Solid(scene, "cannon", CannonMeshes.Carriage(), CannonMeshes.CarriageMaterials(), new Vector3(-8f, 0f, -9f));
        cannon.Transform.EulerAngles = new Vector3(0f, 50f, 0f);
        var barrelPart = Part(scene, cannon, "cannon-barrel", CannonMeshes.Barrel(), CannonMeshes.BarrelMaterials(), CannonMeshes.Pivot);
        // Part sets only yaw, so the barrel's pitch is applied afterwards. This assignment
        // replaces all three angles, and the barrel then turns about the carriage's pivot.
        barrelPart.Transform.LocalEulerAngles = new Vector3(-12f, 0f, 0f);

        var tree = NatureMeshes.Tree();
        var trees = new[] { new Vector3(-14f, 0, -18f), new Vector3(-19f, 0, -8f), new Vector3(12f, 0, -24f), new Vector3(15f, 0, -6f), new Vector3(6f, 0, -34f), new Vector3(-8f, 0, -38f), new Vector3(22f, 0, -16f), new Vector3(-24f, 0, 4f) };
        for (int i = 0; i < trees.Length; i++)
        {
            var t = Solid(scene, $"tree-{i}", tree, NatureMeshes.TreeMaterials(), trees[i]);
            // Sizes cycle through 1, 1.15 and 1.3 on all axes, so one shared mesh does not look
            // like the same tree repeated.
            t.Transform.LocalScale = new Vector3(1f + 0.15f * (i % 3));
        }
        for (int i = 0; i < 5; i++)
        {
            // Each rock asks for its own mesh, with numbers 1 to 5, where the trees share one. Odd
            // rocks sit 3 further back, so the row zigzags: z is -2, -5, -2, -5, -2.
            var r = Solid(scene, $"rock-{i}", NatureMeshes.Rock((uint)i + 1), new[] { MeshPalette.Stone() }, new Vector3(8f + i * 1.9f, 0f, -2f - (i % 2) * 3f));
            r.Transform.LocalScale = new Vector3(0.8f + 0.3f * (i % 3));
            r.Transform.EulerAngles = new Vector3(0f, i * 47f, 0f);
        }

        BuildUi(scene);
    }

    /// <summary>
    /// Builds a HUD of fixed sample values; nothing updates them. Widgets hang from the canvas or
    /// from a panel, and a child's offsets are relative to its parent, so moving a panel moves its
    /// contents.
    /// </summary>
    private static void BuildUi(Scene scene)
    {
        var canvas = scene.CreateObject("hud");
        canvas.AddComponent<Canvas>();

        var panel = MenuUi.Rect(scene, canvas, "panel", new Vector2(0f, 0f), new Vector2(180f, 64f), new Vector2(320f, 88f));
        panel.AddComponent<Panel>();
        var title = MenuUi.Rect(scene, panel, "title", new Vector2(0f, 0f), new Vector2(170f, 26f), new Vector2(300f, 40f));
        var titleText = title.AddComponent<Text>();
        titleText.Value = "Level 3 — Quarry Run";
        titleText.FontSize = 26f;
        titleText.Align = TextAlign.Left;
        var sub = MenuUi.Rect(scene, panel, "time", new Vector2(0f, 0f), new Vector2(170f, 62f), new Vector2(300f, 30f));
        var subText = sub.AddComponent<Text>();
        subText.Value = "Time 01:23.4   Coins 12";
        subText.FontSize = 20f;
        subText.Color = new Vector4(1f, 0.85f, 0.35f, 1f);
        subText.Align = TextAlign.Left;

        // Anchored at the far corner of the canvas, so the offsets are negative to bring the
        // button back into view. The volume panel below does the same on Y only.
        var button = MenuUi.Rect(scene, canvas, "go", new Vector2(1f, 1f), new Vector2(-140f, -70f), new Vector2(220f, 72f));
        button.AddComponent<Button>();
        // Centred on the button with no offset and given the same size, so the caption sits in the
        // middle; change both sizes together.
        var label = MenuUi.Rect(scene, button, "label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220f, 72f));
        var labelText = label.AddComponent<Text>();
        labelText.Value = "DRIVE";
        labelText.FontSize = 34f;

        var sliderBack = MenuUi.Rect(scene, canvas, "volume-panel", new Vector2(0f, 1f), new Vector2(190f, -60f), new Vector2(340f, 76f));
        sliderBack.AddComponent<Panel>();
        var sliderLabel = MenuUi.Rect(scene, sliderBack, "volume-label", new Vector2(0f, 0.5f), new Vector2(70f, 0f), new Vector2(110f, 30f));
        var sliderText = sliderLabel.AddComponent<Text>();
        sliderText.Value = "Music";
        sliderText.FontSize = 22f;
        sliderText.Align = TextAlign.Left;
        var slider = MenuUi.Rect(scene, sliderBack, "volume", new Vector2(0f, 0.5f), new Vector2(215f, 0f), new Vector2(190f, 30f));
        // Sets the slider partway along without raising a change event, so the sample value is
        // only shown.
        slider.AddComponent<Slider>().SetValueWithoutNotify(0.65f);

        var hint = MenuUi.Rect(scene, canvas, "hint", new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(600f, 40f));
        var hintText = hint.AddComponent<Text>();
        hintText.Value = "Keep the crates on the bed!";
        hintText.FontSize = 30f;
    }

    /// <summary>
    /// Centred on the origin, so callers offset Y by half the height: the ground, 0.2 thick, is
    /// placed at -0.1 to bring its top to 0.
    /// </summary>
    private static Mesh Box(float x, float y, float z)
    {
        var b = new MeshBuilder("box");
        b.AddBox(Vector3.Zero, new Vector3(x, y, z));
        return b.Build();
    }

    /// <summary>
    /// Returns the object so callers can add a turn, a scale or a shadow setting, none of which is
    /// set here.
    /// </summary>
    private static SceneObject Solid(Scene scene, string name, Mesh mesh, Material[] materials, Vector3 position)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = position;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Materials = materials;
        return o;
    }

    /// <summary>
    /// Position and yaw are in the parent's space, and when left out the part sits at the parent's
    /// origin, unturned. The parent's own rotation is applied on top: crate-2, at yaw 12° on a
    /// truck turned 25°, ends up at 37°.
    /// </summary>
    private static SceneObject Part(Scene scene, SceneObject parent, string name, Mesh mesh, Material[] materials, Vector3 local = default, float yaw = 0f)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.LocalPosition = local;
        o.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Materials = materials;
        return o;
    }

    /// <summary>
    /// One mesh serves all of a vehicle's wheels, and the centres are in the vehicle's own space.
    /// An empty array adds none.
    /// </summary>
    private static void Wheels(Scene scene, SceneObject vehicle, Vector3[] centers, Mesh wheel)
    {
        for (int i = 0; i < centers.Length; i++)
            Part(scene, vehicle, $"wheel-{i}", wheel, WheelMeshes.Materials(), centers[i]);
    }

    private static void Effect(SceneObject o, string effect, Vector4 color, float size, float duration)
    {
        var p = o.AddComponent<ParticleSystem>();
        p.Effect = effect;
        p.Color = color;
        p.Size = size;
        p.DurationSeconds = duration;
        // Looping keeps each effect in view however long the scene is watched; played once, the
        // blast would be over after its 1.2 seconds.
        p.Loop = true;
        p.PlayOnEnable = true;
    }
}

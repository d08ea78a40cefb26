/*
 * Tests BackdropPlan, which decides whether a kept picture of the still scenery can be reused and
 * which pixel boxes must be redrawn over it. Garage wraps a small world and replays the planning
 * steps for a frame: step the world, Begin with the view and light, Add each drawable renderer,
 * then read the key or the moving boxes. One group of tests changes a single thing and compares
 * keys before and after. The other projects model corners and shadow points to pixels on its own
 * and checks them against the boxes. Null boxes mean the whole picture must be drawn, while an
 * empty list means nothing moves.
 */
using System.Numerics;
using Ridgehaul.Platform;
using Ridgehaul.Platform.Tests.Core;

namespace Ridgehaul.Platform.Tests.Window;

/// <summary>
/// A garage-like view: a floor and a back wall kept as the backdrop, a box on them that turns.
/// The kept picture must be drawn again whenever anything it shows changes, and the box a redraw
/// covers must hold the moving box and its shadow on the floor.
/// </summary>
public class BackdropPlanTests
{
    private const int Width = 1280, Height = 720;
    /// <summary>
    /// Points the way the light travels, so its Y is negative. The shadow arithmetic in AssertHeld
    /// divides by -Sun.Y and relies on that.
    /// </summary>
    private static readonly Vector3 Sun = Vector3.Normalize(new Vector3(-0.35f, -0.85f, 0.4f));

    private sealed class Garage : IDisposable
    {
        public readonly CoreWorld World = new(Build);
        public readonly BackdropPlan Plan = new();
        public RenderQuality Quality = RenderQuality.ForLevel(5);
        /// <summary>
        /// Window and target sizes are separate fields so that a test can change one and leave the
        /// other. The projection below keeps using the constants, so these affect the key only.
        /// </summary>
        public int WindowWidth = Width, WindowHeight = Height, TargetWidth = Width, TargetHeight = Height;

        public Camera Camera => World.Obj("camera").GetComponent<Camera>()!;
        public SceneLighting Light => World.Obj("light").GetComponent<SceneLighting>()!;
        public MeshRenderer Renderer(string name) => World.Obj(name).GetComponent<MeshRenderer>()!;

        /// <summary>Plans the frame as the renderer would, with each mesh standing for its uploaded parts.</summary>
        public int Key()
        {
            // The world is stepped first, so that changes a test has just made to objects are in
            // place when the plan reads them.
            World.Step();
            // Begin comes before any Add, and the key is read only after the last Add, since it
            // has to cover the view settings as well as every still part.
            Plan.Begin(Camera, Light, Quality, 1024, WindowWidth, WindowHeight, TargetWidth, TargetHeight);
            // Disabled and meshless renderers never reach the plan, which is how switching the
            // wall off can change the key.
            foreach (var r in World.Runtime.Rendering.Renderers)
                if (r.Enabled && r.Mesh != null) Plan.Add(r, r.Mesh, r.Transform.WorldMatrix);
            return Plan.Key;
        }

        /// <summary>
        /// View comes before projection because System.Numerics multiplies row vectors from the
        /// left. The cast to float matters too: 1280 / 720 in integers would give an aspect ratio
        /// of 1.
        /// </summary>
        public Matrix4x4 ViewProjection =>
            ViewMath.View(Camera.Transform.Position, Camera.Transform.Rotation) * ViewMath.Perspective(Camera.FieldOfView, (float)Width / Height, Camera.Near, Camera.Far);

        public IReadOnlyList<(int X, int Y, int Width, int Height)>? Boxes(bool shadows = true)
        {
            // Called for its side effect: the boxes are worked out from the renderers this
            // planning pass adds.
            Key();
            // The null-conditional keeps null apart from an empty list, a difference the tests
            // below depend on.
            return Plan.MovingBoxes(Vector3.Normalize(Light.SunDirection), shadows, ViewProjection, Width, Height)?.ToList();
        }

        /// <summary>
        /// For scenes with one moving thing: fails on null, on no box and on more than one.
        /// </summary>
        public (int X, int Y, int Width, int Height) Box(bool shadows = true) =>
            Assert.Single(Boxes(shadows) ?? throw new Xunit.Sdk.XunitException("no boxes"));

        /// <summary>Asserts that the model's corners, and where the sun through them meets the floor (y = -0.2), are in one of the boxes.</summary>
        public void AssertHeld(string model, Vector3 half, IReadOnlyList<(int X, int Y, int Width, int Height)> boxes)
        {
            // Edges count as inside, and a point may lie in any of the boxes, not in one chosen
            // for its model.
            bool Inside(Vector2 p) => boxes.Any(b => p.X >= b.X && p.X <= b.X + b.Width && p.Y >= b.Y && p.Y <= b.Y + b.Height);
            var world = World.Obj(model).Transform.WorldMatrix;
            foreach (var x in new[] { -half.X, half.X })
                foreach (var y in new[] { -half.Y, half.Y })
                    foreach (var z in new[] { -half.Z, half.Z })
                    {
                        // The corner is turned with the model before projecting, so the check
                        // follows its real outline.
                        var corner = Vector3.Transform(new Vector3(x, y, z), world);
                        Assert.True(Inside(Pixel(corner)), $"{model} corner {corner} at {Pixel(corner)} is outside {string.Join(", ", boxes)}");
                        // Follows the sun from the corner down to y = -0.2, the floor's top
                        // (centre -0.3 plus half of 0.2). A corner at y = 2 is 2.2 above it, so
                        // its shadow lands about 0.91 towards negative x and 1.04 towards positive
                        // z.
                        var onFloor = corner + Sun * ((corner.Y + 0.2f) / -Sun.Y);
                        Assert.True(Inside(Pixel(onFloor)), $"{model} shadow point {onFloor} at {Pixel(onFloor)} is outside {string.Join(", ", boxes)}");
                    }
        }

        /// <summary>Adds another turning box to the scene.</summary>
        public void AddModel(string name, Vector3 at, Vector3 size) => BackdropPlanTests.Box(World.Runtime.ActiveScene, name, at, size, backdrop: false);

        /// <summary>Where a world point lands in the picture, in OpenGL's pixels from the bottom left.</summary>
        public Vector2 Pixel(Vector3 world)
        {
            // Dividing by W only gives a meaningful pixel for points in front of the camera, so
            // AssertHeld must not be used on a model that reaches behind it.
            var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjection);
            // Maps -1..1 to the picture size: a point in the middle of the view has 0 for both and
            // lands at (640, 360).
            return new Vector2((clip.X / clip.W * 0.5f + 0.5f) * Width, (clip.Y / clip.W * 0.5f + 0.5f) * Height);
        }

        public void Dispose() => World.Dispose();
    }

    private static void Build(Scene scene)
    {
        // The object names given here are the keys by which Garage and the tests look things up.
        var camera = scene.CreateObject("camera");
        camera.AddComponent<Camera>().FieldOfView = 40f;
        camera.Transform.Position = new Vector3(0f, 5f, -12.7f);
        camera.Transform.LookAt(new Vector3(0f, 1.3f, 0f));
        var light = scene.CreateObject("light").AddComponent<SceneLighting>();
        light.SunDirection = Sun;
        Box(scene, "floor", new Vector3(0f, -0.3f, 0f), new Vector3(80f, 0.2f, 80f), backdrop: true);
        Box(scene, "wall", new Vector3(0f, 6f, 9f), new Vector3(80f, 12.6f, 0.4f), backdrop: true);
        Box(scene, "model", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 2f), backdrop: false);
    }

    /// <summary>
    /// Shared by Build and AddModel. Every call makes its own mesh and material, so editing one
    /// object's material in place leaves the others alone.
    /// </summary>
    private static void Box(Scene scene, string name, Vector3 at, Vector3 size, bool backdrop)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = at;
        var r = o.AddComponent<MeshRenderer>();
        var half = size * 0.5f;
        // The plan reads only the bounds; two corners are enough of a mesh.
        r.Mesh = new Mesh(name, new[] { -half, half }, new[] { Vector3.UnitY, Vector3.UnitY }, new[] { new[] { 0, 1, 0 } });
        r.Materials = new[] { new Material(name, new Vector4(0.5f, 0.5f, 0.5f, 1f)) };
        r.Backdrop = backdrop;
    }

    /// <summary>
    /// Each name must have a matching case in the switch below; a name without one throws.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "floor moves", "wall repainted", "wall colour edited", "wall switched off", "floor mesh replaced", "floor stops casting shadows",
        "camera moves", "camera turns", "field of view", "background", "sun turns", "fog", "window resized", "render scale", "quality",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_kept_picture_goes_stale_when_anything_it_shows_changes(string change)
    {
        using var g = new Garage();
        int before = g.Key();
        // Planning again with nothing changed must give the same key. Without this check, a key
        // that differed every frame would pass the inequality at the end.
        Assert.Equal(before, g.Key());
        switch (change)
        {
            case "floor moves": g.World.Obj("floor").Transform.Position += new Vector3(0f, 0f, 0.01f); break;
            // The new material has the same colour as the old one, so comparing colours alone
            // would not notice the swap.
            case "wall repainted": g.Renderer("wall").Materials = new[] { new Material("other", new Vector4(0.5f, 0.5f, 0.5f, 1f)) }; break;
            // The opposite case: the material object stays the same and only its colour is edited,
            // so comparing references would not notice.
            case "wall colour edited": g.Renderer("wall").SharedMaterials[0].Color = new Vector4(0.5f, 0.2f, 0.2f, 1f); break;
            case "wall switched off": g.Renderer("wall").Enabled = false; break;
            case "floor mesh replaced": g.Renderer("floor").Mesh = new Mesh("new", new[] { -Vector3.One, Vector3.One }, new[] { Vector3.UnitY, Vector3.UnitY }, new[] { new[] { 0, 1, 0 } }); break;
            case "floor stops casting shadows": g.Renderer("floor").CastsShadows = false; break;
            case "camera moves": g.Camera.Transform.Position += new Vector3(0.01f, 0f, 0f); break;
            case "camera turns": g.Camera.Transform.LookAt(new Vector3(0.1f, 1.3f, 0f)); break;
            case "field of view": g.Camera.FieldOfView = 41f; break;
            case "background": g.Camera.Background = new Vector4(0f, 0f, 0f, 1f); break;
            case "sun turns": g.Light.SunDirection = Vector3.Normalize(new Vector3(-0.3f, -0.85f, 0.4f)); break;
            case "fog": g.Light.FogEnd = 300f; break;
            // Only the window size changes here and only the target size in the next case, so the
            // key has to depend on both.
            case "window resized": g.WindowWidth = 1281; break;
            case "render scale": (g.TargetWidth, g.TargetHeight) = SceneRenderer.TargetSize(Width, Height, 75); break;
            case "quality": g.Quality = RenderQuality.ForLevel(4); break;
            default: throw new ArgumentException(change);
        }
        Assert.NotEqual(before, g.Key());
    }

    [Fact]
    public void The_kept_picture_stays_while_only_the_model_moves_and_turns()
    {
        using var g = new Garage();
        int before = g.Key();
        var model = g.World.Obj("model").Transform;
        model.EulerAngles = new Vector3(0f, 40f, 0f);
        model.Position += new Vector3(0.3f, 0f, 0f);
        // A moving renderer's material must stay out of the key just as its placement does, or
        // repainting the model would redraw the backdrop.
        g.Renderer("model").Materials = new[] { new Material("paint", new Vector4(1f, 0f, 0f, 1f)) };
        Assert.Equal(before, g.Key());
        // The floor and the wall; the model is not counted as still.
        Assert.Equal(2, g.Plan.StillCount);
    }

    [Fact]
    public void The_redrawn_box_holds_the_model_and_its_shadow_and_little_else()
    {
        using var g = new Garage();
        g.World.Obj("model").Transform.EulerAngles = new Vector3(0f, 30f, 0f);
        var box = g.Box();
        g.AssertHeld("model", new Vector3(2f, 1f, 1f), new[] { box });
        // A third of the picture is 307,200 pixels. Without this limit, a box covering the whole
        // picture would pass the check above.
        Assert.True(box.Width * box.Height < Width * Height / 3, $"the box {box} is most of the picture");

        // Without shadows only the model itself is redrawn.
        var bare = g.Box(shadows: false);
        Assert.True(bare.Width * bare.Height < box.Width * box.Height, $"{bare} is not smaller than {box}");

        // The turned model's own corners bound it, not a box round it: turned a quarter more, the
        // box is about as large, where a box round the turned one would grow by about half.
        g.World.Obj("model").Transform.EulerAngles = new Vector3(0f, 0f, 0f);
        // Turned by 30 degrees, the 4 by 2 model is about 4 cos 30 + 2 sin 30 = 4.46 wide against
        // 4 straight on, some 12% more before perspective, which leaves room under the 1.3 limit.
        var straight = g.Box(shadows: false);
        Assert.True(bare.Width < straight.Width * 1.3f, $"turned {bare} against straight {straight}");
    }

    [Fact]
    public void Models_apart_get_a_box_each_and_the_boxes_never_overlap()
    {
        using var g = new Garage();
        var half = new Vector3(0.6f, 0.5f, 0.6f);
        g.World.Obj("model").Transform.Position = new Vector3(-4f, 1f, 0f);
        g.AddModel("right", new Vector3(4.5f, 0.5f, 0f), half * 2f);
        // The model spans x from -6 to -2 and the other box from 3.9 to 5.1, so there is a wide
        // gap between them.
        var two = g.Boxes()!;
        Assert.Equal(2, two.Count);
        g.AssertHeld("model", new Vector3(2f, 1f, 1f), two);
        g.AssertHeld("right", half, two);
        AssertApart(two);

        // Brought together, they share one box.
        g.World.Obj("right").Transform.Position = new Vector3(-2f, 0.5f, 0f);
        // Moved to x = -2, the second box spans -2.6 to -1.4 and cuts into the model, so two
        // separate boxes could not both hold their contents without overlapping.
        var one = g.Boxes()!;
        Assert.Single(one);
        g.AssertHeld("right", half, one);

        // Many small models scattered: a few boxes, still apart and still holding every one.
        for (int i = 0; i < 8; i++) g.AddModel($"small-{i}", new Vector3(-6f + i * 1.7f, 0.3f, 3f * (i % 2)), half);
        var many = g.Boxes()!;
        // Ten moving things must be merged into at most four boxes.
        Assert.InRange(many.Count, 1, 4);
        AssertApart(many);
        // The small models were added with half as their full size, so their half extents are half
        // of that again.
        for (int i = 0; i < 8; i++) g.AssertHeld($"small-{i}", half * 0.5f, many);
    }

    private static void AssertApart(IReadOnlyList<(int X, int Y, int Width, int Height)> boxes)
    {
        for (int i = 0; i < boxes.Count; i++)
            for (int j = i + 1; j < boxes.Count; j++)
            {
                var (a, b) = (boxes[i], boxes[j]);
                // Strict comparisons let boxes share an edge: one ending at x = 10 and one
                // starting there do not overlap.
                bool overlap = a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
                Assert.False(overlap, $"{a} and {b} overlap: the UI would be drawn twice where they do");
            }
    }

    [Fact]
    public void Without_a_bounded_box_the_whole_picture_is_drawn()
    {
        using var g = new Garage();
        // With the only moving thing off, the answer is an empty list, not null: the kept picture
        // is enough by itself.
        g.Renderer("model").Enabled = false;
        Assert.Empty(g.Boxes()!);
        g.Renderer("model").Enabled = true;

        // A sun at the horizon throws shadows that could fall anywhere.
        g.Light.SunDirection = Vector3.Normalize(new Vector3(1f, -0.01f, 0f));
        // The sun drops only 0.01 for each unit it travels sideways, so a corner 2.2 above the
        // floor would throw its shadow 220 units away.
        Assert.Null(g.Boxes());
        g.Light.SunDirection = Sun;
        // Getting boxes again with the normal sun shows that the low sun alone caused the null.
        Assert.NotNull(g.Boxes());

        // The model reaching behind the camera.
        g.World.Obj("model").Transform.Position = g.Camera.Transform.Position - new Vector3(0f, 1f, 1f);
        // The model now spans z from -14.7 to -12.7 with the camera at -12.7, so some corners lie
        // behind the eye and have no usable pixel.
        Assert.Null(g.Boxes());

        // No backdrop at all.
        g.Renderer("floor").Backdrop = false;
        g.Renderer("wall").Backdrop = false;
        // Back in plain view, so that only the missing backdrop can explain the null.
        g.World.Obj("model").Transform.Position = Vector3.Zero;
        Assert.Null(g.Boxes());
    }

    [Fact]
    public void A_see_through_backdrop_part_is_drawn_with_the_moving_things()
    {
        using var g = new Garage();
        g.Renderer("wall").Materials = new[] { new Material("glass", new Vector4(0.5f, 0.6f, 0.7f, 0.5f)) };
        // StillCount is filled in by planning, so a frame has to be planned before it is read.
        g.Key();
        // An alpha of 0.5 takes the wall out of the still parts even though its Backdrop flag is
        // still set, leaving only the floor.
        Assert.Equal(1, g.Plan.StillCount);
        Assert.False(BackdropPlan.Holds(g.Renderer("wall")));
        Assert.True(BackdropPlan.Holds(g.Renderer("floor")));
    }
}

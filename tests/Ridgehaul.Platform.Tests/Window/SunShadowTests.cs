using System.Numerics;
using Ridgehaul.Platform;
using StbImageSharp;
using Xunit.Abstractions;

namespace Ridgehaul.Platform.Tests.Window;

/// <summary>
/// The sun's shadows in the real window: what stands still is kept in a shadow map drawn once, so a
/// box that stood long enough to be kept there and then jumps must take its shadow along.
/// </summary>
// One window a process at a time: the window library keeps a single one.
[Collection("Window")]
public class SunShadowTests
{
    private const int MoveAtFrame = 50, ShotAtFrame = 56;
    private static readonly Vector3 From = new(-4f, 0.8f, 0f), To = new(3f, 0.8f, 0f);

    private readonly ITestOutputHelper _output;

    public SunShadowTests(ITestOutputHelper output) => _output = output;

    /// <summary>
    /// Turns a second box every frame, so every frame is drawn; moves the first box once it has
    /// stood still long enough to be kept (unless told to stay put), shoots a frame a little later, then quits.
    /// </summary>
    private sealed class Script : Behaviour
    {
        private int _frames;
        public bool SwitchOff, StayPut, Jiggle, Moved, Shot;

        protected override void OnFrame()
        {
            _frames++;
            Owner.Scene!.Find("spinner")!.Transform.EulerAngles = new Vector3(0f, _frames * 3f, 0f);
            // A centimetre to and fro every frame: the box never settles into the kept map.
            if (Jiggle) Owner.Scene!.Find("box")!.Transform.Position = From + new Vector3(0f, 0f, _frames % 2 * 0.01f);
            if (_frames == MoveAtFrame && !StayPut)
            {
                var box = Owner.Scene!.Find("box")!;
                if (SwitchOff) box.GetComponent<MeshRenderer>()!.Enabled = false;
                else box.Transform.Position = To;
                Moved = true;
            }
            if (_frames == ShotAtFrame)
            {
                Runtime.Input.ScreenshotPressed = true;
                Shot = true;
            }
            if (_frames == ShotAtFrame + 2) Runtime.RequestQuit();
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_kept_shadow_follows_its_caster_when_it_moves_or_is_switched_off(bool switchOff)
    {
        if (WindowTestSupport.NoDisplay(_output)) return;

        var (script, image) = Shoot(script => script.SwitchOff = switchOff);
        Assert.True(script.Moved, "the window closed before the box moved");
        // The sun shines towards +X and down, so a box's shadow lies on the ground just past it.
        float oldShadow = Brightness(image, ScreenOf(From + new Vector3(1.7f, -0.8f, 0f), image));
        float newShadow = Brightness(image, ScreenOf(To + new Vector3(1.7f, -0.8f, 0f), image));
        float openGround = Brightness(image, ScreenOf(new Vector3(-0.5f, 0f, 3f), image));
        _output.WriteLine($"ground past the old place {oldShadow:0}, past the new place {newShadow:0}, open ground {openGround:0}");
        if (!switchOff) Assert.True(newShadow < openGround * 0.8f, "the box's shadow is missing at its new place");
        Assert.True(oldShadow > openGround * 0.9f, "the box's shadow was left behind where it stood");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_shadow_mesh_casts_in_place_of_the_drawn_one_kept_or_moving(bool jiggle)
    {
        if (WindowTestSupport.NoDisplay(_output)) return;

        var (_, image) = Shoot(script =>
        {
            script.StayPut = true;
            script.Jiggle = jiggle;
            // A sliver to draw, the whole box to cast: only the shadow mesh can shade the ground past it.
            var box = script.Owner.Scene!.Find("box")!.GetComponent<MeshRenderer>()!;
            box.ShadowMesh = box.Mesh;
            box.Mesh = WindowTestSupport.Box(new Vector3(0.05f));
        });
        float shadow = Brightness(image, ScreenOf(From + new Vector3(1.7f, -0.8f, 0f), image));
        float openGround = Brightness(image, ScreenOf(new Vector3(-0.5f, 0f, 3f), image));
        _output.WriteLine($"ground past the box {shadow:0}, open ground {openGround:0}");
        Assert.True(shadow < openGround * 0.8f, "the shadow mesh cast no shadow");
    }

    /// <summary>Runs the scene with shadows on, set up further by <paramref name="arrange"/>, and reads back the frame it shoots.</summary>
    private (Script Script, ImageResult Image) Shoot(Action<Script> arrange)
    {
        string dir = WindowTestSupport.ScratchFolder("shadow");
        var log = new MemoryLog();
        using var runtime = new Runtime(new PlatformServices(log));
        runtime.Services.Screenshots.Folder = dir;
        runtime.Services.Settings.Graphics.Shadows = true;
        Script? script = null;
        runtime.Scenes.Register("Shadow", 0, scene =>
        {
            script = BuildScene(scene);
            arrange(script);
        });
        runtime.Scenes.Load("Shadow");
        try
        {
            new WindowHost().Run(runtime, new WindowOptions { Width = 640, Height = 360, QuitAfterSeconds = 60f, Bench = true });
            foreach (var line in log.Lines) _output.WriteLine(line);
            Assert.True(script!.Shot, "the window closed before the frame was shot");
            var shot = Assert.Single(Directory.GetFiles(dir, "*.png"));
            return (script, ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    private static Camera? _camera;

    private static Script BuildScene(Scene scene)
    {
        var camera = scene.CreateObject("camera");
        _camera = camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 14f, -9f);
        camera.Transform.LookAt(Vector3.Zero);
        var light = scene.CreateObject("light").AddComponent<SceneLighting>();
        light.SunDirection = Vector3.Normalize(new Vector3(1f, -1f, 0f));

        WindowTestSupport.GreyGround(scene, 20f).CastsShadows = false;

        var box = scene.CreateObject("box");
        box.Transform.Position = From;
        var boxRenderer = box.AddComponent<MeshRenderer>();
        boxRenderer.Mesh = WindowTestSupport.Box(new Vector3(0.8f));
        boxRenderer.Materials = new[] { new Material("box", new Vector4(0.1f, 0.1f, 0.8f, 1f)) };
        var spinner = scene.CreateObject("spinner");
        spinner.Transform.Position = new Vector3(-1f, 0.8f, -5f);
        spinner.AddComponent<MeshRenderer>().Mesh = WindowTestSupport.Box(new Vector3(0.8f));
        return scene.CreateObject("script").AddComponent<Script>();
    }

    /// <summary>Where a point shows on screen, seen by the scene's camera.</summary>
    private static (int X, int Y) ScreenOf(Vector3 world, ImageResult image)
    {
        var camera = _camera!;
        var view = ViewMath.View(camera.Transform.Position, camera.Transform.Rotation);
        var projection = ViewMath.Perspective(camera.FieldOfView, (float)image.Width / image.Height, camera.Near, camera.Far);
        var clip = Vector4.Transform(new Vector4(world, 1f), view * projection);
        float x = (clip.X / clip.W * 0.5f + 0.5f) * image.Width;
        float y = (0.5f - clip.Y / clip.W * 0.5f) * image.Height;
        return ((int)x, (int)y);
    }

    /// <summary>The mean of r+g+b over a 9x9 patch.</summary>
    private static float Brightness(ImageResult image, (int X, int Y) at)
    {
        float sum = 0f;
        int n = 0;
        for (int y = at.Y - 4; y <= at.Y + 4; y++)
            for (int x = at.X - 4; x <= at.X + 4; x++)
            {
                if (x < 0 || y < 0 || x >= image.Width || y >= image.Height) continue;
                int i = (y * image.Width + x) * 3;
                sum += image.Data[i] + image.Data[i + 1] + image.Data[i + 2];
                n++;
            }
        Assert.True(n > 0, $"the patch at {at} is off the screen");
        return sum / n;
    }
}

using System.Numerics;
using Ridgehaul.Platform;
using StbImageSharp;
using Xunit.Abstractions;

namespace Ridgehaul.Platform.Tests.Window;

/// <summary>
/// Opens the real window on a still view with a kept backdrop: a grey floor and a green block,
/// and a red block turning on them. The green block is moved from the left to the right while the
/// window runs, so a kept picture that was not drawn again would still show it on the left.
/// </summary>
// One window a process at a time: the window library keeps a single one.
[Collection("Window")]
public class WindowBackdropTests
{
    private readonly ITestOutputHelper _output;

    public WindowBackdropTests(ITestOutputHelper output) => _output = output;

    private sealed class Turn : Behaviour
    {
        protected override void OnFrame() => Transform.Rotate(Vector3.UnitY, 90f * Runtime.Time.RealDeltaTime);
    }

    /// <summary>
    /// Moves its object to the right once the window has drawn a while, shoots a frame a little
    /// later and quits: counted in frames, so a slow machine only makes it take longer.
    /// </summary>
    private sealed class MoveLater : Behaviour
    {
        private int _frames;

        protected override void OnFrame()
        {
            _frames++;
            if (_frames == 20) Transform.Position = new Vector3(2.6f, 0f, 0f);
            if (_frames == 26) Runtime.Input.ScreenshotPressed = true;
            if (_frames == 28) Runtime.RequestQuit();
        }
    }

    [Theory]
    [InlineData(100)]
    [InlineData(50)]
    public void A_backdrop_object_that_moves_is_drawn_where_it_went(int renderScale)
    {
        if (WindowTestSupport.NoDisplay(_output)) return;

        string dir = WindowTestSupport.ScratchFolder("backdrop");
        var log = new MemoryLog();
        using var runtime = new Runtime(new PlatformServices(log));
        runtime.Services.Screenshots.Folder = dir;
        runtime.Services.Settings.Graphics.RenderScalePercent = renderScale;
        runtime.Scenes.Register("Backdrop", 0, BuildScene);
        runtime.Scenes.Load("Backdrop");
        try
        {
            var stats = new WindowHost().Run(runtime, new WindowOptions
            {
                Width = 640,
                Height = 360,
                QuitAfterSeconds = 60f,
                Bench = true,
            });
            foreach (var line in log.Lines) _output.WriteLine(line);
            _output.WriteLine($"frames: {stats}");

            // Only a software rasteriser keeps the backdrop; there it must have been drawn again after the move.
            if (log.Lines.Any(l => l.Contains("drawing is handed over in slices")))
                Assert.True(log.Lines.Count(l => l.Contains("Backdrop kept: 2 still renderers")) >= 2, "the backdrop was not kept, or not drawn again when the green block moved");

            var shot = Assert.Single(Directory.GetFiles(dir, "*.png"));
            var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
            int red = 0, greenRight = 0, greenLeft = 0;
            for (int y = 0; y < image.Height; y++)
                for (int x = 0; x < image.Width; x++)
                {
                    int i = (y * image.Width + x) * 3;
                    int r = image.Data[i], g = image.Data[i + 1], b = image.Data[i + 2];
                    if (r > 110 && g < 70 && b < 70) red++;
                    if (g > 110 && r < 70 && b < 70) { if (x > image.Width / 2) greenRight++; else greenLeft++; }
                }
            _output.WriteLine($"red {red}, green right {greenRight} / left {greenLeft}");
            Assert.True(red > 2000, "the turning red block is missing");
            Assert.True(greenRight > 500, "the green block is missing from where it moved to");
            Assert.True(greenLeft < 50, $"the green block still shows where it was: {greenLeft} pixels");
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    private sealed class Rock : Behaviour
    {
        private int _frames;

        protected override void OnFrame() => Transform.EulerAngles = new Vector3(0f, ++_frames % 2 * 20f, 0f);
    }

    /// <summary>Shoots frames 2 and 6, repaints the panel at frame 8, shoots frame 14 and quits.</summary>
    private sealed class ShootAndRepaint : Behaviour
    {
        private int _frames;

        protected override void OnFrame()
        {
            _frames++;
            if (_frames is 2 or 6 or 14) Runtime.Input.ScreenshotPressed = true;
            if (_frames == 8) Owner.GetComponent<Panel>()!.Color = new Vector4(0.1f, 0.2f, 0.9f, 0.6f);
            if (_frames == 16) Runtime.RequestQuit();
        }
    }

    [Fact]
    public void A_UI_kept_over_the_backdrop_looks_as_when_drawn_whole_and_follows_a_change()
    {
        if (WindowTestSupport.NoDisplay(_output)) return;

        string dir = WindowTestSupport.ScratchFolder("backdrop-ui");
        var log = new MemoryLog();
        using var runtime = new Runtime(new PlatformServices(log));
        runtime.Services.Screenshots.Folder = dir;
        runtime.Scenes.Register("BackdropUi", 0, scene =>
        {
            // The red block rocks between two poses, so every frame is redrawn over the backdrop and
            // frames 2 and 6 should come out the same.
            BuildScene(scene, turning: false);
            scene.FindIncludingInactive("red")!.AddComponent<Rock>();
            // A see-through band across the screen, over the red block and the floor beside it.
            var canvas = scene.CreateObject("canvas");
            canvas.AddComponent<Canvas>();
            var band = scene.CreateObject("band", canvas);
            var rect = band.AddComponent<UiRect>();
            rect.Size = new Vector2(1400f, 200f);
            band.AddComponent<Panel>().Color = new Vector4(0.9f, 0.9f, 0.1f, 0.6f);
            band.AddComponent<ShootAndRepaint>();
        });
        runtime.Scenes.Load("BackdropUi");
        try
        {
            new WindowHost().Run(runtime, new WindowOptions { Width = 640, Height = 360, QuitAfterSeconds = 60f, Bench = true });
            foreach (var line in log.Lines) _output.WriteLine(line);
            var shots = Directory.GetFiles(dir, "*.png").OrderBy(f => f.Length).ThenBy(f => f, StringComparer.Ordinal).Select(f => ImageResult.FromMemory(File.ReadAllBytes(f), ColorComponents.RedGreenBlue)).ToArray();
            Assert.Equal(3, shots.Length);

            // Frame 2 draws the UI whole and keeps it; frame 6 draws it only round the red block.
            int differ = 0;
            for (int i = 0; i < shots[0].Data.Length; i++)
                if (Math.Abs(shots[0].Data[i] - shots[1].Data[i]) > 2) differ++;
            Assert.True(differ == 0, $"{differ} channel values differ between the UI drawn whole and the kept one");

            // The repainted band is blue everywhere, also far from the block, where the kept UI was yellow.
            var late = shots[2];
            foreach (int x in new[] { 20, late.Width / 2, late.Width - 20 })
            {
                int at = (late.Height / 2 * late.Width + x) * 3;
                Assert.True(late.Data[at + 2] > late.Data[at] + 40, $"the band at x={x} is not blue: {late.Data[at]},{late.Data[at + 1]},{late.Data[at + 2]}");
            }
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    private static void BuildScene(Scene scene) => BuildScene(scene, turning: true);

    private static void BuildScene(Scene scene, bool turning)
    {
        var camera = scene.CreateObject("camera");
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 2f, -6f);
        camera.Transform.LookAt(new Vector3(0f, 0f, 0f));
        scene.CreateObject("light").AddComponent<SceneLighting>();

        Block(scene, "floor", new Vector3(0f, -1f, 0f), new Vector3(30f, 0.2f, 30f), new Vector4(0.3f, 0.3f, 0.32f, 1f), backdrop: true);
        Block(scene, "green", new Vector3(-2.6f, 0f, 0f), new Vector3(1.4f), new Vector4(0.02f, 0.8f, 0.02f, 1f), backdrop: true).AddComponent<MoveLater>();
        var red = Block(scene, "red", Vector3.Zero, new Vector3(1.6f), new Vector4(0.8f, 0.02f, 0.02f, 1f), backdrop: false);
        if (turning) red.AddComponent<Turn>();
    }

    private static SceneObject Block(Scene scene, string name, Vector3 at, Vector3 size, Vector4 color, bool backdrop)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = WindowTestSupport.Box(size * 0.5f);
        r.Materials = new[] { new Material(name, color) };
        r.Backdrop = backdrop;
        return o;
    }
}

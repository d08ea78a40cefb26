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

    private static void BuildScene(Scene scene)
    {
        var camera = scene.CreateObject("camera");
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 2f, -6f);
        camera.Transform.LookAt(new Vector3(0f, 0f, 0f));
        scene.CreateObject("light").AddComponent<SceneLighting>();

        Block(scene, "floor", new Vector3(0f, -1f, 0f), new Vector3(30f, 0.2f, 30f), new Vector4(0.3f, 0.3f, 0.32f, 1f), backdrop: true);
        Block(scene, "green", new Vector3(-2.6f, 0f, 0f), new Vector3(1.4f), new Vector4(0.02f, 0.8f, 0.02f, 1f), backdrop: true).AddComponent<MoveLater>();
        Block(scene, "red", Vector3.Zero, new Vector3(1.6f), new Vector4(0.8f, 0.02f, 0.02f, 1f), backdrop: false).AddComponent<Turn>();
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

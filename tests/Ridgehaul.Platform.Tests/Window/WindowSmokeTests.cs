/*
 * Runs the real window host on a small scene built in code, then reads the saved PNG back and
 * judges the picture by counting pixels of each colour. BuildScene is handed to the runtime as the
 * scene's builder, and it calls Box for each of the two meshes. The layout in BuildScene and the
 * pixel limits in the test depend on each other, so moving an object or the label can mean
 * changing a limit.
 */
using System.Numerics;
using Ridgehaul.Platform;
using StbImageSharp;
using Xunit.Abstractions;

namespace Ridgehaul.Platform.Tests.Window;

/// <summary>
/// Opens the real window: a lit red box in the middle, a green one at +X, a line of white text,
/// and a screenshot that must show them, with the 3D drawn at the window's resolution and at
/// half of it (scaled up under the text). Windows open one after the other, never two at once.
/// </summary>
// One window a process at a time: the window library keeps a single one.
[Collection("Window")]
public class WindowSmokeTests
{
    private readonly ITestOutputHelper _output;

    public WindowSmokeTests(ITestOutputHelper output) => _output = output;

    [Theory]
    [InlineData(100)]
    [InlineData(50)]
    public void Draws_lit_meshes_and_text_into_a_screenshot(int renderScale)
    {
        // Without a display the test ends here and counts as passed; only the output line tells
        // that nothing was drawn.
        if (WindowTestSupport.NoDisplay(_output)) return;

        string dir = WindowTestSupport.ScratchFolder("smoke");
        string shot = Path.Combine(dir, "frame.png");
        var log = new MemoryLog();
        using var runtime = new Runtime(new PlatformServices(log));
        runtime.Services.Settings.Graphics.RenderScalePercent = renderScale;
        runtime.Scenes.Register("Smoke", 0, BuildScene);
        runtime.Scenes.Load("Smoke");
        try
        {
            // The screenshot is due at 0.4 s and the run ends at 1.2 s, so the file should be on
            // disk by the time Run returns.
            var stats = new WindowHost().Run(runtime, new WindowOptions
            {
                Width = 640,
                Height = 360,
                ScreenshotPath = shot,
                ScreenshotAfterSeconds = 0.4f,
                QuitAfterSeconds = 1.2f,
                Bench = true,
            });
            // Written before the first assert, so that a failing run still shows its log.
            foreach (var line in log.Lines) _output.WriteLine(line);
            _output.WriteLine($"frames: {stats}");

            Assert.True(stats.Frames >= 3, $"only {stats.Frames} frames were drawn");
            Assert.Contains(log.Lines, l => l.Contains("Screenshot saved to " + shot));
            var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
            Assert.Equal(640, image.Width);
            Assert.Equal(360, image.Height);

            var colours = new HashSet<int>();
            int red = 0, greenRight = 0, greenLeft = 0, white = 0;
            for (int y = 0; y < image.Height; y++)
                for (int x = 0; x < image.Width; x++)
                {
                    // Three bytes a pixel, row after row: x = 2, y = 1 in a 640 wide picture
                    // starts at (640 + 2) * 3 = 1926.
                    int i = (y * image.Width + x) * 3;
                    int r = image.Data[i], g = image.Data[i + 1], b = image.Data[i + 2];
                    colours.Add(r << 16 | g << 8 | b);
                    // Shading changes the brightness, so the main channel only has to pass 110
                    // while the other two stay under 70.
                    if (r > 110 && g < 70 && b < 70) red++;
                    if (g > 110 && r < 70 && b < 70) { if (x > image.Width / 2) greenRight++; else greenLeft++; }
                    if (y < 70 && r > 220 && g > 220 && b > 220) white++;
                }
            _output.WriteLine($"distinct colours {colours.Count}, red {red}, green right {greenRight} / left {greenLeft}, white text {white}");
            Assert.True(colours.Count > 40, $"a blank-looking frame: {colours.Count} colours");
            Assert.True(red > 2000, "the red box is missing");
            Assert.True(greenRight > 500, "the green box at +X is missing from the right half");
            // A few stray pixels are allowed: with 600 green pixels on the right, up to 59 may lie
            // on the left.
            Assert.True(greenLeft < greenRight / 10, "the green box at +X was drawn on the left: the world is mirrored");
            Assert.True(white > 50, "the white text is missing");
        }
        finally
        {
            // ScratchFolder only makes up a name, so the folder is missing if the run failed
            // early; deleting it unchecked would throw and hide the real failure.
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    private static void BuildScene(Scene scene)
    {
        var camera = scene.CreateObject("camera");
        camera.AddComponent<Camera>();
        // The camera looks towards +Z, and the test expects +X on the right of the picture, which
        // makes the view left-handed.
        camera.Transform.Position = new Vector3(0f, 1.5f, -5f);
        camera.Transform.LookAt(new Vector3(0f, 0f, 0f));
        scene.CreateObject("light").AddComponent<SceneLighting>();

        Box(scene, "red", Vector3.Zero, new Vector4(0.8f, 0.02f, 0.02f, 1f));
        // Turned by 30 degrees, a box reaches 0.8 * (cos 30 + sin 30), about 1.09, to each side,
        // so red ends near x = 1.09 and green starts near 1.51 without overlap.
        Box(scene, "green", new Vector3(2.6f, 0f, 0f), new Vector4(0.02f, 0.8f, 0.02f, 1f));

        var canvas = scene.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        var label = scene.CreateObject("label", canvas);
        var rect = label.AddComponent<UiRect>();
        // The label has to stay near the top edge, because the test counts white pixels in the
        // first 70 rows only.
        rect.Anchor = new Vector2(0.5f, 0f);
        rect.Offset = new Vector2(0f, 50f);
        rect.Size = new Vector2(900f, 80f);
        var text = label.AddComponent<Text>();
        text.Value = "RIDGEHAUL";
        text.FontSize = 64f;
    }

    private static void Box(Scene scene, string name, Vector3 at, Vector4 color)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = at;
        o.Transform.EulerAngles = new Vector3(0f, 30f, 0f);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = WindowTestSupport.Box(new Vector3(0.8f));
        r.Materials = new[] { new Material(name, color) };
    }
}

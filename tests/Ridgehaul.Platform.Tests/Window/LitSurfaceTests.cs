using System.Numerics;
using Ridgehaul.Platform;
using StbImageSharp;
using Xunit.Abstractions;

namespace Ridgehaul.Platform.Tests.Window;

/// <summary>
/// What the lit shader is handed per surface, seen in the real window: a material's gloss gives a
/// highlight, and a see-through material lets what is behind it show while opaque ones do not.
/// </summary>
// One window a process at a time: the window library keeps a single one.
[Collection("Window")]
public class LitSurfaceTests
{
    private static readonly Vector3 Eye = new(1.5f, 2.5f, -3.5f);

    private readonly ITestOutputHelper _output;

    public LitSurfaceTests(ITestOutputHelper output) => _output = output;

    private sealed class ShootLater : Behaviour
    {
        private int _frames;

        protected override void OnFrame()
        {
            _frames++;
            if (_frames == 6) Runtime.Input.ScreenshotPressed = true;
            if (_frames == 8) Runtime.RequestQuit();
        }
    }

    [Fact]
    public void A_glossy_ground_shows_the_sun_s_highlight_where_a_matte_one_does_not()
    {
        if (WindowTestSupport.NoDisplay(_output)) return;
        var matte = Shoot(gloss: 0f, box: null);
        var glossy = Shoot(gloss: 1f, box: null);
        int brightest = 0;
        for (int i = 0; i < matte.Data.Length; i++) brightest = Math.Max(brightest, glossy.Data[i] - matte.Data[i]);
        _output.WriteLine($"the glossy ground is up to {brightest} steps brighter");
        Assert.True(brightest >= 40, $"no highlight: at most {brightest} steps brighter");
    }

    [Fact]
    public void A_see_through_box_shows_the_ground_behind_it_and_an_opaque_one_hides_it()
    {
        if (WindowTestSupport.NoDisplay(_output)) return;
        var bare = Shoot(gloss: 0f, box: null);
        var opaque = Shoot(gloss: 0f, box: 1f);
        var seeThrough = Shoot(gloss: 0f, box: 0.5f);
        // Where the opaque box covers the ground, the half see-through one must lie well between the two.
        long covered = 0, fromOpaque = 0, fromBare = 0;
        for (int i = 0; i < bare.Data.Length; i += 3)
        {
            int d = 0;
            for (int c = 0; c < 3; c++) d += Math.Abs(opaque.Data[i + c] - bare.Data[i + c]);
            if (d < 60) continue;
            covered++;
            for (int c = 0; c < 3; c++)
            {
                fromOpaque += Math.Abs(seeThrough.Data[i + c] - opaque.Data[i + c]);
                fromBare += Math.Abs(seeThrough.Data[i + c] - bare.Data[i + c]);
            }
        }
        _output.WriteLine($"{covered} pixels covered; the see-through box differs from the opaque one by {fromOpaque / Math.Max(1, covered)} and from the bare ground by {fromBare / Math.Max(1, covered)} a pixel");
        Assert.True(covered > 1000, $"the box covers only {covered} pixels");
        Assert.True(fromOpaque > 30 * covered, "the see-through box came out opaque");
        Assert.True(fromBare > 30 * covered, "the see-through box was not drawn");
    }

    /// <summary>The ground of this gloss seen with the sun mirrored straight into the camera, and a red box of this opacity on it (none for null).</summary>
    private ImageResult Shoot(float gloss, float? box)
    {
        string dir = WindowTestSupport.ScratchFolder("lit-surface");
        var log = new MemoryLog();
        using var runtime = new Runtime(new PlatformServices(log));
        runtime.Services.Screenshots.Folder = dir;
        runtime.Services.Settings.Graphics.Shadows = true;
        runtime.Scenes.Register("Lit", 0, scene =>
        {
            var camera = scene.CreateObject("camera");
            camera.AddComponent<Camera>();
            camera.Transform.Position = Eye;
            camera.Transform.LookAt(Vector3.Zero);
            // The sun's light bounces off the ground at the middle of the view straight at the eye.
            var toEye = Vector3.Normalize(Eye);
            var bounced = new Vector3(-toEye.X, toEye.Y, -toEye.Z);
            scene.CreateObject("light").AddComponent<SceneLighting>().SunDirection = -bounced;
            var ground = WindowTestSupport.GreyGround(scene, 10f);
            ground.Materials = new[] { new Material("ground", new Vector4(0.3f, 0.6f, 0.3f, 1f)) { Gloss = gloss } };
            if (box is { } alpha)
            {
                var obj = scene.CreateObject("box");
                obj.Transform.Position = new Vector3(0f, 0.6f, 0f);
                var renderer = obj.AddComponent<MeshRenderer>();
                renderer.Mesh = WindowTestSupport.Box(new Vector3(0.6f));
                renderer.Materials = new[] { new Material("red", new Vector4(0.9f, 0.1f, 0.1f, alpha)) };
                // Its shadow would change the ground around it too.
                renderer.CastsShadows = false;
            }
            scene.CreateObject("script").AddComponent<ShootLater>();
        });
        runtime.Scenes.Load("Lit");
        try
        {
            new WindowHost().Run(runtime, new WindowOptions { Width = 640, Height = 360, QuitAfterSeconds = 60f, Bench = true, BenchWarmupSeconds = 0f });
            foreach (var line in log.Lines) _output.WriteLine(line);
            var shot = Assert.Single(Directory.GetFiles(dir, "*.png"));
            return ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}

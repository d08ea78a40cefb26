using System.Numerics;
using Ridgehaul.Platform;
using StbImageSharp;
using Xunit.Abstractions;

namespace Ridgehaul.Platform.Tests.Window;

/// <summary>
/// A mesh of several materials is drawn in one go where it can, each triangle taking its colour
/// from its submesh's number. In the real window, the picture must be the one its submeshes give
/// drawn one by one: here as separate objects of one material each, at the same place.
/// </summary>
// One window a process at a time: the window library keeps a single one.
[Collection("Window")]
public class WholeMeshDrawTests
{
    private static readonly Material Red = new("red", new Vector4(0.8f, 0.1f, 0.1f, 1f)) { Gloss = 0.7f };
    private static readonly Material Green = new("green", new Vector4(0.1f, 0.7f, 0.2f, 1f));
    private static readonly Material Blue = new("blue", new Vector4(0.1f, 0.2f, 0.9f, 1f)) { Gloss = 0.3f };

    private readonly ITestOutputHelper _output;

    public WholeMeshDrawTests(ITestOutputHelper output) => _output = output;

    /// <summary>Turns a plain box by frames, so every frame is drawn, the same in both runs; shoots a frame and quits.</summary>
    private sealed class ShootLater : Behaviour
    {
        private int _frames;

        protected override void OnFrame()
        {
            _frames++;
            Owner.Scene!.Find("spinner")!.Transform.EulerAngles = new Vector3(0f, _frames * 3f, 0f);
            if (_frames == 12) Runtime.Input.ScreenshotPressed = true;
            if (_frames == 14) Runtime.RequestQuit();
        }
    }

    public static TheoryData<string, int[], string[]> Cases => new()
    {
        // Faces of a box dealt to submeshes, and the materials the renderer has.
        { "two materials, one glossy", new[] { 0, 1, 0, 1, 0, 1 }, new[] { "red", "green" } },
        { "three, the middle one empty", new[] { 0, 2, 2, 0, 2, 0 }, new[] { "red", "green", "blue" } },
        { "fewer materials than submeshes: the last goes on", new[] { 0, 1, 2, 1, 2, 0 }, new[] { "green", "blue" } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_mesh_drawn_whole_looks_like_its_submeshes_drawn_one_by_one(string name, int[] faceSlots, string[] materials)
    {
        if (WindowTestSupport.NoDisplay(_output)) return;
        _output.WriteLine(name);
        var (whole, wholeStats) = Shoot(scene => Place(scene, "whole", Split(faceSlots, keep: null), materials.Select(Named).ToArray()));
        var (apart, apartStats) = Shoot(scene =>
        {
            int slots = faceSlots.Max() + 1;
            for (int s = 0; s < slots; s++)
                Place(scene, $"slot{s}", Split(faceSlots, keep: s), new[] { Named(materials[Math.Min(s, materials.Length - 1)]) });
        });

        Assert.Equal((whole.Width, whole.Height), (apart.Width, apart.Height));
        _output.WriteLine($"draws a frame: {wholeStats.Draws} whole, {apartStats.Draws} apart");
        Assert.True(wholeStats.Draws < apartStats.Draws, "the mesh was not drawn whole");
        int differing = 0;
        for (int i = 0; i < whole.Data.Length; i++)
            if (Math.Abs(whole.Data[i] - apart.Data[i]) > 1) differing++;
        _output.WriteLine($"{differing} of {whole.Data.Length} channels differ by more than 1");
        Assert.Equal(0, differing);
    }

    private static Material Named(string name) => name switch { "red" => Red, "green" => Green, _ => Blue };

    /// <summary>The box's faces dealt to submeshes by <paramref name="faceSlots"/>; with <paramref name="keep"/>, only that submesh's faces, as submesh 0.</summary>
    private static Mesh Split(int[] faceSlots, int? keep)
    {
        var box = WindowTestSupport.Box(new Vector3(0.8f, 0.6f, 0.5f));
        int slots = faceSlots.Max() + 1;
        var lists = Enumerable.Range(0, keep == null ? slots : 1).Select(_ => new List<int>()).ToArray();
        var all = box.Submeshes[0];
        for (int face = 0; face < 6; face++)
        {
            int slot = faceSlots[face];
            if (keep != null && slot != keep) continue;
            lists[keep == null ? slot : 0].AddRange(all.Skip(face * 6).Take(6));
        }
        return new Mesh("split", box.Positions, box.Normals, lists.Select(l => l.ToArray()).ToArray());
    }

    private static void Place(Scene scene, string name, Mesh mesh, Material[] materials)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = new Vector3(0f, 0.6f, 0f);
        obj.Transform.EulerAngles = new Vector3(0f, 35f, 0f);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Materials = materials;
    }

    private (ImageResult Shot, FrameStats Stats) Shoot(Action<Scene> build)
    {
        string dir = WindowTestSupport.ScratchFolder("whole-mesh");
        var log = new MemoryLog();
        using var runtime = new Runtime(new PlatformServices(log));
        runtime.Services.Screenshots.Folder = dir;
        runtime.Services.Settings.Graphics.Shadows = true;
        runtime.Scenes.Register("Whole", 0, scene =>
        {
            var camera = scene.CreateObject("camera");
            camera.AddComponent<Camera>();
            camera.Transform.Position = new Vector3(1.5f, 2.5f, -3.5f);
            camera.Transform.LookAt(new Vector3(0f, 0.5f, 0f));
            scene.CreateObject("light").AddComponent<SceneLighting>().SunDirection = Vector3.Normalize(new Vector3(0.6f, -1f, 0.4f));
            WindowTestSupport.GreyGround(scene, 10f);
            var spinner = scene.CreateObject("spinner");
            spinner.Transform.Position = new Vector3(-2f, 0.5f, 1f);
            spinner.AddComponent<MeshRenderer>().Mesh = WindowTestSupport.Box(new Vector3(0.4f));
            build(scene);
            scene.CreateObject("script").AddComponent<ShootLater>();
        });
        runtime.Scenes.Load("Whole");
        try
        {
            var stats = new WindowHost().Run(runtime, new WindowOptions { Width = 640, Height = 360, QuitAfterSeconds = 60f, Bench = true, BenchWarmupSeconds = 0f });
            foreach (var line in log.Lines) _output.WriteLine(line);
            var shot = Assert.Single(Directory.GetFiles(dir, "*.png"));
            return (ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue), stats);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}

using System.Numerics;
using Ridgehaul.Platform;
using Xunit.Abstractions;

namespace Ridgehaul.Platform.Tests.Window;

/// <summary>What every test that opens the real window starts with.</summary>
internal static class WindowTestSupport
{
    /// <summary>True (and says so) where no window can open: CI runs these under xvfb-run.</summary>
    public static bool NoDisplay(ITestOutputHelper output)
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        output.WriteLine("Skipped: no DISPLAY, so no window can open here (CI runs this under xvfb-run).");
        return true;
    }

    /// <summary>A fresh folder name under the temp folder for this test's files.</summary>
    public static string ScratchFolder(string name) => Path.Combine(Path.GetTempPath(), $"ridgehaul-{name}-{Guid.NewGuid():N}");

    /// <summary>A flat grey slab whose top lies at y = 0, <paramref name="width"/> times the box's size across.</summary>
    public static MeshRenderer GreyGround(Scene scene, float width)
    {
        var ground = scene.CreateObject("ground");
        ground.Transform.Position = new Vector3(0f, -0.1f, 0f);
        ground.Transform.LocalScale = new Vector3(width, 0.1f, width);
        var renderer = ground.AddComponent<MeshRenderer>();
        renderer.Mesh = Box(new Vector3(0.8f));
        renderer.Materials = new[] { new Material("ground", new Vector4(0.5f, 0.5f, 0.5f, 1f)) };
        return renderer;
    }

    /// <summary>A box of these half sizes, each face wound so that Cross(b - a, c - a) points out.</summary>
    public static Mesh Box(Vector3 half)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        foreach (var n in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            // Cross(u, v) must point along n for the corner order below.
            if (Vector3.Dot(Vector3.Cross(u, v), n) < 0) v = -v;
            int first = positions.Count;
            foreach (var (su, sv) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                positions.Add((n + u * su + v * sv) * half);
                normals.Add(n);
            }
            indices.AddRange(new[] { first, first + 1, first + 2, first, first + 2, first + 3 });
        }
        return new Mesh("box", positions.ToArray(), normals.ToArray(), new[] { indices.ToArray() });
    }
}

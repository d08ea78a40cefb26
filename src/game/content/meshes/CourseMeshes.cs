using System.Numerics;
using Ridgehaul.Platform;

namespace Ridgehaul.Content;

/// <summary>Meshes and materials that only the courses use.</summary>
public static class CourseMeshes
{
    public static Material Road() => new("road", new Vector4(0.55f, 0.42f, 0.27f, 1f)) { Gloss = 0.05f };
    public static Material Mud() => new("mud", new Vector4(0.14f, 0.09f, 0.05f, 1f)) { Gloss = 0.5f };
    public static Material RockyRoad() => new("rockyroad", new Vector4(0.42f, 0.41f, 0.39f, 1f)) { Gloss = 0.1f };
    public static Material LogRoad() => new("logroad", new Vector4(0.3f, 0.19f, 0.09f, 1f)) { Gloss = 0.08f };
    public static Material Meadow() => new("meadow", new Vector4(0.2f, 0.34f, 0.1f, 1f)) { Gloss = 0.02f };
    public static Material FarMeadow() => new("farmeadow", new Vector4(0.22f, 0.33f, 0.15f, 1f)) { Gloss = 0.02f };
    // Bluer and less see-through than the props' water: a pond or river must not read as a patch of dark ground.
    public static Material Water() => new("coursewater", new Vector4(0.13f, 0.38f, 0.58f, 0.85f)) { Gloss = 0.95f };
    public static Material Stone() => new("stone", new Vector4(0.45f, 0.44f, 0.42f, 1f)) { Gloss = 0.15f };

    /// <summary>A lane of road between two index ranges of a path: the deck on top and a skirt down each edge.</summary>
    public static Mesh Ribbon(string name, IReadOnlyList<Vector3> left, IReadOnlyList<Vector3> right, float skirt_m)
    {
        int n = left.Count;
        var pos = new List<Vector3>(n * 6);
        var nor = new List<Vector3>(n * 6);
        var tris = new List<int>(n * 18);
        for (int k = 0; k < n; k++)
        {
            var across = right[k] - left[k];
            var along = k + 1 < n ? (left[k + 1] + right[k + 1]) - (left[k] + right[k]) : (left[k] + right[k]) - (left[k - 1] + right[k - 1]);
            var up = Vector3.Normalize(Vector3.Cross(along, across));
            if (up.Y < 0f) up = -up;
            var side = Vector3.Normalize(across with { Y = 0f });
            pos.Add(left[k]); nor.Add(up);
            pos.Add(right[k]); nor.Add(up);
            pos.Add(left[k]); nor.Add(-side);
            pos.Add(left[k] - new Vector3(0, skirt_m, 0) - side * 0.3f); nor.Add(-side);
            pos.Add(right[k]); nor.Add(side);
            pos.Add(right[k] - new Vector3(0, skirt_m, 0) + side * 0.3f); nor.Add(side);
        }
        for (int k = 0; k + 1 < n; k++)
        {
            int a = k * 6, b = (k + 1) * 6;
            // Deck: Cross(b - a, c - a) up (left, next left, right).
            Tri(tris, pos, a, b, a + 1, up: true);
            Tri(tris, pos, a + 1, b, b + 1, up: true);
            // Skirts face outwards.
            Quad(tris, pos, a + 2, b + 2, b + 3, a + 3, -(pos[a + 1] - pos[a]) with { Y = 0 });
            Quad(tris, pos, a + 4, b + 4, b + 5, a + 5, (pos[a + 1] - pos[a]) with { Y = 0 });
        }
        return new Mesh(name, pos.ToArray(), nor.ToArray(), new[] { tris.ToArray() });
    }

    // Adds a triangle wound so that its face points up (or along `outward`).
    private static void Tri(List<int> tris, List<Vector3> pos, int a, int b, int c, bool up)
    {
        var n = Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]);
        if ((n.Y >= 0f) == up) { tris.Add(a); tris.Add(b); tris.Add(c); }
        else { tris.Add(a); tris.Add(c); tris.Add(b); }
    }

    private static void Quad(List<int> tris, List<Vector3> pos, int a, int b, int c, int d, Vector3 outward)
    {
        foreach (var (x, y, z) in new[] { (a, b, c), (a, c, d) })
        {
            var n = Vector3.Cross(pos[y] - pos[x], pos[z] - pos[x]);
            if (Vector3.Dot(n, outward) >= 0f) { tris.Add(x); tris.Add(y); tris.Add(z); }
            else { tris.Add(x); tris.Add(z); tris.Add(y); }
        }
    }

    /// <summary>A flat disc of water at the origin; one material.</summary>
    /// <summary>A tree as it reads from a few hundred metres: one cone of needles over a stub of trunk, slots as the near tree.</summary>
    public static Mesh FarTree()
    {
        var b = new MeshBuilder("fartree");
        b.InSlot(0);
        b.AddCylinder(Vector3.Zero, new Vector3(0, 1.1f, 0), 0.22f, 0.16f, 3, caps: false);
        b.InSlot(1);
        b.AddCylinder(new Vector3(0, 0.9f, 0), new Vector3(0, 5.0f, 0), 1.45f, 0f, 5, caps: false);
        return b.Build();
    }

    /// <summary>A boulder as it reads from afar: the near one's size on twenty faces.</summary>
    public static Mesh FarRock(uint seed)
    {
        var b = new MeshBuilder("farrock");
        b.AddLump(new Vector3(0, 0.25f, 0), new Vector3(0.55f, 0.4f, 0.48f), 0.22f, seed, subdivisions: 0);
        return b.Build();
    }

    public static Mesh WaterDisc(float radius) => MeshShelf.Shared($"water {radius:R}", () => BuildWaterDisc(radius));

    private static Mesh BuildWaterDisc(float radius)
    {
        var b = new MeshBuilder("water");
        const int n = 24;
        for (int i = 0; i < n; i++)
        {
            float a0 = MathF.Tau * i / n, a1 = MathF.Tau * (i + 1) / n;
            // Cross(b - a, c - a) must point up, or the water is lit from below and reads as dark ground.
            b.AddTriangle(Vector3.Zero, new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0)) * radius, new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1)) * radius);
        }
        return b.Build();
    }

    /// <summary>A gantry over a swing: two posts and a beam along X, the pivot at the origin, legs down to <paramref name="height"/> below.</summary>
    public static Mesh Gantry(float halfSpan, float height) => MeshShelf.Shared($"gantry {halfSpan:R} {height:R}", () => BuildGantry(halfSpan, height));

    private static Mesh BuildGantry(float halfSpan, float height)
    {
        var b = new MeshBuilder("gantry");
        foreach (float side in new[] { -1f, 1f })
            b.AddBox(new Vector3(side * halfSpan, -height * 0.5f, 0f), new Vector3(0.35f, height, 0.35f));
        b.AddBox(Vector3.Zero, new Vector3(halfSpan * 2f + 0.35f, 0.4f, 0.4f));
        return b.Build();
    }

    /// <summary>The swinging part: a rod hanging down from the origin and a spiked ball at its end; slot 0 rod, slot 1 ball.</summary>
    public static Mesh PendulumArm(float length, float ballRadius) => MeshShelf.Shared($"pendulum {length:R} {ballRadius:R}", () => BuildPendulumArm(length, ballRadius));

    private static Mesh BuildPendulumArm(float length, float ballRadius)
    {
        var b = new MeshBuilder("pendulum");
        b.InSlot(0);
        b.AddCylinder(Vector3.Zero, new Vector3(0, -length, 0), 0.08f, 0.08f, 6);
        b.InSlot(1);
        b.AddSphere(new Vector3(0, -length, 0), ballRadius, 1);
        foreach (var d in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitY })
            b.AddCylinder(new Vector3(0, -length, 0) + d * ballRadius * 0.8f, new Vector3(0, -length, 0) + d * ballRadius * 1.45f, 0.14f, 0f, 5);
        return b.Build();
    }

    /// <summary>A stone ball about the origin; one material.</summary>
    public static Mesh Ball(float radius) => MeshShelf.Shared($"ball {radius:R}", () => BuildBall(radius));

    private static Mesh BuildBall(float radius)
    {
        var b = new MeshBuilder("ball");
        b.AddLump(Vector3.Zero, new Vector3(radius), 0.06f, 7, 2);
        return b.Build();
    }

    /// <summary>One of the pieces a blasted rock breaks into, about its centre; one material.</summary>
    public static Mesh RockPiece(uint seed) => MeshShelf.Shared($"rock-piece {seed}", () =>
    {
        var b = new MeshBuilder("rock-piece");
        b.AddLump(Vector3.Zero, new Vector3(0.35f, 0.2f, 0.3f), 0.25f, seed);
        return b.Build();
    });

    /// <summary>A low, wide slab of rock across a lane, its base at the origin; one material.</summary>
    public static Mesh FlatRock(uint seed, Vector3 radii) => MeshShelf.Shared($"flat-rock {seed} {radii.X:R} {radii.Y:R} {radii.Z:R}", () => BuildFlatRock(seed, radii));

    private static Mesh BuildFlatRock(uint seed, Vector3 radii)
    {
        var b = new MeshBuilder("flat-rock");
        b.AddLump(new Vector3(0, 0f, 0), radii, 0.12f, seed, 1);
        return b.Build();
    }

    /// <summary>A log lying along X about the origin; one material.</summary>
    public static Mesh Log(float length, float radius)
    {
        var b = new MeshBuilder("log");
        b.AddCylinder(new Vector3(-length * 0.5f, 0, 0), new Vector3(length * 0.5f, 0, 0), radius, radius, 8);
        return b.Build();
    }
}

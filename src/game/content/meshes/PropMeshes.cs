using System.Numerics;
using Ridgehaul.Platform;

namespace Ridgehaul.Content;

/// <summary>Small props of the course. Each is centred on its origin unless its summary says otherwise.</summary>
public static class PropMeshes
{
    /// <summary>A cube crate of the given edge: slot 0 planks, slot 1 the darker frame on its edges.</summary>
    public static Mesh Crate(float size = 0.8f)
    {
        var b = new MeshBuilder("crate");
        float h = size * 0.5f, t = size * 0.09f, p = size * 0.012f;
        b.InSlot(0);
        b.AddBox(Vector3.Zero, new Vector3(size));
        b.InSlot(1);
        // Twelve edge battens standing a little proud of the planks.
        foreach (float a in new[] { -1f, 1f })
            foreach (float c in new[] { -1f, 1f })
            {
                b.AddBox(new Vector3(0, a * (h - t / 2 + p), c * (h - t / 2 + p)), new Vector3(size + 2 * p, t, t));
                b.AddBox(new Vector3(a * (h - t / 2 + p), 0, c * (h - t / 2 + p)), new Vector3(t, size + 2 * p, t));
                b.AddBox(new Vector3(a * (h - t / 2 + p), c * (h - t / 2 + p), 0), new Vector3(t, t, size + 2 * p));
            }
        return b.Build();
    }

    public static Material[] CrateMaterials() => new[] { MeshPalette.Wood(), MeshPalette.DarkWood() };

    /// <summary>An upright barrel: slot 0 body, slot 1 the metal hoops and lid.</summary>
    public static Mesh Barrel(float radius = 0.3f, float height = 0.9f) => MeshShelf.Shared($"barrel {radius:R} {height:R}", () => BuildBarrel(radius, height));

    private static Mesh BuildBarrel(float radius, float height)
    {
        var b = new MeshBuilder("barrel");
        float h = height * 0.5f;
        b.InSlot(0);
        b.AddCylinder(new Vector3(0, -h, 0), new Vector3(0, -h * 0.3f, 0), radius * 0.92f, radius, 12, caps: false);
        b.AddCylinder(new Vector3(0, -h * 0.3f, 0), new Vector3(0, h * 0.3f, 0), radius, radius, 12, caps: false);
        b.AddCylinder(new Vector3(0, h * 0.3f, 0), new Vector3(0, h, 0), radius, radius * 0.92f, 12, caps: false);
        b.InSlot(1);
        foreach (float y in new[] { -h * 0.62f, h * 0.62f })
            b.AddCylinder(new Vector3(0, y - 0.03f, 0), new Vector3(0, y + 0.03f, 0), radius * 1.02f, radius * 1.02f, 12, caps: false);
        b.AddCylinder(new Vector3(0, h - 0.01f, 0), new Vector3(0, h, 0), radius * 0.92f, radius * 0.92f, 12);
        b.AddCylinder(new Vector3(0, -h, 0), new Vector3(0, -h + 0.01f, 0), radius * 0.92f, radius * 0.92f, 12);
        b.AddCylinder(new Vector3(radius * 0.5f, h, 0), new Vector3(radius * 0.5f, h + 0.02f, 0), radius * 0.12f, radius * 0.12f, 6);
        return b.Build();
    }

    /// <summary>
    /// The barrel seen from afar: body and lid, eight sides, no hoops (under a pixel from there); slots as <see cref="Barrel"/>.
    /// </summary>
    public static Mesh FarBarrel(float radius = 0.3f, float height = 0.9f) => MeshShelf.Shared($"far barrel {radius:R} {height:R}", () =>
    {
        var b = new MeshBuilder("far-barrel");
        float h = height * 0.5f;
        b.InSlot(0);
        b.AddCylinder(new Vector3(0, -h, 0), new Vector3(0, h, 0), radius, radius, 8, caps: false);
        b.InSlot(1);
        b.AddCylinder(new Vector3(0, h - 0.01f, 0), new Vector3(0, h, 0), radius * 0.92f, radius * 0.92f, 8);
        return b.Build();
    });

    public static Material[] ExplosiveBarrelMaterials() => new[] { MeshPalette.Explosive(), MeshPalette.DarkMetal() };

    /// <summary>A coin standing up, its faces towards ±Z: slot 0 the coin, slot 1 the raised star on each face.</summary>
    public static Mesh Coin(float radius = 0.5f, float thickness = 0.1f) => MeshShelf.Shared($"coin {radius:R} {thickness:R}", () => BuildCoin(radius, thickness));

    /// <summary>
    /// The coin as a plain drum of its size (slot 0): its stand-in from so far off that the star is a
    /// pixel or two, and the outline it casts into the sun's shadow maps, where no texel shows the star.
    /// </summary>
    public static Mesh CoinOutline(float radius = 0.5f, float thickness = 0.1f) => MeshShelf.Shared($"coin outline {radius:R} {thickness:R}", () =>
    {
        var b = new MeshBuilder("coin-outline");
        b.InSlot(0);
        b.AddCylinder(new Vector3(0, 0, -thickness * 0.5f), new Vector3(0, 0, thickness * 0.5f), radius, radius, 10);
        return b.Build();
    });

    private static Mesh BuildCoin(float radius, float thickness)
    {
        var b = new MeshBuilder("coin");
        float h = thickness * 0.5f;
        b.InSlot(0);
        b.AddCylinder(new Vector3(0, 0, -h), new Vector3(0, 0, h), radius, radius, 20);
        b.InSlot(1);
        foreach (float side in new[] { -1f, 1f })
        {
            var inside = new Vector3(0, 0, side * h * 0.5f);
            var face = new Vector3(0, 0, side * (h + thickness * 0.15f));
            var star = new Vector3[10];
            for (int k = 0; k < 10; k++)
            {
                float a = MathF.PI / 2 + MathF.Tau * k / 10f;
                float r = k % 2 == 0 ? radius * 0.62f : radius * 0.26f;
                star[k] = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, face.Z);
            }
            // Each point of the star as its own convex piece, plus the pentagon in the middle.
            var middle = new Vector3[5];
            for (int k = 0; k < 5; k++) middle[k] = star[2 * k + 1];
            b.AddConvexFace(inside, middle);
            for (int k = 0; k < 5; k++)
            {
                var tip = star[2 * k];
                var left = star[(2 * k + 9) % 10];
                var right = star[2 * k + 1];
                b.AddConvexFace(inside, left, tip, right);
                float backZ = side * h;
                var pointMiddle = ((left + tip + right) / 3f) with { Z = (face.Z + backZ) * 0.5f };
                b.AddConvexFace(pointMiddle, left with { Z = backZ }, tip with { Z = backZ }, tip, left);
                b.AddConvexFace(pointMiddle, tip with { Z = backZ }, right with { Z = backZ }, right, tip);
            }
        }
        return b.Build();
    }

    public static Material[] CoinMaterials() => new[] { MeshPalette.Gold(), MeshPalette.BrightGold() };

    /// <summary>
    /// A double chevron pointing along +Z, about 1.4 long, its far end raised so that from a chase
    /// camera behind and above the vehicle it is seen face-on and reads as a direction, not a
    /// sliver; one material.
    /// </summary>
    public static Mesh Arrow()
    {
        var b = new MeshBuilder("arrow");
        const float tiltDeg = 38f;
        float tilt = tiltDeg * MathF.PI / 180f;
        Vector3 Tilted(Vector3 v) => new(v.X, v.Y * MathF.Cos(tilt) + v.Z * MathF.Sin(tilt), v.Z * MathF.Cos(tilt) - v.Y * MathF.Sin(tilt));
        // Each chevron: its point at the front, arms 0.6 back and 0.62 out, 0.26 thick along Z.
        const float back = 0.6f, half = 0.62f, thick = 0.26f;
        foreach (float apex in new[] { 0.05f, 0.7f })
        {
            Prism(b, Tilted, new Vector2(-half, apex - back - thick), new Vector2(-half, apex - back), new Vector2(0f, apex), new Vector2(0f, apex - thick));
            Prism(b, Tilted, new Vector2(0f, apex - thick), new Vector2(0f, apex), new Vector2(half, apex - back), new Vector2(half, apex - back - thick));
        }
        return b.Build();
    }

    /// <summary>A slab 0.12 thick over a convex outline given in X and Z, placed by the function.</summary>
    private static void Prism(MeshBuilder b, Func<Vector3, Vector3> place, params Vector2[] outline)
    {
        const float halfThick = 0.06f;
        var top = outline.Select(p => place(new Vector3(p.X, halfThick, p.Y))).ToArray();
        var bottom = outline.Select(p => place(new Vector3(p.X, -halfThick, p.Y))).ToArray();
        var mid = Vector2.Zero;
        foreach (var p in outline) mid += p;
        var inside = place(new Vector3(mid.X / outline.Length, 0f, mid.Y / outline.Length));
        b.AddConvexFace(inside, top);
        b.AddConvexFace(inside, bottom);
        for (int i = 0; i < outline.Length; i++)
        {
            int j = (i + 1) % outline.Length;
            b.AddConvexFace(inside, top[i], bottom[i], bottom[j], top[j]);
        }
    }

    /// <summary>
    /// A gate to drive through, standing on the ground at the origin with its opening along Z:
    /// slot 0 posts, slot 1 banner, slot 2 the chequers on the banner.
    /// </summary>
    public static Mesh CheckpointGate(float width = 8f, float height = 4.5f) => MeshShelf.Shared($"checkpoint-gate {width:R} {height:R}", () => BuildCheckpointGate(width, height));

    private static Mesh BuildCheckpointGate(float width, float height)
    {
        var b = new MeshBuilder("checkpoint-gate");
        float hw = width * 0.5f;
        b.InSlot(0);
        foreach (float side in new[] { -1f, 1f })
        {
            b.AddCylinder(new Vector3(side * hw, 0, 0), new Vector3(side * hw, height, 0), 0.16f, 0.14f, 8);
            b.AddCylinder(new Vector3(side * hw, 0, 0), new Vector3(side * hw, 0.15f, 0), 0.35f, 0.3f, 8);
        }
        b.InSlot(1);
        float bannerBottom = height - 0.9f;
        b.AddBoxBetween(new Vector3(-hw, bannerBottom, -0.06f), new Vector3(hw, height - 0.1f, 0.06f));
        b.InSlot(2);
        float cell = (height - 0.1f - bannerBottom) / 2f;
        int columns = Math.Max(2, (int)(width / cell));
        float cw = width / columns;
        for (int row = 0; row < 2; row++)
            for (int col = 0; col < columns; col++)
            {
                if ((row + col) % 2 != 0) continue;
                float x0 = -hw + col * cw, y0 = bannerBottom + row * cell;
                b.AddBoxBetween(new Vector3(x0, y0, -0.07f), new Vector3(x0 + cw, y0 + cell, 0.07f));
            }
        return b.Build();
    }

    public static Material[] CheckpointGateMaterials(Vector3 bannerColor) =>
        new[] { MeshPalette.DarkMetal(), MeshPalette.Banner(bannerColor), MeshPalette.Black() };
}

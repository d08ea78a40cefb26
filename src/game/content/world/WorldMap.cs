using System.Numerics;

namespace Ridgehaul.Content;

/// <summary>
/// The one landscape all fifteen courses share: rolling hills through the levels' start spots,
/// each spot on a small pad tilted to its start angles, and mountains rising far out so the
/// horizon is never empty. A course flattens its own road into this (see CourseTerrain); nothing
/// here knows about roads.
/// </summary>
public static class WorldMap
{
    /// <summary>The level catalogue's start spots, which the terrain must meet.</summary>
    public static readonly IReadOnlyList<StartSpot> StartSpots =
        LevelCatalogue.Levels.Select((c, i) => new StartSpot(i + 1, c.Position, c.Angles, c.Seconds)).ToArray();

    public static StartSpot Start(int level) => StartSpots[level - 1];

    /// <summary>Inside this the ground is the pad's plane exactly; it fades back into the hills by <see cref="PadFade_m"/>.</summary>
    public const float PadCore_m = 9f;
    public const float PadFade_m = 22f;

    private static readonly Vector2 MapCentre = new(50f, 190f);
    private const float AnchorSigma_m = 150f;
    private const float FarHeight_m = 320f;
    private const float AnchorCore_m = 30f;

    /// <summary>Height of the open ground at (x, z), metres.</summary>
    public static float Height(float x, float z)
    {
        float h = Hills(x, z);
        // Pads: each start spot's plane, the nearest spot winning where two sit close together.
        float strongest = 0f, sum = 0f, mix = 0f;
        foreach (var spot in StartSpots)
        {
            float dx = x - spot.Position_m.X, dz = z - spot.Position_m.Z;
            float d2 = dx * dx + dz * dz;
            if (d2 >= PadFade_m * PadFade_m) continue;
            float s = 1f - Smooth((MathF.Sqrt(d2) - PadCore_m) / (PadFade_m - PadCore_m));
            float u = s / (d2 + 0.05f);
            strongest = MathF.Max(strongest, s);
            sum += u;
            mix += u * PadPlane(spot, x, z);
        }
        if (sum > 0f) h += (mix / sum - h) * strongest;
        return h;
    }

    /// <summary>The plane the vehicle stands on at its start angles, through its start position.</summary>
    public static float PadPlane(StartSpot spot, float x, float z)
    {
        var up = Vector3.Transform(Vector3.UnitY, spot.Rotation);
        var p = spot.Position_m;
        return p.Y - (up.X * (x - p.X) + up.Z * (z - p.Z)) / up.Y;
    }

    /// <summary>The hills without the pads: a smooth fit through the spots' heights, some relief, and far mountains.</summary>
    public static float Hills(float x, float z)
    {
        // Gaussian reach with an inverse-distance core: the hills pass through each spot's own height,
        // so a pad sits in the slope instead of on a mound.
        double wsum = 1e-9, hsum = 1e-9 * FarHeight_m;
        float nearest = float.PositiveInfinity;
        foreach (var spot in StartSpots)
        {
            float dx = x - spot.Position_m.X, dz = z - spot.Position_m.Z;
            float d2 = dx * dx + dz * dz;
            nearest = MathF.Min(nearest, d2);
            double w = Math.Exp(-d2 / (2.0 * AnchorSigma_m * AnchorSigma_m)) / (d2 + AnchorCore_m * AnchorCore_m);
            wsum += w;
            hsum += w * spot.Position_m.Y;
        }
        float h = (float)(hsum / wsum);
        float relief = Smooth(MathF.Sqrt(nearest) / 80f);
        h += relief * (7f * Noise(x / 190f, z / 190f, 11) + 2.2f * Noise(x / 70f, z / 70f, 23)) + 0.6f * Noise(x / 23f, z / 23f, 37);
        float far = Vector2.Distance(new Vector2(x, z), MapCentre);
        if (far > 650f) h += 160f * Smooth((far - 650f) / 700f) * (0.75f + 0.25f * Noise(x / 160f, z / 160f, 51));
        return h;
    }

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    // Smooth value noise in -1..1, the same everywhere for the same seed.
    private static float Noise(float x, float z, int seed)
    {
        int ix = (int)MathF.Floor(x), iz = (int)MathF.Floor(z);
        float fx = x - ix, fz = z - iz;
        float sx = fx * fx * (3f - 2f * fx), sz = fz * fz * (3f - 2f * fz);
        float a = Lattice(ix, iz, seed), b = Lattice(ix + 1, iz, seed);
        float c = Lattice(ix, iz + 1, seed), d = Lattice(ix + 1, iz + 1, seed);
        return a + (b - a) * sx + (c - a) * sz + (a - b - c + d) * sx * sz;
    }

    private static float Lattice(int x, int z, int seed)
    {
        uint h = (uint)x * 0x8DA6B343u ^ (uint)z * 0xD8163841u ^ (uint)seed * 0xCB1AB31Fu;
        h ^= h >> 13; h *= 0x5BD1E995u; h ^= h >> 15;
        return (h & 0xFFFF) / 32767.5f - 1f;
    }
}

using System.Numerics;

namespace Ridgehaul.Platform;

/// <summary>
/// Where each particle of an effect is at a given age. No randomness: every particle's spread
/// comes from a hash of the system's name and its index, so a replay draws the same picture.
/// </summary>
internal static class ParticlePattern
{
    private const float Gravity = 9.81f;

    private static readonly Vector4[] Confetti =
    {
        new(0.96f, 0.26f, 0.21f, 1f), new(1f, 0.76f, 0.03f, 1f), new(0.3f, 0.69f, 0.31f, 1f),
        new(0.13f, 0.59f, 0.95f, 1f), new(0.61f, 0.15f, 0.69f, 1f), new(1f, 1f, 1f, 1f),
    };

    /// <summary>How many particles an effect uses out of the quality level's budget per system.</summary>
    public static int CountFor(string effect, int perSystem) => effect switch
    {
        "explosion" or "finish" => perSystem * 3 / 2,
        "coinsparkle" => Math.Max(4, perSystem * 2 / 3),
        // Weather fills the view round the camera: many small untextured quads, still a handful of draws.
        "snow" => perSystem * 4,
        "drizzle" => perSystem * 9,
        "dust" => perSystem,
        _ => perSystem,
    };

    /// <summary>Stable seed for a system, from its object's name.</summary>
    public static uint Seed(string name)
    {
        uint h = 2166136261u;
        foreach (char c in name) h = (h ^ c) * 16777619u;
        return h;
    }

    /// <summary>Appends the particles alive at <paramref name="age"/> seconds. Offsets are already scaled by <paramref name="size"/>.</summary>
    public static void Fill(string effect, uint seed, float age, float duration, bool loop, float size, Vector4 color, int count, List<ParticleSprite> into)
    {
        duration = MathF.Max(0.05f, duration);
        for (int i = 0; i < count; i++)
        {
            // The parts of one raindrop are born together.
            int born = effect == "drizzle" ? i / 3 * 3 : i;
            float r0 = Rand(seed, born, 0);
            float lifetime, tau;
            if (loop)
            {
                // A steady stream: each particle is born in turn and lives one period.
                lifetime = duration;
                tau = Frac(age / duration + (born + r0 * 0.5f) / count) * duration;
            }
            else
            {
                lifetime = duration * (0.65f + 0.35f * Rand(seed, i, 1));
                tau = age - r0 * 0.08f * duration;
                if (tau < 0f || tau > lifetime) continue;
            }
            float u = tau / lifetime;
            var p = effect switch
            {
                "blast" => Blast(seed, i, tau, u, 1f),
                "explosion" => Blast(seed, i, tau, u, 1.6f),
                "coinsparkle" => Sparkle(seed, i, count, tau, u, color),
                "checkpoint" => Ring(seed, i, count, tau, u, color, 4f),
                "finish" => ConfettiBurst(seed, i, tau, u),
                "mud" => Mud(seed, i, tau, u, color),
                "snow" or "drizzle" or "dust" => Weather(effect, seed, i, u, color),
                _ => Burst(seed, i, tau, u, color),
            };
            into.Add(p with { Offset = p.Offset * size, Size = p.Size * size });
        }
    }

    private static ParticleSprite Blast(uint seed, int i, float tau, float u, float scale)
    {
        var dir = Direction(seed, i, upBias: 0.35f);
        bool smoke = Rand(seed, i, 5) < 0.3f;
        if (smoke)
        {
            float speed = (1.2f + 1.6f * Rand(seed, i, 6)) * scale;
            var pos = dir * speed * Drag(tau, 1.5f) + new Vector3(0, 1.4f * tau * scale, 0);
            float grey = 0.18f + 0.12f * Rand(seed, i, 7);
            return new(pos, (0.7f + 1.6f * u) * scale, new Vector4(grey, grey, grey, 0.55f * (1f - u)), ParticleLook.Puff);
        }
        float v = (5f + 6f * Rand(seed, i, 6)) * scale;
        var at = dir * v * Drag(tau, 3f) - new Vector3(0, 0.35f * Gravity * tau * tau, 0);
        return new(at, (0.45f - 0.3f * u) * scale, Fire(u), ParticleLook.Glow);
    }

    private static ParticleSprite Sparkle(uint seed, int i, int count, float tau, float u, Vector4 color)
    {
        float angle = MathF.Tau * i / count + tau * 2.5f;
        float radius = 0.35f + 0.55f * u;
        var pos = new Vector3(MathF.Cos(angle) * radius, 0.1f + 1.3f * u + 0.2f * Rand(seed, i, 2), MathF.Sin(angle) * radius);
        float twinkle = 0.6f + 0.4f * MathF.Sin(tau * 18f + 6f * Rand(seed, i, 3));
        var c = Vector4.Lerp(color, Vector4.One, 0.45f);
        return new(pos, 0.22f * twinkle, c with { W = (1f - u) * twinkle }, ParticleLook.Glow);
    }

    private static ParticleSprite Ring(uint seed, int i, int count, float tau, float u, Vector4 color, float reach)
    {
        float angle = MathF.Tau * i / count + 0.3f * Rand(seed, i, 2);
        if (i % 3 == 2)
        {
            // Every third one rises as a column of light.
            float radius = 0.6f * reach * Rand(seed, i, 3);
            var up = new Vector3(MathF.Cos(angle) * radius, 3.5f * u + 0.3f, MathF.Sin(angle) * radius);
            return new(up, 0.3f * (1f - u) + 0.1f, Vector4.Lerp(color, Vector4.One, 0.3f) with { W = 1f - u }, ParticleLook.Glow);
        }
        float r = 0.4f + reach * Drag(tau, 2.2f) * 2.2f / (1f + 0.2f * Rand(seed, i, 4));
        var pos = new Vector3(MathF.Cos(angle) * r, 0.25f + 0.4f * u, MathF.Sin(angle) * r);
        return new(pos, 0.45f, color with { W = (1f - u) * color.W }, ParticleLook.Glow);
    }

    private static ParticleSprite ConfettiBurst(uint seed, int i, float tau, float u)
    {
        float angle = MathF.Tau * Rand(seed, i, 2);
        float spread = 0.25f + 0.45f * Rand(seed, i, 3);
        var v = new Vector3(MathF.Cos(angle) * spread, 1f, MathF.Sin(angle) * spread) * (7f + 4f * Rand(seed, i, 4));
        var pos = v * Drag(tau, 0.9f) - new Vector3(0, 0.3f * Gravity * tau * tau, 0);
        pos.X += 0.35f * MathF.Sin(tau * 7f + 9f * Rand(seed, i, 5));
        var c = Confetti[(int)(Rand(seed, i, 6) * Confetti.Length) % Confetti.Length];
        return new(pos, 0.22f, c with { W = u < 0.8f ? 1f : (1f - u) * 5f }, ParticleLook.Chip);
    }

    private static ParticleSprite Mud(uint seed, int i, float tau, float u, Vector4 color)
    {
        // Thrown back and up from a spinning wheel.
        var v = new Vector3(Rand(seed, i, 2) * 1.2f - 0.6f, 0.7f + 0.6f * Rand(seed, i, 3), -0.6f - 0.5f * Rand(seed, i, 4));
        v = Vector3.Normalize(v) * (3f + 3f * Rand(seed, i, 5));
        var pos = v * tau - new Vector3(0, 0.5f * Gravity * tau * tau, 0);
        float shade = 0.7f + 0.3f * Rand(seed, i, 6);
        var c = new Vector4(color.X * shade, color.Y * shade, color.Z * shade, u < 0.75f ? 1f : (1f - u) * 4f);
        return new(pos, 0.06f + 0.08f * Rand(seed, i, 7), c, ParticleLook.Chip);
    }

    // Falls (or drifts, for dust) through a box round the origin once per period, each particle on its own column.
    private static ParticleSprite Weather(string effect, uint seed, int i, float u, Vector4 color)
    {
        // A raindrop is three small quads in a short streak: particle i is part i % 3 of drop i / 3.
        int part = 0;
        if (effect == "drizzle")
        {
            part = i % 3;
            i /= 3;
        }
        float x = (Rand(seed, i, 2) - 0.5f) * 26f, z = (Rand(seed, i, 3) - 0.5f) * 26f;
        // None right in front of the lens, where a flake would fill the view as a square.
        // Dust keeps farther off: a puff close by covers much of the screen, and blending it costs every pixel.
        float keep = effect == "dust" ? 5f : 2.5f;
        if (MathF.Abs(x) < keep && MathF.Abs(z) < keep) x += x < 0f ? -keep : keep;
        float fade = MathF.Min(1f, MathF.Min(u, 1f - u) * 8f);
        if (effect == "dust")
        {
            // Low, blowing across the ground below the camera, never up against the sky.
            var drift = new Vector3(x + (u - 0.5f) * 14f, -3.5f + 2.5f * Rand(seed, i, 4) + 0.4f * MathF.Sin(u * 6f + i), z);
            return new(drift, 0.6f + 0.9f * Rand(seed, i, 5), color with { W = color.W * fade }, ParticleLook.Puff);
        }
        float sway = effect == "snow" ? 0.5f * MathF.Sin(u * 9f + 7f * Rand(seed, i, 4)) : 0f;
        var pos = new Vector3(x + sway, 9f - 13f * u + part * 0.09f, z + sway * 0.6f);
        float size = effect == "snow" ? 0.07f + 0.06f * Rand(seed, i, 5) : 0.045f;
        return new(pos, size, color with { W = color.W * fade }, ParticleLook.Chip);
    }

    private static ParticleSprite Burst(uint seed, int i, float tau, float u, Vector4 color)
    {
        var dir = Direction(seed, i, upBias: 0.2f);
        var pos = dir * (2f + 2f * Rand(seed, i, 6)) * Drag(tau, 2.5f);
        return new(pos, 0.3f - 0.2f * u, color with { W = color.W * (1f - u) }, ParticleLook.Glow);
    }

    private static Vector4 Fire(float u)
    {
        var white = new Vector4(1f, 0.95f, 0.75f, 1f);
        var orange = new Vector4(1f, 0.55f, 0.12f, 1f);
        var red = new Vector4(0.55f, 0.12f, 0.04f, 1f);
        var c = u < 0.3f ? Vector4.Lerp(white, orange, u / 0.3f) : Vector4.Lerp(orange, red, (u - 0.3f) / 0.7f);
        return c with { W = MathF.Pow(1f - u, 1.3f) };
    }

    /// <summary>Distance covered by time t under drag k, per unit of starting speed.</summary>
    private static float Drag(float t, float k) => (1f - MathF.Exp(-k * t)) / k;

    private static Vector3 Direction(uint seed, int i, float upBias)
    {
        float z = Rand(seed, i, 8) * 2f - 1f;
        float a = MathF.Tau * Rand(seed, i, 9);
        float s = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        var d = new Vector3(s * MathF.Cos(a), z, s * MathF.Sin(a));
        d.Y = MathF.Abs(d.Y) * (1f - upBias) + upBias;
        return Vector3.Normalize(d);
    }

    private static float Frac(float x) => x - MathF.Floor(x);

    /// <summary>0..1 from the seed, the particle and which value of it.</summary>
    private static float Rand(uint seed, int i, int k)
    {
        uint h = seed ^ (uint)i * 0x9E3779B9u ^ (uint)k * 0x85EBCA6Bu;
        h ^= h >> 16; h *= 0x7FEB352Du; h ^= h >> 15; h *= 0x846CA68Bu; h ^= h >> 16;
        return (h & 0xFFFFFF) / 16777216f;
    }
}

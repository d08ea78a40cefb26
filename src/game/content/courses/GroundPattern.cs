namespace Ridgehaul.Content;

/// <summary>
/// Which cells of the ground take a setting's patch colour: the ground's texture, laid out as
/// whole triangles in a second material so it costs no extra pixels to draw.
/// </summary>
public static class GroundPattern
{
    public static readonly string[] Kinds = { "patches", "strata", "litter", "drifts", "gravel" };

    /// <summary>True where the triangle centred at (x, y, z) with a normal this upright is patch.</summary>
    public static bool IsPatch(string pattern, float x, float y, float z, float upright) => pattern switch
    {
        // Bands of rock by height, a little wavy, as in a canyon wall.
        "strata" => Frac((y + 3f * Noise(x / 60f, z / 60f)) / 5f) < 0.42f,
        "litter" => Noise(x / 9f, z / 9f) > 0.55f,
        // Bare rock on the steep faces and a few scoured patches; snow on the rest.
        "drifts" => upright < 0.9f || Noise(x / 22f, z / 22f) > 0.78f,
        "gravel" => CourseGeometry.Hash(77u, (int)MathF.Floor(x / 1.5f) * 7919 + (int)MathF.Floor(z / 1.5f)) < 0.35f,
        _ => Noise(x / 28f, z / 28f) > 0.6f,
    };

    /// <summary>Smooth value noise, 0..1.</summary>
    public static float Noise(float x, float z)
    {
        int ix = (int)MathF.Floor(x), iz = (int)MathF.Floor(z);
        float fx = x - ix, fz = z - iz;
        fx = fx * fx * (3f - 2f * fx);
        fz = fz * fz * (3f - 2f * fz);
        float a = Lattice(ix, iz), b = Lattice(ix + 1, iz), c = Lattice(ix, iz + 1), d = Lattice(ix + 1, iz + 1);
        return a + (b - a) * fx + (c - a) * fz + (a - b - c + d) * fx * fz;
    }

    private static float Lattice(int x, int z) => CourseGeometry.Hash(131u, x * 73856093 ^ z * 19349663);

    private static float Frac(float v) => v - MathF.Floor(v);
}

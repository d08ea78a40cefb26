namespace Ridgehaul.Platform.Vehicles;

/// <summary>Pictures for the on-screen controls, drawn in code so no art files are needed.</summary>
public static class ControlSprites
{
    private static Sprite? _wheel;

    /// <summary>A steering wheel: a rim, a hub and three spokes, soft-edged, on transparent.</summary>
    public static Sprite Wheel => _wheel ??= DrawWheel(128);

    private static Sprite DrawWheel(int size)
    {
        var rgba = new byte[size * size * 4];
        float c = (size - 1) / 2f, outer = size * 0.48f, inner = size * 0.38f, hub = size * 0.12f, spoke = size * 0.045f;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float dx = x - c, dy = y - c;
            float r = MathF.Sqrt(dx * dx + dy * dy);
            // Coverage of each part, with a one-pixel soft edge.
            float rim = Math.Clamp(MathF.Min(outer - r, r - inner) + 0.5f, 0f, 1f);
            float hubCover = Math.Clamp(hub - r + 0.5f, 0f, 1f);
            float spokes = 0f;
            if (r < inner + 1f)
                foreach (float deg in new[] { 90f, 210f, 330f })
                {
                    float a = deg * MathF.PI / 180f;
                    float along = dx * MathF.Cos(a) + dy * MathF.Sin(a);
                    float across = MathF.Abs(-dx * MathF.Sin(a) + dy * MathF.Cos(a));
                    if (along > 0) spokes = MathF.Max(spokes, Math.Clamp(spoke - across + 0.5f, 0f, 1f));
                }
            float cover = MathF.Max(rim, MathF.Max(hubCover, spokes));
            int i = (y * size + x) * 4;
            byte shade = (byte)(rim > 0.5f ? 40 : 70);
            rgba[i] = shade;
            rgba[i + 1] = shade;
            rgba[i + 2] = (byte)(shade + 8);
            rgba[i + 3] = (byte)(cover * 220);
        }
        return new Sprite("steering-wheel", size, size, rgba);
    }
}

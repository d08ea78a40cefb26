using System.Numerics;

namespace Ridgehaul.Tools.PromoServer;

/// <summary>
/// Paints a store-style icon: a rounded square with a top-to-bottom gradient and a white glyph,
/// each pixel sampled four times so the edges are smooth.
/// </summary>
public static class IconPainter
{
    public const int Size = 256;

    public static byte[] Paint(SampleApp app)
    {
        var rgba = new byte[Size * Size * 4];
        var top = new Vector3(app.Top.R, app.Top.G, app.Top.B);
        var bottom = new Vector3(app.Bottom.R, app.Bottom.G, app.Bottom.B);
        for (int y = 0; y < Size; y++)
        {
            var back = Vector3.Lerp(top, bottom, y / (Size - 1f));
            for (int x = 0; x < Size; x++)
            {
                float inside = 0f, glyph = 0f;
                for (int s = 0; s < 4; s++)
                {
                    // Sample points in a pixel, centred on 0 over the icon's width of 2.
                    float px = (x + 0.25f + 0.5f * (s & 1)) / Size * 2f - 1f;
                    float py = (y + 0.25f + 0.5f * (s >> 1)) / Size * 2f - 1f;
                    if (!InRoundedSquare(px, py)) continue;
                    inside += 0.25f;
                    if (InGlyph(app.Glyph, px, py)) glyph += 0.25f;
                }
                var colour = inside > 0f ? Vector3.Lerp(back, new Vector3(255f), glyph / inside) : Vector3.Zero;
                int i = (y * Size + x) * 4;
                rgba[i] = (byte)colour.X;
                rgba[i + 1] = (byte)colour.Y;
                rgba[i + 2] = (byte)colour.Z;
                rgba[i + 3] = (byte)(inside * 255f);
            }
        }
        return rgba;
    }

    private static bool InRoundedSquare(float x, float y)
    {
        const float half = 0.96f, radius = 0.36f;
        float dx = MathF.Max(MathF.Abs(x) - (half - radius), 0f);
        float dy = MathF.Max(MathF.Abs(y) - (half - radius), 0f);
        return MathF.Abs(x) <= half && MathF.Abs(y) <= half && dx * dx + dy * dy <= radius * radius;
    }

    private static bool InGlyph(IconGlyph glyph, float x, float y) => glyph switch
    {
        IconGlyph.Wheel => Wheel(x, y),
        IconGlyph.Peaks => Peaks(x, y),
        IconGlyph.Flag => Flag(x, y),
        _ => Star(x, y),
    };

    private static bool Wheel(float x, float y)
    {
        float r = MathF.Sqrt(x * x + y * y);
        if (r is > 0.46f and < 0.64f) return true; // tyre
        if (r < 0.14f) return true; // hub
        if (r >= 0.46f) return false;
        // Five spokes.
        float a = MathF.Atan2(y, x) + MathF.PI / 2f;
        float sector = MathF.Tau / 5f;
        float off = MathF.Abs(((a % sector) + sector) % sector - sector / 2f);
        return r * MathF.Sin(off) < 0.05f;
    }

    private static bool Peaks(float x, float y)
    {
        // Two summits over a flat base, the right one smaller and snow-free.
        if (y > 0.5f || y < -0.62f || MathF.Abs(x) > 0.78f) return false;
        bool big = y >= -0.55f + MathF.Abs(x + 0.15f) * 1.35f;
        bool small = y >= -0.2f + MathF.Abs(x - 0.38f) * 1.2f;
        return big || small;
    }

    private static bool Flag(float x, float y)
    {
        if (x is > -0.58f and < -0.48f && y is > -0.62f and < 0.66f) return true; // pole
        if (x <= -0.48f || x > 0.56f || y < -0.58f || y > 0.1f) return false;
        // A chequered cloth: white squares only.
        int cx = (int)MathF.Floor((x + 0.48f) / 0.26f);
        int cy = (int)MathF.Floor((y + 0.58f) / 0.23f);
        return ((cx + cy) & 1) == 0 || x - (-0.48f) < 0.03f || y > 0.07f || y < -0.55f;
    }

    private static bool Star(float x, float y)
    {
        // A point is inside a five-pointed star when it is inside the star's pentagon or one of its five tips.
        float r = MathF.Sqrt(x * x + y * y);
        if (r > 0.68f) return false;
        float a = MathF.Atan2(x, -y);
        float sector = MathF.Tau / 5f;
        float local = (((a + sector / 2f) % sector) + sector) % sector - sector / 2f;
        // Distance from the tip ray; tips narrow linearly from the inner radius outwards.
        const float outer = 0.68f, inner = 0.28f;
        float along = r * MathF.Cos(local);
        float across = MathF.Abs(r * MathF.Sin(local));
        float halfWidth = inner * MathF.Sin(sector / 2f) * (outer - along) / (outer - inner * MathF.Cos(sector / 2f));
        return along <= inner * MathF.Cos(sector / 2f) || across <= halfWidth;
    }
}

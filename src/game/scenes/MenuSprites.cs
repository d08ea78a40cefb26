using System.Numerics;
using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>
/// The menus' small pictures, drawn in code: a coin, a padlock, a selection frame, sky
/// gradients and a ridge line. Made once and shared; sprites are never changed after.
/// </summary>
internal static class MenuSprites
{
    private static readonly Lazy<Sprite> CoinSprite = new(() => Draw("coin", 64, 64, (x, y) =>
    {
        float d = Vector2.Distance(new Vector2(x, y), new Vector2(32f, 32f));
        float outer = Edge(30f - d);
        if (outer <= 0f) return Vector4.Zero;
        var rim = new Vector4(0.78f, 0.5f, 0.05f, 1f);
        var face = Vector4.Lerp(new Vector4(1f, 0.86f, 0.3f, 1f), new Vector4(0.98f, 0.7f, 0.12f, 1f), y / 64f);
        var c = Vector4.Lerp(rim, face, Edge(24f - d));
        // A raised inner ring reads as a coin rather than a dot.
        float ring = Edge(2f - MathF.Abs(d - 17f));
        c = Vector4.Lerp(c, rim, ring * 0.8f);
        return c with { W = outer };
    }));

    private static readonly Lazy<Sprite> PadlockSprite = new(() => Draw("padlock", 64, 80, (x, y) =>
    {
        var body = new Vector4(0.98f, 0.78f, 0.2f, 1f);
        var shackle = new Vector4(0.85f, 0.86f, 0.9f, 1f);
        // Body: a rounded box in the lower part.
        float bodyCover = RoundedBox(x, y, 6f, 34f, 58f, 76f, 7f);
        // Shackle: a thick arch above the body.
        float dx = x - 32f, dy = y - 34f;
        float r = MathF.Sqrt(dx * dx + dy * dy);
        float arch = dy <= 0f ? Edge(4.5f - MathF.Abs(r - 17f)) : (MathF.Abs(MathF.Abs(dx) - 17f) < 4.5f && y < 40f ? 1f : 0f);
        var c = Vector4.Zero;
        if (arch > 0f) c = shackle with { W = arch };
        if (bodyCover > 0f)
        {
            var b = body * (1f - 0.25f * (y - 34f) / 42f);
            // Keyhole.
            float kd = Vector2.Distance(new Vector2(x, y), new Vector2(32f, 52f));
            bool slot = MathF.Abs(x - 32f) < 2.5f && y > 52f && y < 64f;
            if (kd < 5f || slot) b = new Vector4(0.35f, 0.22f, 0.04f, 1f);
            c = Vector4.Lerp(c, b with { W = 1f }, bodyCover);
        }
        return c;
    }));

    private static readonly Lazy<Sprite> FrameSprite = new(() => Draw("selection-frame", 96, 96, (x, y) =>
    {
        float outer = RoundedBox(x, y, 1f, 1f, 95f, 95f, 18f);
        float inner = RoundedBox(x, y, 9f, 9f, 87f, 87f, 12f);
        float a = outer * (1f - inner);
        return new Vector4(1f, 0.93f, 0.35f, a);
    }));

    private static readonly Lazy<Sprite> RidgeSprite = new(() => Draw("ridge", 512, 128, (x, y) =>
    {
        float t = x / 512f;
        float h = 70f + 22f * MathF.Sin(t * 9.1f + 0.6f) + 12f * MathF.Sin(t * 23.7f + 1.9f) + 5f * MathF.Sin(t * 61f);
        float top = 128f - h;
        // The last rows stay clear: they hang below the screen, and a clear edge never bleeds into the top one.
        float a = y > 120f ? 0f : Edge(y - top);
        return new Vector4(0.09f, 0.07f, 0.14f, a);
    }));

    public static Sprite Coin => CoinSprite.Value;
    public static Sprite Padlock => PadlockSprite.Value;
    public static Sprite SelectionFrame => FrameSprite.Value;
    public static Sprite Ridge => RidgeSprite.Value;

    /// <summary>A top-to-bottom blend, stretched to whatever box shows it.</summary>
    public static Sprite Gradient(string name, Vector4 top, Vector4 bottom) =>
        Draw(name, 4, 128, (_, y) => Vector4.Lerp(top, bottom, y / 127f));

    private static float Edge(float signedDistance) => Math.Clamp(signedDistance + 0.5f, 0f, 1f);

    internal static float RoundedBox(float x, float y, float x0, float y0, float x1, float y1, float radius)
    {
        float cx = Math.Clamp(x, x0 + radius, x1 - radius);
        float cy = Math.Clamp(y, y0 + radius, y1 - radius);
        float d = Vector2.Distance(new Vector2(x, y), new Vector2(cx, cy));
        return Edge(radius - d);
    }

    internal static Sprite Draw(string name, int width, int height, Func<float, float, Vector4> colorAt)
    {
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var c = colorAt(x + 0.5f, y + 0.5f);
                int i = (y * width + x) * 4;
                rgba[i] = ToByte(c.X);
                rgba[i + 1] = ToByte(c.Y);
                rgba[i + 2] = ToByte(c.Z);
                rgba[i + 3] = ToByte(c.W);
            }
        return new Sprite(name, width, height, rgba);
    }

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}

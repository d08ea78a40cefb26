/*
 * Draws the pedal pictures in code, pixel by pixel, through one Pedal method. Each sprite sits in
 * a Lazy, so it is drawn at the first read of its property and the same object is returned
 * afterwards.
 */
using System.Numerics;
using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>Pictures of the driving HUD: the two pedals, up and pressed.</summary>
internal static class HudSprites
{
    private static readonly Lazy<Sprite> GasSprite = new(() => Pedal("pedal-gas", new Vector4(0.25f, 0.75f, 0.3f, 1f), false));
    private static readonly Lazy<Sprite> GasDownSprite = new(() => Pedal("pedal-gas-down", new Vector4(0.25f, 0.75f, 0.3f, 1f), true));
    private static readonly Lazy<Sprite> BrakeSprite = new(() => Pedal("pedal-brake", new Vector4(0.85f, 0.25f, 0.2f, 1f), false));
    private static readonly Lazy<Sprite> BrakeDownSprite = new(() => Pedal("pedal-brake-down", new Vector4(0.85f, 0.25f, 0.2f, 1f), true));

    public static Sprite Gas => GasSprite.Value;
    public static Sprite GasPressed => GasDownSprite.Value;
    public static Sprite Brake => BrakeSprite.Value;
    public static Sprite BrakePressed => BrakeDownSprite.Value;

    /// <summary>A ribbed metal pedal; pressed, it sinks a little and glows in its colour.</summary>
    private static Sprite Pedal(string name, Vector4 glow, bool pressed)
    {
        const int w = 64, h = 96;
        // The larger inset shrinks the pressed pedal from 60 by 92 to 54 by 86 inside the same
        // picture size.
        float inset = pressed ? 5f : 2f;
        return MenuSprites.Draw(name, w, h, (x, y) =>
        {
            float shape = MenuSprites.RoundedBox(x, y, inset, inset, w - inset, h - inset, 12f);
            if (shape <= 0f) return Vector4.Zero;
            // Bands are 10 units high and the even ones are ribs: y = 25 gives 2, a rib; y = 35
            // gives 3, plain metal.
            bool rib = ((int)(y / 10f)) % 2 == 0 && x > 12f && x < w - 12f && y > 12f && y < h - 12f;
            float shade = 0.55f + 0.25f * (1f - y / h);
            var metal = new Vector4(shade, shade, shade * 1.05f, 1f);
            if (rib) metal *= 0.7f;
            var c = pressed ? Vector4.Lerp(metal, glow, 0.45f) : metal;
            // Alpha is set last because the rib darkening and the blend also change W.
            c.W = shape;
            return c;
        });
    }
}

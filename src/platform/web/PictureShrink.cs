/*
 * Shrinks a picture by mapping each target pixel to a block of source pixels and averaging that
 * block. Both sides use one scale, taken from the longer side, and the source array is only read.
 * A picture that needs no shrinking comes back as the same instance, sharing its bytes.
 */
namespace Ridgehaul.Platform;

/// <summary>Box-filter shrinking of RGBA pictures, colour weighted by alpha so clear pixels do not darken edges.</summary>
internal static class PictureShrink
{
    /// <summary>The picture itself when it already fits; otherwise a new one whose longer side is <paramref name="side"/>.</summary>
    public static DecodedPicture FitWithin(DecodedPicture source, int side)
    {
        int w = source.Width, h = source.Height;
        if (side <= 0 || (w <= side && h <= side)) return source;
        double scale = (double)side / Math.Max(w, h);
        // The lower clamp keeps thin pictures alive: 1000x1 fitted to 100 gives a height of 0.1,
        // which rounds to 0 and becomes 1.
        int dw = Math.Clamp((int)Math.Round(w * scale), 1, side);
        int dh = Math.Clamp((int)Math.Round(h * scale), 1, side);
        byte[] src = source.Rgba;
        var dst = new byte[dw * dh * 4];
        for (int dy = 0; dy < dh; dy++)
        {
            int y0 = (int)((long)dy * h / dh), y1 = Math.Max(y0 + 1, (int)((long)(dy + 1) * h / dh));
            for (int dx = 0; dx < dw; dx++)
            {
                // Neighbouring blocks meet without gaps: for 100 columns shrunk to 30, the first
                // three blocks are 0-2, 3-5 and 6-9.
                int x0 = (int)((long)dx * w / dw), x1 = Math.Max(x0 + 1, (int)((long)(dx + 1) * w / dw));
                long r = 0, g = 0, b = 0, a = 0;
                for (int y = y0; y < y1; y++)
                {
                    int row = (y * w + x0) * 4;
                    for (int x = x0; x < x1; x++, row += 4)
                    {
                        int alpha = src[row + 3];
                        r += src[row] * alpha;
                        g += src[row + 1] * alpha;
                        b += src[row + 2] * alpha;
                        a += alpha;
                    }
                }
                int count = (y1 - y0) * (x1 - x0);
                int o = (dy * dw + dx) * 4;
                if (a > 0)
                {
                    // Dividing by summed alpha, not pixel count, keeps the colour: red 200 opaque
                    // beside a clear pixel stays 200, while alpha becomes 128.
                    dst[o] = (byte)((r + a / 2) / a);
                    dst[o + 1] = (byte)((g + a / 2) / a);
                    dst[o + 2] = (byte)((b + a / 2) / a);
                }
                dst[o + 3] = (byte)((a + count / 2) / count);
            }
        }
        return new DecodedPicture(dw, dh, dst);
    }
}

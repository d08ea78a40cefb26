/*
 * Makes in-memory PNG bytes for tests: Solid fills an RGBA buffer with one fully opaque colour and
 * passes it to Encode, which hands it to PngWriter at the fastest compression level.
 */
using System.IO.Compression;
using Ridgehaul.Platform;

namespace Ridgehaul.Tests.Promo;

/// <summary>Plain one-colour PNG files, enough to serve test icons.</summary>
public static class TinyPng
{
    public static byte[] Solid(int width, int height, byte r, byte g, byte b)
    {
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < rgba.Length; i += 4)
        {
            rgba[i] = r; rgba[i + 1] = g; rgba[i + 2] = b; rgba[i + 3] = 255;
        }
        return Encode(width, height, rgba);
    }

    public static byte[] Encode(int width, int height, byte[] rgba) => PngWriter.Encode(width, height, rgba, CompressionLevel.Fastest);
}

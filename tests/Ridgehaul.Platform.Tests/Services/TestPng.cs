namespace Ridgehaul.Platform.Tests.Services;

/// <summary>PNG files for feeding the picture decoder, good and broken.</summary>
internal static class TestPng
{
    public static byte[] Encode(int width, int height, byte[] rgba) => PngWriter.Encode(width, height, rgba);

    /// <summary>A valid header claiming the given size, followed by image data that is not.</summary>
    public static byte[] HeaderOnly(int width, int height) => PngWriter.Wrap(width, height, new byte[] { 1, 2, 3, 4, 5, 6 });
}

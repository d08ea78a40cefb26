namespace Ridgehaul.Platform;

/// <summary>A picture decoded to 8-bit RGBA, rows top to bottom.</summary>
public sealed record DecodedPicture(int Width, int Height, byte[] Rgba);

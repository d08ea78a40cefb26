namespace Ridgehaul.Platform;

/// <summary>Bounds on a downloaded picture, checked before any decoding.</summary>
public sealed record PictureLimits(int MaxBytes, int MaxWidth, int MaxHeight)
{
    public static PictureLimits Default { get; } = new(4 * 1024 * 1024, 1024, 1024);

    /// <summary>When above 0, a decoded picture with a longer side is shrunk to this, keeping its shape.</summary>
    public int FitWithin { get; init; }
}

namespace Ridgehaul.Platform;

public sealed record WebRequestOptions
{
    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>For the whole request: every redirect hop and the body.</summary>
    public TimeSpan TotalTimeout { get; init; } = TimeSpan.FromSeconds(10);

    public int MaxRedirects { get; init; } = 5;
    public int MaxTextBytes { get; init; } = 1024 * 1024;
    public PictureLimits Picture { get; init; } = PictureLimits.Default;
}

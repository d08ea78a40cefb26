namespace Ridgehaul.Platform;

/// <summary>How the window host opens and when it stops by itself.</summary>
public sealed record WindowOptions
{
    /// <summary>A window size for this run; null opens at the size the player's display settings keep.</summary>
    public int? Width { get; init; }
    public int? Height { get; init; }
    public string Title { get; init; } = "Ridgehaul";
    public bool VSync { get; init; } = true;

    /// <summary>The window's icon, set once it is ready (drawn on a worker so the first frame does not wait).</summary>
    public Task<Sprite>? Icon { get; init; }

    /// <summary>Absolute or relative path of a PNG to save once, after <see cref="ScreenshotAfterSeconds"/>.</summary>
    public string? ScreenshotPath { get; init; }
    public float ScreenshotAfterSeconds { get; init; } = 3f;

    /// <summary>Close by itself after this many real seconds.</summary>
    public float? QuitAfterSeconds { get; init; }

    /// <summary>Vsync off, every frame timed.</summary>
    public bool Bench { get; init; }

    /// <summary>Frames in the first seconds (the scene load, first uploads, warm-up) are left out of the figures.</summary>
    public float BenchWarmupSeconds { get; init; } = 2f;
}

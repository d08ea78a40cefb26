namespace Ridgehaul;

/// <summary>What the command line asked for. Null means "not given, use the default".</summary>
public sealed record GameOptions
{
    public string? Scene { get; init; }
    public string? Vehicle { get; init; }
    public int? Level { get; init; }
    public int? Slot { get; init; }
    public bool Autopilot { get; init; }
    public string? PromoUrl { get; init; }
    public bool Headless { get; init; }
    public string? ScreenshotPath { get; init; }
    public float ScreenshotAfterSeconds { get; init; } = 3f;
    public float? QuitAfterSeconds { get; init; }
    public bool Bench { get; init; }
    public float BenchWarmupSeconds { get; init; } = 2f;

    /// <summary>With --bench in a level: press restart this many times, a few seconds apart, and time each reload.</summary>
    public int BenchRestarts { get; init; }
    public int Seed { get; init; } = 1;
    public int? Quality { get; init; }
    public string? PrefsPath { get; init; }
    public bool Offline { get; init; }
    public float AdFill { get; init; } = 1f;
    public float AdLatencySeconds { get; init; } = 0.5f;
    public bool Help { get; init; }
    public bool Version { get; init; }

    /// <summary>Fail on purpose after this many seconds, to check the crash report.</summary>
    public float? CrashAfterSeconds { get; init; }
    public bool CrashOnWorker { get; init; }

    /// <summary>Echo every log line to the terminal, not only the errors.</summary>
    public bool Verbose { get; init; }
}

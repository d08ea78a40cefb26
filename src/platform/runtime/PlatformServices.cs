namespace Ridgehaul.Platform;

/// <summary>
/// Everything outside the frame that behaviours may reach, each behind a replaceable seam. The
/// constructor gives the in-memory, offline-safe set that tests and the headless harness use;
/// the game's start-up swaps in the real ones.
/// </summary>
public sealed class PlatformServices
{
    public PlatformServices(IDevLog log, int seed = 1, MainThreadQueue? mainThread = null)
    {
        Log = log;
        MainThread = mainThread ?? new MainThreadQueue(log);
        Quality = new QualitySettings(log);
        Store = new MemoryPreferenceStore();
        Files = new MemoryPlayerFiles();
        Analytics = new MemoryAnalytics();
        Device = new FakeDeviceInfo();
        Urls = new RecordingUrlOpener(log);
        Web = new FakeWebRequests(MainThread);
        Haptics = new LoggedHaptics(log);
        ScreenSleep = new ScreenSleep();
        Quitter = new AppQuitter(log);
        AnalyticsSdk = new RecordingAnalyticsSdk(log);
        Seed = seed;
        Ads = new SimulatedAdNetwork(this, fillRate: 1f, latencySeconds: 0.5f);
        Screenshots = new Screenshots(log, Path.Combine(Path.GetTempPath(), "ridgehaul-test-shots"), () => new DateTime(2026, 1, 1));
    }

    public IDevLog Log { get; }

    /// <summary>Work handed back to the main thread, run once a frame.</summary>
    public MainThreadQueue MainThread { get; }

    public QualitySettings Quality { get; init; }

    /// <summary>The player's options; in memory unless the game's start-up gave it a file.</summary>
    public UserSettings Settings { get; init; } = new();

    /// <summary>What the renderer draws with now: the quality preset with the player's effects over it.</summary>
    public RenderQuality RenderQuality => Settings.Graphics.Over(RenderQuality.ForLevel(Quality.Level), Quality.Shadows);
    public IPreferenceStore Store { get; init; }

    /// <summary>The player's own files beside the store: records and ghosts.</summary>
    public IPlayerFiles Files { get; init; }
    public IAnalyticsService Analytics { get; init; }
    public IDeviceInfo Device { get; init; }
    public IUrlOpener Urls { get; init; }
    public IWebRequests Web { get; init; }
    public IHaptics Haptics { get; init; }
    public IScreenSleep ScreenSleep { get; init; }
    public IAppQuitter Quitter { get; init; }
    public IAnalyticsSdk AnalyticsSdk { get; init; }

    /// <summary>Where the screenshot key's pictures go.</summary>
    public Screenshots Screenshots { get; init; }

    /// <summary>The ad network; on the desktop, its local simulation on the runtime's real clock.</summary>
    public IAdNetwork Ads { get; init; }

    /// <summary>Whether the engine's analytics service is set to start with the application.</summary>
    public bool AnalyticsInitializeOnStartup { get; init; } = true;

    /// <summary>Seed of the run; gameplay and cosmetic randomness draw from separate streams of it.</summary>
    public int Seed { get; }

    private RandomStream? _gameplay, _cosmetic;

    /// <summary>Randomness that changes what happens in a run.</summary>
    public RandomStream GameplayRandom => _gameplay ??= RandomStream.Named((ulong)(uint)Seed, "gameplay");

    /// <summary>Randomness for looks only (particles, props), so adding an effect never changes a run.</summary>
    public RandomStream CosmeticRandom => _cosmetic ??= RandomStream.Named((ulong)(uint)Seed, "cosmetic");
}

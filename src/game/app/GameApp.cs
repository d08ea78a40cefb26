using System.Diagnostics;
using Ridgehaul.Content;
using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>Puts the game together from the command line: services, scenes and a host.</summary>
public sealed class GameApp : IDisposable
{
    private readonly GameOptions _options;
    private readonly FileDevLog _log;
    private readonly FileAnalyticsService _analytics;
    private readonly WebRequests _web;
    private readonly FilePreferenceStore _store;
    private readonly Task<string?> _contentCheck;

    public GameApp(GameOptions options)
    {
        _options = options;
        _contentCheck = StartupChecks.BeginContent();
        // Headless, a level's build begins by asking for its sounds: they are synthesised on a worker
        // from here on, beside the start-up, instead of holding the build up. (The window host
        // starts the same work once it knows there is an audio device.)
        if (options.Headless)
        {
            GameAudio.LeaveOutSamples();
            _ = Task.Run(() => GameAudio.Bank);
        }
        string stateDir = DataPaths.StateDirectory();
        // The terminal stays quiet unless asked: errors only; the file keeps every line.
        _log = new FileDevLog(stateDir, WallClock.Now) { EchoInfo = options.Verbose };
        string prefsPath = options.PrefsPath != null ? Path.GetFullPath(options.PrefsPath) : DataPaths.DefaultPrefsPath(_log);

        _log.Info(GameVersion.Text);
        _log.Info($"Preferences: {prefsPath}");
        _log.Info($"Log: {_log.FilePath}");

        var mainThread = new MainThreadQueue(_log);
        _analytics = new FileAnalyticsService(Path.Combine(stateDir, "analytics.jsonl"), WallClock.Now, _log);
        _web = new WebRequests(mainThread);
        var store = _store = new FilePreferenceStore(prefsPath, _log, WallClock.Now);
        string settingsPath = SettingsFile.DefaultPath(_log);
        _log.Info($"Settings: {settingsPath}");
        var settings = SettingsFile.Open(settingsPath, _log, WallClock.Now);

        Services = new PlatformServices(_log, options.Seed, mainThread)
        {
            Store = store,
            // Records and ghosts live beside the progress file, so a scratch --prefs keeps them apart too.
            Files = new DirectoryPlayerFiles(Path.GetDirectoryName(prefsPath) ?? DataPaths.DataDirectory(_log), _log, WallClock.Now),
            Settings = settings,
            Analytics = _analytics,
            Device = new SystemDeviceInfo(_log, forceOffline: options.Offline),
            Urls = new XdgUrlOpener(_log, mainThread),
            Web = _web,
            Screenshots = new Screenshots(_log, Screenshots.DefaultFolder(Environment.GetEnvironmentVariable), WallClock.Now),
        };
        if (Services.Ads is SimulatedAdNetwork ads)
        {
            ads.FillRate = options.AdFill;
            ads.LatencySeconds = options.AdLatencySeconds;
        }
        // The quality chosen on the first start is kept, as an engine keeps its quality setting.
        if (store.HasKey(PrefKeys.Quality)) Services.Quality.Level = store.GetInt(PrefKeys.Quality);
        if (options.Quality is int q) Services.Quality.PinForThisRun(q);
        GameStatics.FreshStart();
        if (options.Level is int level) GamePlay.leveln = level;
        if (string.Equals(options.Scene, GamePlayScene.Name, StringComparison.OrdinalIgnoreCase))
            ChooseForLevel(store, options);
        // The main menu sets the volumes on the way in; a screen opened straight away uses the stored ones.
        if (options.Scene != null)
        {
            volumed.musicvol = store.HasKey(PrefKeys.MusicLevel) ? store.GetFloat(PrefKeys.MusicLevel) : 1f;
            volumed.soundvol = store.HasKey(PrefKeys.SoundLevel) ? store.GetFloat(PrefKeys.SoundLevel) : 1f;
        }

        Runtime = new Runtime(Services);
        // Straight into a level: its ground's collision meshes are worked out on a worker from now, through the loading screen.
        if (string.Equals(options.Scene, GamePlayScene.Name, StringComparison.OrdinalIgnoreCase)) GamePlayScene.PrepareGroundMeshes(Runtime);
        // Cross-promotion: with no address the list is never asked for and more games stays hidden.
        GameScenes.RegisterAll(Runtime.Scenes, new LaunchOptions
        {
            Autopilot = options.Autopilot,
            ProvingGroundVehicle = options.Vehicle ?? "truck",
            PromoUrl = options.PromoUrl,
            // Player-made courses sit in the same folder's "courses", beside the records they earn.
            CustomCourseFolder = Content.CustomCourseLibrary.FolderIn(Path.GetDirectoryName(prefsPath) ?? DataPaths.DataDirectory(_log)),
        });
        DesktopOverlayBuilder.Build(Runtime);
    }

    /// <summary>Opening a level straight from the command line stands in for the garage's choices.</summary>
    private static void ChooseForLevel(IPreferenceStore store, GameOptions options)
    {
        if (options.Vehicle != null) store.SetInt(PrefKeys.VehicleType, options.Vehicle == "atv" ? 2 : 1);
        else if (store.GetInt(PrefKeys.VehicleType) is not (1 or 2)) store.SetInt(PrefKeys.VehicleType, 1);
        if (options.Slot is int slot) store.SetInt(PrefKeys.GarageSlot, slot);
    }

    public PlatformServices Services { get; }
    public Runtime Runtime { get; }

    public int Run()
    {
        StartupChecks.Run(_options.Headless, _contentCheck);
        if (_options.CrashAfterSeconds is float crashAfter) CrashDrill.Arm(Runtime, crashAfter, _options.CrashOnWorker);
        string start = _options.Scene ?? GameScenes.StartScene;
        if (!Runtime.Scenes.Load(start))
        {
            Console.Error.WriteLine($"There is no scene called '{start}'. Scenes: {string.Join(", ", Runtime.Scenes.Entries.Select(e => e.Name))}.");
            return 2;
        }
        return _options.Headless ? RunHeadless() : RunWindowed();
    }

    private int RunWindowed()
    {
        using var audio = RaylibAudioBackend.TryOpen(_log);
        if (audio == null) GameAudio.LeaveOutSamples();
        else
        {
            // The sounds are synthesised on a worker while the window opens and the loading screen
            // shows (it plays none); they go to the device at the first frame end after that.
            var bank = Task.Run(() => GameAudio.Bank);
            bool preloaded = false;
            Runtime.FrameEnded += r =>
            {
                if (!preloaded && bank.IsCompleted)
                {
                    preloaded = true;
                    foreach (var name in SoundBank.Names) audio.Preload(GameAudio.Bank.Get(name), SoundBank.Loops.Contains(name));
                }
                audio.Sync(r.Audio);
            };
        }
        if (_options.Bench) StartupMarks.Watch(Runtime, Console.Out, _options.BenchRestarts);
        var host = new WindowHost();
        var stats = host.Run(Runtime, new WindowOptions
        {
            Bench = _options.Bench,
            VSync = !_options.Bench,
            ScreenshotPath = _options.ScreenshotPath,
            Icon = Task.Run(() => GameIcon.Draw(WindowIconSize)),
            ScreenshotAfterSeconds = _options.ScreenshotAfterSeconds,
            QuitAfterSeconds = _options.QuitAfterSeconds,
            BenchWarmupSeconds = _options.BenchWarmupSeconds,
        });
        if (_options.Bench) Console.WriteLine(stats.BenchLine());
        return 0;
    }

    private const int WindowIconSize = 64;

    private int RunHeadless()
    {
        var host = new HeadlessHost(Runtime);
        Runtime.ShowsFrames = false;
        if (_options.Bench) StartupMarks.Watch(Runtime, Console.Out, _options.BenchRestarts);
        using var stop = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Cancel(); };
        // The run's wall time counts from the process's start: the start-up and the level's load
        // are as much a headless run's cost as the driving.
        DateTime launched;
        using (var self = Process.GetCurrentProcess()) launched = self.StartTime;
        string? outcome = null;
        var stats = host.Run(
            quitAfterSeconds: _options.QuitAfterSeconds ?? float.PositiveInfinity,
            stopWhen: _options.Autopilot ? r => (outcome = RunResult.Outcome(r)) != null : null,
            // Without --bench nobody reads the figures, and sampling every frame (two thread CPU
            // clock reads among them) cost 1-2 % of a headless frame.
            warmupSeconds: _options.Bench ? _options.BenchWarmupSeconds : float.PositiveInfinity,
            cancel: stop.Token);
        if (_options.Bench) Console.WriteLine(stats.BenchLine());
        if (_options.Autopilot) Console.WriteLine(RunResult.Line(Runtime, outcome ?? "timeout", (WallClock.Now() - launched).TotalSeconds));
        _log.Info($"Stopped after {Runtime.Time.FrameCount} frames.");
        return 0;
    }

    public void Dispose()
    {
        Runtime.Dispose();
        _analytics.Dispose();
        _web.Dispose();
        _store.Dispose();
        _log.Dispose();
    }
}

using System.Runtime.ExceptionServices;

namespace Ridgehaul.Platform;

/// <summary>
/// The ad network on the desktop. There is none to talk to, so ads are served here: a load
/// answers after <see cref="LatencySeconds"/> of real time, fills at <see cref="FillRate"/> (drawn
/// from a seeded stream) and fails while the device is offline; ads show as sample-ad overlays made
/// of UI widgets on kept canvases. A small kept behaviour advances the timers each frame, so every
/// event reaches its handlers on the main thread from a later frame, never from inside the call
/// that caused it. Main thread only.
/// </summary>
public sealed class SimulatedAdNetwork : IAdNetwork
{
    public const string OfflineMessage = "Network error: the device is offline.";
    public const string NoFillMessage = "No fill: no ad is available for this unit right now.";
    public const string NotLoadedMessage = "The ad is not loaded.";
    public const string AlreadyShowingMessage = "Another full-screen ad is showing.";
    public const string ShownMessage = "The ad has already been shown.";

    /// <summary>Above anything the game draws; full-screen ads go above the banner.</summary>
    public const int BannerSortOrder = 30000;
    public const int FullScreenSortOrder = 30010;

    private readonly PlatformServices _services;
    private readonly RandomStream _random;
    private readonly List<Scheduled> _scheduled = new();
    private readonly List<Scheduled> _due = new();
    private readonly List<Action> _pendingInitialize = new();
    private readonly List<AdRequest> _requests = new();
    private readonly List<SimulatedAd> _created = new();
    private Runtime? _runtime;
    private AdSimulationDriver? _driver;
    private SimulatedAd? _fullScreen;
    private ExceptionDispatchInfo? _failure;
    private bool _initializeScheduled;
    private float _fillRate;
    private float _latency;
    private long _sequence;

    /// <param name="services">Read at use time, so a device or log swapped in later is the one used.</param>
    /// <param name="fillRate">Share of loads that get an ad, 0..1.</param>
    /// <param name="latencySeconds">Real seconds a load or the start-up takes to answer.</param>
    /// <param name="random">Decides fills; defaults to the run seed's own "ads" stream.</param>
    public SimulatedAdNetwork(PlatformServices services, float fillRate = 1f, float latencySeconds = 0.5f, RandomStream? random = null)
    {
        _services = services ?? throw new ArgumentNullException(nameof(services));
        _random = random ?? RandomStream.Named((ulong)(uint)services.Seed, "ads");
        FillRate = fillRate;
        LatencySeconds = latencySeconds;
    }

    /// <summary>Share of loads that fill, clamped to 0..1; a non-finite value is ignored.</summary>
    public float FillRate
    {
        get => _fillRate;
        set { if (float.IsFinite(value)) _fillRate = Math.Clamp(value, 0f, 1f); }
    }

    /// <summary>Real seconds before a load or the start-up answers; negative or non-finite values are ignored.</summary>
    public float LatencySeconds
    {
        get => _latency;
        set { if (float.IsFinite(value) && value >= 0f) _latency = value; }
    }

    public bool Initialized { get; private set; }
    public int InitializeCount { get; private set; }
    public bool PauseOnBackground { get; private set; }

    /// <summary>The consent last passed to the mediation partners; null until any was.</summary>
    public bool? ConsentGranted { get; private set; }
    public string? ConsentText { get; private set; }

    /// <summary>Every request a load has sent, oldest first.</summary>
    public IReadOnlyList<AdRequest> Requests => _requests;

    /// <summary>Every ad made, oldest first, destroyed ones included.</summary>
    public IReadOnlyList<SimulatedAd> CreatedAds => _created;

    /// <summary>The full-screen ad on screen now, if any.</summary>
    public SimulatedAd? ShowingFullScreen => _fullScreen;

    /// <summary>
    /// Ties the network to the runtime whose frames drive it. Unbound, it takes the current runtime
    /// on first use, provided that runtime runs on the same services.
    /// </summary>
    public void Bind(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.Services != _services) throw new ArgumentException("The runtime runs on other services than this ad network.", nameof(runtime));
        if (_runtime == runtime) return;
        _runtime = runtime;
        _driver = null;
    }

    public void Initialize(Action onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        InitializeCount++;
        if (Initialized)
        {
            Schedule(0, onComplete);
            return;
        }
        _pendingInitialize.Add(onComplete);
        EnsureDriver();
    }

    public void SetPauseOnBackground(bool pause) => PauseOnBackground = pause;

    public void SetMediationConsent(bool granted, string consentText)
    {
        ConsentGranted = granted;
        ConsentText = consentText ?? "";
    }

    public IBannerAd CreateBanner(string unitId, AdSize size, AdPosition position) => Track(new SimulatedBannerAd(this, unitId, size, position));

    public IInterstitialAd CreateInterstitial(string unitId) => Track(new SimulatedInterstitialAd(this, unitId));

    public IRewardedAd CreateRewarded(string unitId) => Track(new SimulatedRewardedAd(this, unitId));

    private T Track<T>(T ad) where T : SimulatedAd
    {
        _created.Add(ad);
        return ad;
    }

    internal IDevLog Log => _services.Log;

    internal double Now => Attached().Time.RealTime;

    internal void RecordRequest(AdRequest request) => _requests.Add(request);

    /// <summary>How a load answers when its latency is up.</summary>
    internal string? LoadFailure()
    {
        if (!_services.Device.IsNetworkReachable) return OfflineMessage;
        // Draw on every answer, so the sequence of fills does not depend on the rate.
        float roll = _random.Value;
        return FillRate >= 1f || roll < FillRate ? null : NoFillMessage;
    }

    /// <summary>Runs the action on the first frame after this one in which the delay has passed.</summary>
    internal void Schedule(double delaySeconds, Action action)
    {
        var runtime = Attached();
        EnsureDriver();
        _scheduled.Add(new Scheduled(runtime.Time.RealTime + Math.Max(0, delaySeconds), runtime.Time.FrameCount, _sequence++, action));
    }

    internal bool TryTakeScreen(SimulatedAd ad)
    {
        if (_fullScreen != null && _fullScreen != ad) return false;
        _fullScreen = ad;
        EnsureDriver();
        return true;
    }

    internal void ReleaseScreen(SimulatedAd ad)
    {
        if (_fullScreen == ad) _fullScreen = null;
    }

    /// <summary>A kept root with a canvas above the game, for an ad to build its look under.</summary>
    internal SceneObject CreateOverlay(string name, int sortOrder)
    {
        var runtime = Attached();
        var root = runtime.Kept.CreateObject(name);
        runtime.KeepAcrossLoads(root);
        root.AddComponent<Canvas>().SortOrder = sortOrder;
        return root;
    }

    /// <summary>One frame's worth: start-up, answers that are due, and the ad on screen.</summary>
    internal void Advance()
    {
        var runtime = Attached();
        double now = runtime.Time.RealTime;
        long frame = runtime.Time.FrameCount;

        if (_pendingInitialize.Count > 0 && !_initializeScheduled && _services.Device.IsNetworkReachable)
        {
            _initializeScheduled = true;
            Schedule(_latency, CompleteInitialize);
        }

        _due.Clear();
        _scheduled.RemoveAll(s =>
        {
            if (s.Frame >= frame || s.Due > now + 1e-9) return false;
            _due.Add(s);
            return true;
        });
        _due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Sequence.CompareTo(b.Sequence));

        foreach (var s in _due) Deliver(s.Action);
        _due.Clear();
        if (_fullScreen != null) Deliver(_fullScreen.Tick);
        var failure = _failure;
        _failure = null;
        failure?.Throw();
    }

    private void CompleteInitialize()
    {
        Initialized = true;
        _initializeScheduled = false;
        var callbacks = _pendingInitialize.ToArray();
        _pendingInitialize.Clear();
        foreach (var callback in callbacks) Deliver(callback);
    }

    // A failing handler is logged and the rest still run; tests that rethrow see the first failure.
    private void Deliver(Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            _services.Log.Error($"ad event handler failed: {ex.GetType().Name}: {ex.Message}");
            if (_runtime?.RethrowBehaviourErrors == true) _failure ??= ExceptionDispatchInfo.Capture(ex);
        }
    }

    private Runtime Attached()
    {
        if (_runtime != null) return _runtime;
        var current = Runtime.Current;
        if (current == null || current.Services != _services)
            throw new InvalidOperationException("The simulated ad network is not tied to a running game; bind it to the runtime first.");
        _runtime = current;
        return current;
    }

    private void EnsureDriver()
    {
        var runtime = Attached();
        if (_driver != null && !_driver.Owner.IsDestroyed) return;
        var obj = runtime.Kept.CreateObject("AdNetworkSimulation");
        runtime.KeepAcrossLoads(obj);
        _driver = obj.AddComponent<AdSimulationDriver>();
        _driver.Network = this;
    }

    private readonly record struct Scheduled(double Due, long Frame, long Sequence, Action Action);
}

namespace Ridgehaul.Platform;

/// <summary>
/// What the simulated banner, interstitial and rewarded ads share: a load that answers after the
/// network's latency, the common events, and destruction. A newer load supersedes one in flight.
/// </summary>
public abstract class SimulatedAd : IAd
{
    private int _loadToken;

    private protected SimulatedAd(SimulatedAdNetwork network, string unitId)
    {
        Network = network;
        UnitId = unitId ?? "";
    }

    private protected SimulatedAdNetwork Network { get; }

    public string UnitId { get; }
    public bool IsLoaded { get; private protected set; }
    public bool IsLoading { get; private set; }
    public bool IsDestroyed { get; private set; }
    public int LoadCount { get; private set; }

    /// <summary>The request the last load sent.</summary>
    public AdRequest? LastRequest { get; private set; }

    public event EventHandler? Loaded;
    public event EventHandler<AdErrorEventArgs>? FailedToLoad;
    public event EventHandler? Opening;
    public event EventHandler? Closed;

    public void Load(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsDestroyed)
        {
            Network.Log.Error($"ads: '{UnitId}' was destroyed and cannot load.");
            return;
        }
        LastRequest = request;
        LoadCount++;
        Network.RecordRequest(request);
        int token = ++_loadToken;
        IsLoading = true;
        Network.Schedule(Network.LatencySeconds, () => Answer(token));
    }

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        IsLoaded = false;
        IsLoading = false;
        OnDestroyed();
    }

    /// <summary>Called once a frame while this ad has the screen.</summary>
    internal virtual void Tick() { }

    private protected virtual void OnLoaded() { }
    private protected virtual void OnLoadFailed() { }
    private protected virtual void OnDestroyed() { }

    private protected void RaiseOpening() => Opening?.Invoke(this, EventArgs.Empty);
    private protected void RaiseClosed() => Closed?.Invoke(this, EventArgs.Empty);

    /// <summary>Runs on a later frame unless the ad is destroyed by then.</summary>
    private protected void Later(double delaySeconds, Action action) =>
        Network.Schedule(delaySeconds, () =>
        {
            if (!IsDestroyed) action();
        });

    private void Answer(int token)
    {
        if (IsDestroyed || token != _loadToken) return;
        IsLoading = false;
        string? failure = Network.LoadFailure();
        if (failure != null)
        {
            IsLoaded = false;
            OnLoadFailed();
            FailedToLoad?.Invoke(this, new AdErrorEventArgs(failure));
            return;
        }
        IsLoaded = true;
        OnLoaded();
        Loaded?.Invoke(this, EventArgs.Empty);
    }
}

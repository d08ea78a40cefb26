namespace Ridgehaul.Platform;

/// <summary>
/// One ad unit: loads on request and reports back through its events. The sender of every event
/// is the ad itself. Events arrive on the main thread from a later frame, never from inside the
/// call that caused them.
/// </summary>
public interface IAd
{
    string UnitId { get; }

    /// <summary>An ad has arrived and has not been shown yet (a banner stays loaded while it shows).</summary>
    bool IsLoaded { get; }

    void Load(AdRequest request);

    /// <summary>Removes the ad and anything it shows; it raises nothing afterwards.</summary>
    void Destroy();

    event EventHandler? Loaded;
    event EventHandler<AdErrorEventArgs>? FailedToLoad;
    event EventHandler? Opening;
    event EventHandler? Closed;
}

namespace Ridgehaul.Platform;

/// <summary>
/// The desktop has no analytics back end of that kind: initialising and design events are
/// recorded and logged, so tests and players can see what would have been sent.
/// </summary>
public sealed class RecordingAnalyticsSdk : IAnalyticsSdk
{
    private readonly IDevLog _log;
    private readonly List<(string Name, float Value)> _events = new();

    public RecordingAnalyticsSdk(IDevLog log) => _log = log;

    public bool Initialized { get; private set; }
    public int InitializeCount { get; private set; }
    public IReadOnlyList<(string Name, float Value)> DesignEvents => _events;

    public void Initialize()
    {
        InitializeCount++;
        Initialized = true;
    }

    public void DesignEvent(string name, float value)
    {
        _events.Add((name, value));
        _log.Info($"analytics sdk: design event {name} = {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
    }
}

namespace Ridgehaul.Platform;

/// <summary>Analytics kept in memory only: for tests and runs that must not write files.</summary>
public sealed class MemoryAnalytics : IAnalyticsService
{
    private readonly List<AnalyticsEvent> _events = new();

    public IReadOnlyList<AnalyticsEvent> Events => _events;
    public int FlushCount { get; private set; }

    public void CustomEvent(string name, IReadOnlyDictionary<string, object> parameters) =>
        _events.Add(new AnalyticsEvent(name, new Dictionary<string, object>(parameters)));

    public void Flush() => FlushCount++;
}

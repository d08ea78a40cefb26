namespace Ridgehaul.Platform;

/// <summary>A log that keeps its lines in memory, for tests and the headless harness.</summary>
public sealed class MemoryLog : IDevLog
{
    private readonly List<string> _lines = new();

    /// <summary>Every line so far, prefixed "info: " or "error: ".</summary>
    public IReadOnlyList<string> Lines => _lines;

    public void Info(string message) => _lines.Add("info: " + message);
    public void Error(string message) => _lines.Add("error: " + message);

    public bool Contains(string text) => _lines.Exists(l => l.Contains(text, StringComparison.Ordinal));
}

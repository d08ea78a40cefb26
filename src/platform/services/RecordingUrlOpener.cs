namespace Ridgehaul.Platform;

/// <summary>
/// Keeps the addresses the game opened instead of launching anything; refuses what the real
/// opener refuses.
/// </summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<string> _opened = new();
    private readonly List<string> _refused = new();
    private readonly IDevLog? _log;

    public RecordingUrlOpener(IDevLog? log = null)
    {
        _log = log;
    }

    public IReadOnlyList<string> Opened => _opened;
    public IReadOnlyList<string> Refused => _refused;

    /// <summary>Set false to act as a desktop with no working handler.</summary>
    public bool HandlerWorks { get; set; } = true;

    public bool Open(string url)
    {
        if (!UrlPolicy.TryAccept(url, out _, out string reason))
        {
            _refused.Add(url ?? "");
            _log?.Error($"refused to open address: {reason}");
            return false;
        }
        if (!HandlerWorks) return false;
        _opened.Add(url);
        return true;
    }
}

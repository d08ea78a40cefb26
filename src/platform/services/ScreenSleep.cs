namespace Ridgehaul.Platform;

/// <summary>
/// Keeps the wish and its history; the window host applies it where the desktop allows.
/// </summary>
public sealed class ScreenSleep : IScreenSleep
{
    private readonly List<bool> _changes = new();
    private bool _sleepAllowed = true;

    public bool SleepAllowed
    {
        get => _sleepAllowed;
        set
        {
            _sleepAllowed = value;
            _changes.Add(value);
        }
    }

    /// <summary>Every value assigned, in order.</summary>
    public IReadOnlyList<bool> Changes => _changes;
}

namespace Ridgehaul.Platform;

/// <summary>
/// Graphics quality the renderer reads. Level runs 0 (lowest) to 5 (highest).
/// </summary>
public sealed class QualitySettings
{
    public const int MinLevel = 0;
    public const int MaxLevel = 5;

    private readonly IDevLog _log;
    private int _level;
    private bool _shadows;

    public QualitySettings(IDevLog log, int level = MaxLevel, bool shadows = true)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _level = Clamp(level);
        _shadows = shadows;
    }

    /// <summary>Raised after a value actually changes.</summary>
    public event Action<QualitySettings>? Changed;

    public int Level
    {
        get => _level;
        set
        {
            // A level chosen for this run on the command line wins over the game's own choice.
            if (Pinned) return;
            int clamped = Clamp(value);
            if (clamped == _level) return;
            _level = clamped;
            Changed?.Invoke(this);
        }
    }

    /// <summary>True once <see cref="PinForThisRun"/> has fixed the level.</summary>
    public bool Pinned { get; private set; }

    /// <summary>Sets the level and ignores later changes to it until the application ends.</summary>
    public void PinForThisRun(int level)
    {
        Pinned = false;
        Level = level;
        Pinned = true;
    }

    public bool Shadows
    {
        get => _shadows;
        set
        {
            if (value == _shadows) return;
            _shadows = value;
            Changed?.Invoke(this);
        }
    }

    private int Clamp(int level)
    {
        int clamped = Math.Clamp(level, MinLevel, MaxLevel);
        if (clamped != level)
            _log.Error($"quality level {level} is outside {MinLevel}..{MaxLevel}; using {clamped}");
        return clamped;
    }
}

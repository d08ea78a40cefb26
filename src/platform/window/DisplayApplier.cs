namespace Ridgehaul.Platform;

/// <summary>
/// Keeps the window in step with the display settings: each frame it applies whatever changed
/// since the last, and writes back a size, position or mode the player changed by hand (a drag,
/// F11) so the next run opens the same way.
/// </summary>
internal sealed class DisplayApplier
{
    private readonly IWindowControl _window;
    private readonly bool _bench;
    private readonly int _displayRate;
    private bool? _vsync;
    private int? _fps;
    private WindowMode? _mode;
    private (int, int)? _size;
    private (int, int)? _position;

    /// <param name="displayRate">With vsync on and no cap of the player's, frames are held to this rate
    /// (0: not at all), since a virtual or software display ignores vsync.</param>
    public DisplayApplier(IWindowControl window, bool bench, int displayRate = 0)
    {
        _window = window;
        _bench = bench;
        _displayRate = displayRate;
    }

    /// <summary>The frame cap applied now; 0 for none.</summary>
    public int FrameCap => _fps ?? 0;

    /// <summary>Puts the window where the settings say, or somewhere safe if they cannot be met; true when they were changed.</summary>
    public bool Place(DisplaySettings s, IDevLog log)
    {
        s.Monitors = _window.Monitors;
        var p = WindowPlacement.Safe(s.Width, s.Height, s.X, s.Y, s.Monitors);
        if (p.Problem != null) log.Error($"display: {p.Problem}; opening {p.Width}x{p.Height} on the first monitor instead");
        bool changed = p.Problem != null;
        s.Width = p.Width;
        s.Height = p.Height;
        if (changed) (s.X, s.Y) = (p.X, p.Y);
        if (_window.Size != (p.Width, p.Height)) _window.SetSize(p.Width, p.Height);
        if (p.X is int x && p.Y is int y) _window.SetPosition(x, y);
        _size = (p.Width, p.Height);
        _position = _window.Position;
        return changed;
    }

    /// <summary>Once a frame. Returns true when the player moved the window or changed its mode by hand, so the settings want saving.</summary>
    public bool Apply(DisplaySettings s)
    {
        bool vsync = s.VSync && !_bench;
        if (_vsync != vsync) { _window.SetVSync(vsync); _vsync = vsync; }
        int fps = _bench ? 0 : s.FrameCap > 0 ? s.FrameCap : vsync ? _displayRate : 0;
        if (_fps != fps) { _window.SetTargetFps(fps); _fps = fps; }

        bool userChanged = false;
        var mode = _window.Borderless ? WindowMode.Borderless : WindowMode.Windowed;
        if (_mode is WindowMode last && last != mode && mode != s.Mode)
        {
            // F11 or Alt+Enter changed it since the last frame.
            s.Mode = mode;
            userChanged = true;
        }
        if (mode != s.Mode)
        {
            _window.ToggleBorderless();
            mode = s.Mode;
        }
        _mode = mode;
        if (mode != WindowMode.Windowed) return userChanged;

        var size = _window.Size;
        if (_size is (int, int) applied && (s.Width, s.Height) != applied)
        {
            _window.SetSize(s.Width, s.Height);
            size = (s.Width, s.Height);
            // A larger size must not push the window over the monitor's edge.
            var (x, y) = _window.Position;
            var kept = WindowPlacement.KeptOn(x, y, s.Width, s.Height, _window.Monitors);
            if (kept != (x, y))
            {
                _window.SetPosition(kept.X, kept.Y);
                (s.X, s.Y) = kept;
            }
        }
        else if (size != (s.Width, s.Height))
        {
            (s.Width, s.Height) = size;
            userChanged = true;
        }
        _size = size;

        var position = _window.Position;
        if (_position != null && position != _position && (s.X, s.Y) != position)
        {
            (s.X, s.Y) = position;
            userChanged = true;
        }
        _position = position;
        return userChanged;
    }
}

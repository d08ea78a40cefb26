namespace Ridgehaul.Platform;

/// <summary>Window, vsync, frame cap, text size. The window host follows a change from the next frame.</summary>
public sealed class DisplaySettings
{
    public const int DefaultWidth = 1280, DefaultHeight = 720;
    public const int MinWidth = 640, MinHeight = 360, MaxSide = 16384;
    public const int MinUiScale = 100, MaxUiScale = 200;

    /// <summary>UI scales the options screen steps through, in percent.</summary>
    public static readonly IReadOnlyList<int> UiScaleSteps = new[] { 100, 125, 150, 175, 200 };

    /// <summary>Frame caps a player can pick; 0 is none.</summary>
    public static readonly IReadOnlyList<int> FrameCaps = new[] { 30, 60, 120, 144, 0 };

    public WindowMode Mode { get; set; } = WindowMode.Windowed;

    /// <summary>The windowed size, kept while borderless so the window comes back as it was.</summary>
    public int Width { get; set; } = DefaultWidth;
    public int Height { get; set; } = DefaultHeight;

    /// <summary>Top-left corner of the window on the desktop; null lets the system place it.</summary>
    public int? X { get; set; }
    public int? Y { get; set; }

    public bool VSync { get; set; } = true;

    /// <summary>Frames per second at most; 0 for none.</summary>
    public int FrameCap { get; set; }

    /// <summary>Size of the in-level HUD and on-screen controls in percent, 100..200; menus keep theirs.</summary>
    public int UiScalePercent { get; set; } = MinUiScale;

    public bool ShowFrameRate { get; set; }

    /// <summary>The monitors the window host found when it opened (not saved); empty headless.</summary>
    public IReadOnlyList<MonitorArea> Monitors { get; set; } = Array.Empty<MonitorArea>();

    public void Reset()
    {
        Mode = WindowMode.Windowed;
        Width = DefaultWidth;
        Height = DefaultHeight;
        X = Y = null;
        VSync = true;
        FrameCap = 0;
        UiScalePercent = MinUiScale;
        ShowFrameRate = false;
    }
}

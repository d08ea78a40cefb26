namespace Ridgehaul.Platform;

/// <summary>What the display settings need of the window; Raylib's in the window host, a recording fake in tests.</summary>
internal interface IWindowControl
{
    void SetVSync(bool on);
    void SetTargetFps(int fps);
    bool Borderless { get; }
    void ToggleBorderless();
    (int Width, int Height) Size { get; }
    void SetSize(int width, int height);
    (int X, int Y) Position { get; }
    void SetPosition(int x, int y);
    IReadOnlyList<MonitorArea> Monitors { get; }
}

/*
 * Passes window and monitor calls straight to Raylib and keeps no state, so each read asks the
 * live window, which must already be open.
 */
using Raylib_cs;

namespace Ridgehaul.Platform;

/// <summary>The open Raylib window as the display settings see it.</summary>
internal sealed class RaylibWindow : IWindowControl
{
    public void SetVSync(bool on)
    {
        if (on) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    /// <summary>
    /// Zero means no limit in Raylib, and negative values are treated the same.
    /// </summary>
    public void SetTargetFps(int fps) => Raylib.SetTargetFPS(Math.Max(0, fps));

    public bool Borderless => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>
    /// Flips the current mode, so a caller wanting a particular one must check Borderless first.
    /// </summary>
    public void ToggleBorderless() => Raylib.ToggleBorderlessWindowed();

    public (int Width, int Height) Size => (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public void SetSize(int width, int height) => Raylib.SetWindowSize(width, height);

    public (int X, int Y) Position
    {
        get
        {
            var p = Raylib.GetWindowPosition();
            return ((int)p.X, (int)p.Y);
        }
    }

    public void SetPosition(int x, int y) => Raylib.SetWindowPosition(x, y);

    public IReadOnlyList<MonitorArea> Monitors
    {
        get
        {
            var list = new List<MonitorArea>();
            int count = Raylib.GetMonitorCount();
            for (int i = 0; i < count; i++)
            {
                var p = Raylib.GetMonitorPosition(i);
                int w = Raylib.GetMonitorWidth(i), h = Raylib.GetMonitorHeight(i);
                // Monitors reporting no size are left out, so a list index may differ from
                // Raylib's: if monitor 1 of 0 to 2 is skipped, monitor 2 sits at index 1.
                if (w > 0 && h > 0) list.Add(new MonitorArea((int)p.X, (int)p.Y, w, h));
            }
            return list;
        }
    }
}

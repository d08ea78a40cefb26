using Ridgehaul.Content;
using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>What must hold before the game opens anything; each failure is a <see cref="StartupFailure"/>.</summary>
public static class StartupChecks
{
    /// <summary>Shipped files first, then (for a window) the display, before any window call.</summary>
    public static void Run(bool headless)
    {
        if (ContentCheck.FirstProblem() is string content) throw new StartupFailure(content);
        if (!headless && DisplayProbe.WhyNoWindow() is string display) throw new StartupFailure(display);
    }
}

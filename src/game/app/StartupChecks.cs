using Ridgehaul.Content;
using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>What must hold before the game opens anything; each failure is a <see cref="StartupFailure"/>.</summary>
public static class StartupChecks
{
    /// <summary>
    /// Reads the shipped files on a worker, beside the rest of the start-up (the level's build reuses
    /// the courses it reads); <see cref="Run"/> waits for the answer.
    /// </summary>
    public static Task<string?> BeginContent() => Task.Run(ContentCheck.FirstProblem);

    /// <summary>Shipped files first, then (for a window) the display, before any window call.</summary>
    public static void Run(bool headless, Task<string?>? content = null)
    {
        if ((content != null ? content.GetAwaiter().GetResult() : ContentCheck.FirstProblem()) is string problem) throw new StartupFailure(problem);
        if (!headless && DisplayProbe.WhyNoWindow() is string display) throw new StartupFailure(display);
    }
}

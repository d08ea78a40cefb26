namespace Ridgehaul.Platform;

/// <summary>
/// The one place that reads the machine's clock: timestamps of log lines, analytics and set-aside
/// files. Game logic never uses it; it runs on the runtime's clocks.
/// </summary>
public static class WallClock
{
#pragma warning disable RS0030 // the wall clock is the point of this class
    public static DateTime Now() => DateTime.Now;
#pragma warning restore RS0030
}

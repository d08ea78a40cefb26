using System.Runtime.InteropServices;

namespace Ridgehaul.Platform;

/// <summary>
/// CPU time the calling thread has used. Unlike wall time it barely moves when other programs
/// take the cores, so two builds can be compared on a busy machine.
/// </summary>
public static partial class ThreadCpuClock
{
    private const int ClockThreadCpuTime = 3;
    private static bool _unavailable = !OperatingSystem.IsLinux();

    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    /// <summary>Whether <see cref="Milliseconds"/> reads a real clock on this system.</summary>
    public static bool Available => !_unavailable;

    /// <summary>The calling thread's CPU time in milliseconds, or 0 where the system has no such clock.</summary>
    public static double Milliseconds()
    {
        if (_unavailable) return 0;
        try
        {
            if (clock_gettime(ClockThreadCpuTime, out var t) != 0) return 0;
            return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
            return 0;
        }
    }

    [LibraryImport("libc", SetLastError = false)]
    private static partial int clock_gettime(int clock, out TimeSpec time);
}

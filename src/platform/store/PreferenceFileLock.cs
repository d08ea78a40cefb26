using System.Runtime.InteropServices;

namespace Ridgehaul.Platform;

/// <summary>
/// An advisory lock (flock) on "prefs.json.lock" beside the prefs file, so a second copy of the
/// game cannot overwrite the first one's progress. The prefs file itself is replaced by rename on
/// every save, so it cannot carry the lock. The kernel drops the lock when the process dies, so a
/// crash never leaves it behind. Stores in one process share one lock per file, held until the last
/// of them is disposed. Elsewhere than Linux there is no lock.
/// </summary>
internal sealed class PreferenceFileLock : IDisposable
{
    private const int LockEx = 2;
    private const int LockNb = 4;
    private const int EWouldBlock = 11;
    private const int EIntr = 4;
    private const int ORdWr = 2;
    private const int OCreat = 0x40;
    private const int OCloExec = 0x80000;

    private static readonly Dictionary<string, Held> HeldByPath = new(StringComparer.Ordinal);

    private readonly string _path;
    private bool _disposed;

    private PreferenceFileLock(string path)
    {
        _path = path;
    }

    public enum Outcome { Locked, HeldElsewhere, Unavailable }

    /// <summary>Takes the lock; <paramref name="problem"/> says why when it could not be made at all.</summary>
    public static Outcome TryAcquire(string lockPath, out PreferenceFileLock? acquired, out string problem)
    {
        acquired = null;
        problem = "";
        if (!OperatingSystem.IsLinux())
            return Outcome.Unavailable;

        lock (HeldByPath)
        {
            if (HeldByPath.TryGetValue(lockPath, out var held))
            {
                held.Count++;
                acquired = new PreferenceFileLock(lockPath);
                return Outcome.Locked;
            }

            // Straight from libc: a .NET file handle takes a shared lock of its own, which would
            // make "another copy holds it" look like any other failure to open.
            int fd = open(lockPath, ORdWr | OCreat | OCloExec, 0b110_100_100);
            if (fd < 0)
            {
                problem = $"could not open it (errno {Marshal.GetLastPInvokeError()})";
                return Outcome.Unavailable;
            }

            int errno = 0;
            while (flock(fd, LockEx | LockNb) != 0)
            {
                errno = Marshal.GetLastPInvokeError();
                if (errno != EIntr)
                    break;
                errno = 0;
            }
            if (errno != 0)
            {
                close(fd);
                if (errno == EWouldBlock)
                    return Outcome.HeldElsewhere;
                problem = $"flock failed (errno {errno})";
                return Outcome.Unavailable;
            }

            HeldByPath[lockPath] = new Held(fd);
            acquired = new PreferenceFileLock(lockPath);
            return Outcome.Locked;
        }
    }

    public void Dispose()
    {
        lock (HeldByPath)
        {
            if (_disposed)
                return;
            _disposed = true;
            if (!HeldByPath.TryGetValue(_path, out var held) || --held.Count > 0)
                return;
            HeldByPath.Remove(_path);
            // Closing the last descriptor releases the lock.
            close(held.Fd);
        }
    }

    private sealed class Held
    {
        public Held(int fd) => Fd = fd;
        public int Fd { get; }
        public int Count { get; set; } = 1;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    private static extern int flock(int fd, int operation);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}

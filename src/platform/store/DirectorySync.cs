using System.Runtime.InteropServices;

namespace Ridgehaul.Platform;

/// <summary>
/// fsync on a folder, so a rename or a new file in it survives a power cut, not just a crash.
/// .NET has no API for it, so this goes to libc. Elsewhere than Linux it does nothing.
/// </summary>
internal static class DirectorySync
{
    private const int ORdOnly = 0;
    private const int OCloExec = 0x80000;
    private const int EIntr = 4;
    private const int EInval = 22;

    // O_DIRECTORY differs between Linux ports: 0x4000 on the ARM ones, 0x10000 on x86 and most others.
    private static readonly int ODirectory =
        RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 ? 0x4000 : 0x10000;

    /// <summary>Throws IOException when the folder cannot be opened or synced.</summary>
    public static void Sync(string directory)
    {
        if (!OperatingSystem.IsLinux())
            return;

        int fd = open(directory, ORdOnly | ODirectory | OCloExec);
        if (fd < 0)
            throw new IOException($"could not open folder {directory} to sync it (errno {Marshal.GetLastPInvokeError()})");
        try
        {
            int errno = 0;
            while (fsync(fd) != 0)
            {
                errno = Marshal.GetLastPInvokeError();
                if (errno != EIntr)
                    break;
                errno = 0;
            }
            // EINVAL: the file system does not sync folders (some FUSE mounts); nothing more we can do.
            if (errno != 0 && errno != EInval)
                throw new IOException($"could not sync folder {directory} (errno {errno})");
        }
        finally
        {
            close(fd);
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}

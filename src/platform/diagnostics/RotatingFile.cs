using System.Runtime.InteropServices;
using System.Text;

namespace Ridgehaul.Platform;

/// <summary>
/// An append-only text file kept under a size bound by moving it to "name.1" (one old file
/// kept) before a write would cross the bound. On Linux the file is opened with O_APPEND and each
/// text goes out in one write, so two processes on one file never write over each other's lines
/// (a .NET file stream writes at the end as it last saw it). Failures surface as exceptions;
/// callers decide what a broken file means for them.
/// </summary>
internal sealed class RotatingFile : IDisposable
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    private const int OWrOnly = 1;
    private const int OCreat = 0x40;
    private const int OAppend = 0x400;
    private const int OCloExec = 0x80000;
    private const int SeekEnd = 2;
    private const int EIntr = 4;

    private readonly long _maxBytes;
    private FileStream? _stream;
    private int _fd = -1;

    public RotatingFile(string path, long maxBytes)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ArgumentException("empty file path", nameof(path));
        Path = System.IO.Path.GetFullPath(path);
        _maxBytes = Math.Max(1, maxBytes);
    }

    public string Path { get; }
    public string OldPath => Path + ".1";
    public long MaxBytes => _maxBytes;

    public void Append(string text)
    {
        byte[] bytes = Utf8NoBom.GetBytes(text);
        Open();
        // The length as it is now, other writers included.
        long length = CurrentLength();
        if (length > 0 && length + bytes.Length > _maxBytes)
        {
            Rotate();
            Open();
        }
        Write(bytes);
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
        if (_fd >= 0)
        {
            close(_fd);
            _fd = -1;
        }
    }

    private void Open()
    {
        if (_stream is not null || _fd >= 0) return;
        string? dir = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        if (!OperatingSystem.IsLinux())
        {
            _stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            return;
        }
        int fd = open(Path, OWrOnly | OCreat | OAppend | OCloExec, 0b110_100_100);
        if (fd < 0) throw new IOException($"could not open {Path} (errno {Marshal.GetLastPInvokeError()})");
        _fd = fd;
    }

    private long CurrentLength()
    {
        if (_stream is not null) return _stream.Length;
        long end = lseek(_fd, 0, SeekEnd);
        if (end < 0) throw new IOException($"could not find the end of {Path} (errno {Marshal.GetLastPInvokeError()})");
        return end;
    }

    private unsafe void Write(byte[] bytes)
    {
        if (_stream is not null)
        {
            _stream.Write(bytes);
            _stream.Flush();
            return;
        }
        fixed (byte* start = bytes)
        {
            int done = 0;
            while (done < bytes.Length)
            {
                nint n = write(_fd, start + done, bytes.Length - done);
                if (n < 0)
                {
                    int errno = Marshal.GetLastPInvokeError();
                    if (errno == EIntr) continue;
                    throw new IOException($"could not write to {Path} (errno {errno})");
                }
                done += (int)n;
            }
        }
    }

    private void Rotate()
    {
        Dispose();
        File.Move(Path, OldPath, overwrite: true);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    private static extern unsafe nint write(int fd, byte* buffer, nint count);

    [DllImport("libc", SetLastError = true)]
    private static extern long lseek(int fd, long offset, int whence);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}

using System.Globalization;

namespace Ridgehaul.Platform;

/// <summary>
/// The development log: every line goes to stderr and to "ridgehaul.log" in the state folder,
/// rotated to "ridgehaul.log.1" at the size bound. Never throws; a file that cannot be written
/// turns file logging off with one line on stderr. Safe to call from any thread.
/// </summary>
public sealed class FileDevLog : IDevLog, IDisposable
{
    public const string FileName = "ridgehaul.log";
    public const long DefaultMaxFileBytes = 1024 * 1024;

    // Keeps one runaway message (a dumped buffer, say) from taking the whole file.
    private const int MaxMessageChars = 16 * 1024;

    private readonly object _gate = new();
    private readonly Func<DateTime> _clock;
    private readonly TextWriter _stderr;
    private RotatingFile? _file;

    /// <summary>Whether info lines reach stderr too; errors always do, and the file always has every line.</summary>
    public bool EchoInfo { get; set; } = true;

    public FileDevLog(string stateFolder, Func<DateTime> clock, TextWriter? stderr = null,
        long maxFileBytes = DefaultMaxFileBytes)
    {
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        _stderr = stderr ?? Console.Error;
        try
        {
            _file = new RotatingFile(System.IO.Path.Combine(stateFolder, FileName), maxFileBytes);
            FilePath = _file.Path;
        }
        catch (Exception e)
        {
            _file = null;
            WriteStderr($"devlog: file logging disabled ({e.Message})");
        }
    }

    /// <summary>The log file's full path, or null when no usable path was given.</summary>
    public string? FilePath { get; }

    public bool FileLoggingEnabled
    {
        get { lock (_gate) return _file is not null; }
    }

    public void Info(string message) => Write("info", message);
    public void Error(string message) => Write("error", message);

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    private void Write(string level, string? message)
    {
        // One message, one line: nothing in it can break the line or drive the terminal.
        message = LogText.Clean(message ?? "(null)", MaxMessageChars);
        string line = $"{Stamp()} {level}: {message}";
        lock (_gate)
        {
            if (EchoInfo || level != "info") WriteStderr(line);
            if (_file is null) return;
            try
            {
                _file.Append(line + "\n");
            }
            catch (Exception e)
            {
                _file.Dispose();
                _file = null;
                WriteStderr($"devlog: file logging disabled ({e.Message})");
            }
        }
    }

    private string Stamp()
    {
        try
        {
            return _clock().ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        }
        catch (Exception)
        {
            return "????-??-?? ??:??:??.???";
        }
    }

    private void WriteStderr(string line)
    {
        try
        {
            _stderr.WriteLine(line);
        }
        catch (Exception)
        {
            // Nowhere left to report to.
        }
    }
}

using System.Globalization;
using System.Text;
using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>
/// Last stop for an exception nobody caught, on any thread: the message and stack trace go to
/// the log and to a crash file named by date and time in the state folder, one line on stderr
/// says where, and the process exits with status 70. Player files need nothing here: every one
/// of them is written to a temporary file and renamed, so a crash leaves the last whole copy.
/// </summary>
public sealed class CrashHandler
{
    public const int ExitCode = 70;

    private readonly string _folder;
    private readonly Func<DateTime> _clock;
    private readonly TextWriter _stderr;
    private int _reported;

    public CrashHandler(string stateFolder, Func<DateTime> clock, TextWriter? stderr = null)
    {
        _folder = stateFolder;
        _clock = clock;
        _stderr = stderr ?? Console.Error;
    }

    /// <summary>The game's log once it exists; before that the crash file is the only record.</summary>
    public IDevLog? Log { get; set; }

    /// <summary>Catches what escapes any other thread; the main thread's come through <see cref="Report"/>.</summary>
    public void Install() => AppDomain.CurrentDomain.UnhandledException += OnUnhandled;

    public void Uninstall() => AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;

    /// <summary>Writes the report and returns the exit status; only the first crash is reported.</summary>
    public int Report(Exception exception, string thread)
    {
        if (Interlocked.Exchange(ref _reported, 1) == 1) return ExitCode;
        string? path = null;
        try
        {
            path = WriteFile(exception, thread);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log?.Error($"crash: could not write a crash file in {_folder}: {e.Message}");
        }
        Log?.Error($"crash on thread {thread}: {exception}");
        Say(path != null
            ? $"Ridgehaul crashed ({exception.GetType().Name}: {FirstLine(exception.Message)}). Crash report: {path}"
            : $"Ridgehaul crashed ({exception.GetType().Name}: {FirstLine(exception.Message)}). No crash report could be written in {_folder}.");
        return ExitCode;
    }

    /// <summary>"crash-2026-12-25_03-58-12.txt", with "-2", "-3"… when two land in one second.</summary>
    public static string FileNameFor(DateTime time, int attempt) =>
        "crash-" + time.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture) + (attempt > 1 ? $"-{attempt}" : "") + ".txt";

    private string WriteFile(Exception exception, string thread)
    {
        DateTime now = _clock();
        Directory.CreateDirectory(_folder);
        var text = new StringBuilder()
            .AppendLine(GameVersion.Text)
            .AppendLine(CultureInfo.InvariantCulture, $"Crashed at {now:yyyy-MM-dd HH:mm:ss.fff} on thread {thread}")
            .AppendLine(CultureInfo.InvariantCulture, $"{System.Runtime.InteropServices.RuntimeInformation.OSDescription}, .NET {Environment.Version}")
            .AppendLine()
            .AppendLine(exception.ToString())
            .ToString();
        for (int attempt = 1; ; attempt++)
        {
            string path = Path.Combine(_folder, FileNameFor(now, attempt));
            try
            {
                // CreateNew: an older report is never overwritten.
                using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
                stream.Write(Encoding.UTF8.GetBytes(text));
                stream.Flush(flushToDisk: true);
                return path;
            }
            catch (IOException) when (File.Exists(path) && attempt < 100)
            {
            }
        }
    }

    private void OnUnhandled(object sender, UnhandledExceptionEventArgs e)
    {
        var exception = e.ExceptionObject as Exception ?? new Exception($"non-exception thrown: {e.ExceptionObject}");
        Report(exception, CurrentThread());
        Environment.Exit(ExitCode);
    }

    /// <summary>The calling thread, named as the crash file names it.</summary>
    public static string CurrentThread()
    {
        var t = Thread.CurrentThread;
        return string.IsNullOrEmpty(t.Name) ? $"#{t.ManagedThreadId}" : $"\"{t.Name}\" (#{t.ManagedThreadId})";
    }

    private static string FirstLine(string message)
    {
        int end = message.IndexOfAny(new[] { '\r', '\n' });
        return end < 0 ? message : message[..end];
    }

    private void Say(string line)
    {
        try
        {
            _stderr.WriteLine(line);
            _stderr.Flush();
        }
        catch (Exception)
        {
            // Nowhere left to say it.
        }
    }
}

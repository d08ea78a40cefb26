/*
 * Reads, replaces and sets aside files by name within one folder. Each operation builds its path
 * through PathOf before entering its try block, then turns I/O and permission failures into a log
 * line and a null or false result. Nothing is cached between calls, so each read goes back to the
 * disk.
 */
using System.Globalization;

namespace Ridgehaul.Platform;

/// <summary>
/// Player files in one folder, each written the store's way: a temporary file flushed to disk,
/// renamed over the old one, the folder synced. A crash leaves the old file or the new one.
/// </summary>
public sealed class DirectoryPlayerFiles : IPlayerFiles
{
    private readonly IDevLog _log;
    private readonly Func<DateTime> _clock;

    public DirectoryPlayerFiles(string directory, IDevLog log, Func<DateTime> clock)
    {
        Directory = directory;
        _log = log;
        _clock = clock;
    }

    public string Directory { get; }

    public byte[]? Read(string name)
    {
        string path = PathOf(name);
        try
        {
            // A missing file gives null without a log line; only a failed read is logged.
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"files: could not read {path}: {e.Message}");
            return null;
        }
    }

    public bool Write(string name, ReadOnlySpan<byte> data)
    {
        string path = PathOf(name);
        string temp = path + ".tmp";
        try
        {
            // Creates the folder on demand; the full name is needed because the Directory property
            // hides the class.
            System.IO.Directory.CreateDirectory(Directory);
            DurableFile.Replace(path, temp, data);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A failed write can leave a partial temp file. A failed delete is swallowed so the
            // save error still gets logged.
            try { File.Delete(temp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            _log.Error($"files: could not save {path}: {e.Message}. The previous file is kept.");
            return false;
        }
    }

    public bool SetAside(string name, string problem)
    {
        string path = PathOf(name);
        string stem = path + ".damaged-" + _clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = stem;
        // If the stem is taken, as by two moves within one second, tries stem-2, then stem-3.
        for (int n = 2; File.Exists(target); n++) target = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, target);
            DirectorySync.Sync(Directory);
            _log.Error($"files: {path} is damaged ({problem}); moved it to {target}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"files: {path} is damaged ({problem}) and could not be moved aside: {e.Message}");
            return false;
        }
    }

    private string PathOf(string name)
    {
        // Checked before combining, because Path.Combine drops the folder when the name is rooted.
        PlayerFileName.Check(name);
        return Path.Combine(Directory, name);
    }
}

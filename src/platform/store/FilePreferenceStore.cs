using System.Globalization;

namespace Ridgehaul.Platform;

/// <summary>
/// The real preference store: one JSON file, rewritten whole on every change.
/// Each write goes to "<c>prefs.json.tmp</c>" in the same folder, is synced to disk, renamed over the old
/// file and the folder is synced, so a kill or power cut at any point leaves the old file or the new one.
/// A write that fails keeps the old file and the value in memory; the error is logged once per run of
/// failures. A damaged file found at open is moved aside (never deleted) and the store starts empty;
/// one that is there but cannot be read is left alone and the store runs in memory. While open, the
/// store holds an advisory lock on "<c>prefs.json.lock</c>"; another process holding it makes the
/// constructor throw <see cref="PreferenceFileInUseException"/>. Main thread only.
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore, IDisposable
{
    public const string DefaultFileName = "prefs.json";

    private readonly PreferenceMap _map = new();
    private readonly IDevLog _log;
    private readonly string _directory;
    private PreferenceFileLock? _lock;
    private readonly string _tempPath;
    private readonly Func<string, byte[]> _readFile;
    private readonly HashSet<string> _unwritableKeysLogged = new(StringComparer.Ordinal);

    // False when the file on disk must not be overwritten (it could not be read or moved aside).
    private readonly bool _canWrite = true;
    // True while the file on disk lags the map, so an unchanged Set still writes.
    private bool _dirty;
    private bool _failureLogged;

    /// <param name="path">The prefs file. Relative paths are taken from the working folder.</param>
    /// <param name="log">Where open problems and write failures are reported.</param>
    /// <param name="clock">Local wall-clock time; only used to name a damaged file that is set aside.</param>
    public FilePreferenceStore(string path, IDevLog log, Func<DateTime> clock)
        : this(path, log, clock, File.ReadAllBytes)
    {
    }

    /// <param name="readFile">Reads the whole file; tests put failures in here that root cannot cause.</param>
    internal FilePreferenceStore(string path, IDevLog log, Func<DateTime> clock, Func<string, byte[]> readFile)
    {
        _readFile = readFile;
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(clock);
        if (string.IsNullOrWhiteSpace(path))
            throw new ArgumentException("The prefs file path is empty.", nameof(path));

        _log = log;
        FilePath = FullPathOrNull(path) ?? path;
        _tempPath = FilePath + ".tmp";
        _directory = Path.GetDirectoryName(FilePath) ?? "";
        if (_directory.Length == 0 || Path.GetFileName(FilePath).Length == 0 || FullPathOrNull(path) == null)
        {
            _log.Error($"prefs: {Escape(FilePath)} is not a path to a file. Settings are kept in memory only this session.");
            _failureLogged = true;
            _canWrite = false;
            return;
        }

        bool haveFolder = EnsureDirectory();
        if (haveFolder)
            TakeLock();
        RemoveLeftoverTemp();
        _canWrite = Load(clock);
    }

    /// <summary>The full path of the prefs file.</summary>
    public string FilePath { get; }

    /// <summary>Where a damaged file found at open was moved, or null when none was.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>True when the latest change is not yet safely on disk (the last write failed or writes are off).</summary>
    public bool HasUnsavedChanges => _dirty;

    public int GetInt(string key) => _map.GetInt(key);
    public float GetFloat(string key) => _map.GetFloat(key);
    public bool HasKey(string key) => _map.HasKey(key);
    public IReadOnlyCollection<string> Keys => _map.Keys;

    public void SetInt(string key, int value) => Set(key, PreferenceValue.OfInt(value));
    public void SetFloat(string key, float value) => Set(key, PreferenceValue.OfFloat(value));

    private void Set(string key, PreferenceValue value)
    {
        bool changed = _map.Set(key, value);
        if (!PreferenceFileFormat.IsWritableKey(key) && _unwritableKeysLogged.Add(key))
            _log.Error($"prefs: key \"{Escape(key)}\" is not valid text and cannot be saved; it is kept for this session only");
        // Games set the same value every frame; only touch the disk when something is new or owed.
        if (changed || _dirty)
            Save();
    }

    private void Save()
    {
        if (!_canWrite)
        {
            _dirty = true;
            return;
        }

        byte[] data = PreferenceFileFormat.Serialize(_map);
        try
        {
            DurableFile.Replace(FilePath, _tempPath, data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(_tempPath);
            _dirty = true;
            if (!_failureLogged)
            {
                _failureLogged = true;
                _log.Error($"prefs: could not save {FilePath}: {e.Message.TrimEnd('.')}. The old file is kept; changes stay in memory and saving is retried on the next change.");
            }
            return;
        }

        _dirty = false;
        if (_failureLogged)
        {
            _failureLogged = false;
            _log.Info($"prefs: saving {FilePath} works again");
        }
    }

    private static string? FullPathOrNull(string path)
    {
        try
        {
            return Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
    }

    private void TakeLock()
    {
        string lockPath = FilePath + ".lock";
        switch (PreferenceFileLock.TryAcquire(lockPath, out _lock, out string problem))
        {
            case PreferenceFileLock.Outcome.HeldElsewhere:
                throw new PreferenceFileInUseException(FilePath);
            case PreferenceFileLock.Outcome.Unavailable when problem.Length > 0:
                _log.Info($"prefs: could not lock {lockPath} ({problem}); a second copy of the game on this file would go unnoticed");
                break;
        }
    }

    private bool EnsureDirectory()
    {
        if (Directory.Exists(_directory))
            return true;
        try
        {
            Directory.CreateDirectory(_directory);
            // The new folder's entry lives in its parent; sync that too so it outlasts a power cut.
            string? parent = Path.GetDirectoryName(_directory);
            if (parent != null)
                DirectorySync.Sync(parent);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Writes will fail too; this line stands for their first failure.
            _failureLogged = true;
            _log.Error($"prefs: could not create folder {_directory}: {e.Message.TrimEnd('.')}. Settings are kept in memory only.");
            return false;
        }
        return true;
    }

    private void RemoveLeftoverTemp()
    {
        if (!File.Exists(_tempPath))
            return;
        // A write was cut short; the real file is still whole, so the leftover is worthless.
        if (TryDelete(_tempPath))
            _log.Info($"prefs: removed unfinished write {_tempPath}");
    }

    /// <summary>Reads the file; false when the file on disk must be left alone.</summary>
    private bool Load(Func<DateTime> clock)
    {
        if (Directory.Exists(FilePath))
        {
            _log.Error($"prefs: {FilePath} is a folder, not a file. Settings are kept in memory only this session.");
            _failureLogged = true;
            return false;
        }
        if (!File.Exists(FilePath))
        {
            _log.Info($"prefs: no file at {FilePath} yet; starting with empty settings");
            return true;
        }

        string problem;
        try
        {
            long length = new FileInfo(FilePath).Length;
            if (length > PreferenceFileFormat.MaxFileBytes)
                problem = $"{length} bytes, larger than any prefs file";
            else if (PreferenceFileFormat.TryParse(_readFile(FilePath), _map, out problem))
                return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not damage: the file may be fine and the disk or its permissions at fault. Moving it
            // aside would cost the player their progress, and writing over it would too.
            _map.Clear();
            _log.Error($"prefs: {FilePath} is there but could not be read ({e.Message}). It is left as it is; " +
                       "settings are kept in memory only this session.");
            _failureLogged = true;
            return false;
        }

        return SetAside(problem, clock());
    }

    private bool SetAside(string problem, DateTime now)
    {
        string stem = FilePath + ".damaged-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = stem;
        for (int n = 2; File.Exists(target) || Directory.Exists(target); n++)
            target = stem + "-" + n.ToString(CultureInfo.InvariantCulture);

        try
        {
            File.Move(FilePath, target);
            DirectorySync.Sync(_directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"prefs: {FilePath} is damaged ({problem}) and could not be moved to {target}: {e.Message.TrimEnd('.')}. " +
                       "Starting with empty settings; they will not be saved this session, so the file is left as it is.");
            _failureLogged = true;
            return false;
        }

        SetAsidePath = target;
        _log.Error($"prefs: {FilePath} is damaged ({problem}); moved it to {target} and starting with empty settings");
        return true;
    }

    /// <summary>Lets go of the lock on the file; the values stay readable.</summary>
    public void Dispose()
    {
        _lock?.Dispose();
        _lock = null;
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static string Escape(string key)
    {
        var sb = new System.Text.StringBuilder(key.Length);
        foreach (char c in key)
        {
            if (char.IsSurrogate(c) || char.IsControl(c))
                sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
            else
                sb.Append(c);
        }
        return sb.ToString();
    }
}

using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ridgehaul.Platform;

/// <summary>
/// The options file: versioned JSON, written like the preference store (a temporary file in the
/// same folder, flushed to disk, renamed over the old one, the folder synced). A damaged file is
/// moved aside with one log line and the defaults are used. The tree read at start is kept and
/// written back with this build's values in it, so keys only a newer build knows survive.
/// </summary>
public sealed class SettingsFile
{
    public const string FileName = "settings.json";
    public const int FormatVersion = 1;
    public const int MaxFileBytes = 1 << 20;

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    private readonly IDevLog _log;
    private readonly string _directory;
    private readonly string _tempPath;
    private JsonObject _root = new();
    private bool _failureLogged;

    public SettingsFile(string path, IDevLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (string.IsNullOrWhiteSpace(path)) throw new ArgumentException("The settings file path is empty.", nameof(path));
        _log = log;
        FilePath = Path.GetFullPath(path);
        _directory = Path.GetDirectoryName(FilePath) ?? throw new ArgumentException($"{FilePath} has no folder.", nameof(path));
        _tempPath = FilePath + ".tmp";
    }

    public string FilePath { get; }

    /// <summary>Where a damaged file was moved, or null.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>$XDG_CONFIG_HOME/ridgehaul/settings.json, else ~/.config/ridgehaul/settings.json.</summary>
    public static string DefaultPath(IDevLog? log = null) => Path.Combine(DataPaths.ConfigDirectory(log), FileName);

    /// <summary>Reads the file into fresh settings that save back to it.</summary>
    public static UserSettings Open(string path, IDevLog log, Func<DateTime> clock)
    {
        var file = new SettingsFile(path, log);
        var settings = new UserSettings();
        file.Load(settings, clock);
        settings.File = file;
        return settings;
    }

    public void Load(UserSettings into, Func<DateTime> clock)
    {
        if (File.Exists(_tempPath))
        {
            // A write was cut short; the real file is still whole.
            try { File.Delete(_tempPath); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        if (!File.Exists(FilePath))
        {
            _log.Info($"settings: no file at {FilePath} yet; using the defaults");
            return;
        }
        if (Parse(out var root, out string problem))
        {
            _root = root!;
            SettingsJson.Read(_root, into, _log);
            return;
        }
        SetAside(problem, clock());
    }

    private bool Parse(out JsonObject? root, out string problem)
    {
        root = null;
        try
        {
            long length = new FileInfo(FilePath).Length;
            if (length > MaxFileBytes) { problem = $"{length} bytes, larger than any settings file"; return false; }
            byte[] bytes = File.ReadAllBytes(FilePath);
            if (!ReadsCleanly(bytes, out problem)) return false;
            var node = JsonNode.Parse(bytes, documentOptions: new JsonDocumentOptions { MaxDepth = 16 });
            if (node is not JsonObject o) { problem = "it is not a JSON object"; return false; }
            if (o["format"] is not JsonValue v || !v.TryGetValue(out int format) || format < 1)
            {
                problem = "it has no format number";
                return false;
            }
            if (format > FormatVersion)
                _log.Info($"settings: {FilePath} is format {format}, newer than this build's {FormatVersion}; reading what this build knows and keeping the rest");
            root = o;
            problem = "";
            return true;
        }
        catch (JsonException e)
        {
            problem = "not valid JSON: " + e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "could not read it: " + e.Message;
        }
        return false;
    }

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    // Bad bytes would be read as U+FFFD, and a lone surrogate escape parses but throws once a value is
    // read: either way the file is damaged, and found so here rather than halfway through reading it.
    private static bool ReadsCleanly(byte[] bytes, out string problem)
    {
        problem = "";
        try
        {
            StrictUtf8.GetCharCount(bytes);
        }
        catch (DecoderFallbackException)
        {
            problem = "not valid UTF-8 text";
            return false;
        }
        try
        {
            var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = 16, CommentHandling = JsonCommentHandling.Disallow });
            while (reader.Read())
                if (reader.TokenType is JsonTokenType.String or JsonTokenType.PropertyName) reader.GetString();
        }
        catch (InvalidOperationException e)
        {
            problem = "text that cannot be read: " + e.Message;
            return false;
        }
        catch (JsonException)
        {
            // Left to the parser, which names the fault.
        }
        return true;
    }

    private void SetAside(string problem, DateTime now)
    {
        string stem = FilePath + ".damaged-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = stem;
        for (int n = 2; File.Exists(target) || Directory.Exists(target); n++) target = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(FilePath, target);
            DirectorySync.Sync(_directory);
            SetAsidePath = target;
            _log.Error($"settings: {FilePath} is damaged ({problem}); moved it to {target} and using the defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"settings: {FilePath} is damaged ({problem}) and could not be moved aside: {e.Message}; using the defaults");
        }
    }

    /// <summary>Writes the settings; a failure keeps the old file and is logged once until a save works again.</summary>
    public bool Save(UserSettings settings)
    {
        SettingsJson.Write(settings, _root);
        // Never write an older number over a newer build's file.
        int format = _root["format"] is JsonValue v && v.TryGetValue(out int f) ? Math.Max(f, FormatVersion) : FormatVersion;
        _root["format"] = format;
        // The format number first, where a reader looks for it.
        var ordered = new JsonObject { ["format"] = format };
        foreach (var (key, value) in _root.ToArray())
            if (key != "format") ordered[key] = value?.DeepClone();
        byte[] data = Encoding.UTF8.GetBytes(ordered.ToJsonString(Indented) + "\n");
        try
        {
            if (!Directory.Exists(_directory)) Directory.CreateDirectory(_directory);
            DurableFile.Replace(FilePath, _tempPath, data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(_tempPath); } catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { }
            if (!_failureLogged) _log.Error($"settings: could not save {FilePath}: {e.Message}. The old file is kept; the change lasts this session.");
            _failureLogged = true;
            return false;
        }
        if (_failureLogged) _log.Info($"settings: saving {FilePath} works again");
        _failureLogged = false;
        return true;
    }
}

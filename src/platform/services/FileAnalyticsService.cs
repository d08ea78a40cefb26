/*
 * Records analytics events in a capped in-memory list and, while the file is usable, as JSON lines
 * on disk. CustomEvent copies the parameters, stores the event, then encodes it into a pending
 * list that Flush appends to the rotating file. Losing the file sets one field to null, which
 * CustomEvent and Flush check before doing file work. The lists have no locking, so calls must not
 * overlap across threads. Dispose must come last, since it writes the remaining lines.
 */
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Ridgehaul.Platform;

/// <summary>
/// Analytics kept on this machine: one JSON line per event in a size-bounded file (rotated to
/// "name.1", one old file kept), plus the most recent events in memory. Lines are buffered
/// and written by <see cref="Flush"/> or once enough pile up. Never throws; a file that cannot
/// be written turns file output off with one log line, and events are still kept in memory.
/// </summary>
public sealed class FileAnalyticsService : IAnalyticsService, IDisposable
{
    public const long DefaultMaxFileBytes = 4 * 1024 * 1024;
    public const int DefaultMaxMemoryEvents = 1000;
    public const int AutoFlushCount = 32;

    /// <summary>
    /// Relaxed escaping leaves most non-ASCII text readable, yet line breaks inside strings are
    /// still escaped, so an event stays on one line.
    /// </summary>
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly Func<DateTime> _clock;
    private readonly IDevLog _log;
    private readonly int _maxMemoryEvents;
    private readonly List<AnalyticsEvent> _events = new();
    private readonly List<string> _pendingLines = new();
    /// <summary>
    /// Null means file output is off: the constructor could not open it, a flush failed, or Dispose
    /// ran. It is not reopened afterwards.
    /// </summary>
    private RotatingFile? _file;

    public FileAnalyticsService(string filePath, Func<DateTime> clock, IDevLog log,
        long maxFileBytes = DefaultMaxFileBytes, int maxMemoryEvents = DefaultMaxMemoryEvents)
    {
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        // At least 1, because a cap of 0 would make the first event call RemoveAt(0) on an empty
        // list.
        _maxMemoryEvents = Math.Max(1, maxMemoryEvents);
        try
        {
            _file = new RotatingFile(filePath, maxFileBytes);
        }
        catch (Exception e)
        {
            _log.Error($"analytics: file output disabled ({e.Message})");
        }
    }

    /// <summary>The most recent events, oldest first.</summary>
    public IReadOnlyList<AnalyticsEvent> Events => _events;

    public void CustomEvent(string name, IReadOnlyDictionary<string, object> parameters)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            _log.Error("analytics: event without a name; recorded as \"unnamed\"");
            name = "unnamed";
        }
        // Copy so a caller reusing its dictionary cannot rewrite what was recorded.
        var copy = new Dictionary<string, object>(StringComparer.Ordinal);
        if (parameters is not null)
        {
            foreach (KeyValuePair<string, object> p in parameters)
                copy[p.Key] = p.Value;
        }

        // At the cap the oldest event goes first: with a cap of 1000, event 1001 pushes out event
        // 1.
        if (_events.Count >= _maxMemoryEvents) _events.RemoveAt(0);
        _events.Add(new AnalyticsEvent(name, copy));

        // Without a file no line is queued, so the pending list cannot grow unseen.
        if (_file is null) return;
        string line;
        // The event is already in memory here, so a value whose ToString throws costs only its
        // file line.
        try
        {
            line = ToJsonLine(Stamp(), name, copy);
        }
        catch (Exception e)
        {
            _log.Error($"analytics: could not encode event {name}: {e.Message}");
            return;
        }
        // The extra 1 is the newline that Flush appends.
        if (line.Length + 1 > _file.MaxBytes)
        {
            _log.Error($"analytics: event {name} is larger than the file bound; kept in memory only");
            return;
        }
        _pendingLines.Add(line);
        // The 32nd pending line triggers the write; up to 31 can wait in memory until Flush or
        // Dispose.
        if (_pendingLines.Count >= AutoFlushCount) Flush();
    }

    public void Flush()
    {
        if (_file is null)
        {
            _pendingLines.Clear();
            return;
        }
        try
        {
            foreach (string line in _pendingLines)
                _file.Append(line + "\n");
        }
        catch (Exception e)
        {
            // Closing and clearing the file makes this the last attempt, so a full disk yields one
            // log line rather than one per flush.
            _file.Dispose();
            _file = null;
            _log.Error($"analytics: file output disabled ({e.Message})");
        }
        // Cleared after failure too: lines appended before the exception must not be written
        // twice, and the others have no file left to go to.
        _pendingLines.Clear();
    }

    public void Dispose()
    {
        // Flush needs the file open, so it runs first. A second Dispose finds the field null and
        // does nothing more.
        Flush();
        _file?.Dispose();
        _file = null;
    }

    private string Stamp()
    {
        // A throwing clock costs the event its timestamp, not its line.
        try
        {
            return _clock().ToString("O", CultureInfo.InvariantCulture);
        }
        catch (Exception)
        {
            return "";
        }
    }

    internal static string ToJsonLine(string time, string name, IReadOnlyDictionary<string, object> parameters)
    {
        using var buffer = new MemoryStream();
        // The writer's scope ends before the buffer is read, because disposing it pushes its last
        // bytes into the stream.
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteString("time", time);
            w.WriteString("name", name);
            w.WriteStartObject("params");
            foreach (KeyValuePair<string, object> p in parameters)
            {
                w.WritePropertyName(p.Key ?? "");
                WriteValue(w, p.Value);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        // GetBuffer returns the whole backing array, which can be longer than the content, so the
        // length bounds the decode.
        return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static void WriteValue(Utf8JsonWriter w, object? value)
    {
        // Order matters: enums and non-finite floats are also IFormattable, so Enum is tested
        // before it, while NaN fails its guard and falls through to become the string "NaN". Types
        // without a case of their own, such as DateTime, end up as invariant-culture text.
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case short sh: w.WriteNumberValue(sh); break;
            case byte by: w.WriteNumberValue(by); break;
            case uint ui: w.WriteNumberValue(ui); break;
            case ulong ul: w.WriteNumberValue(ul); break;
            case decimal m: w.WriteNumberValue(m); break;
            // JSON has no NaN or infinity; keep them readable as text.
            case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
            case Enum e: w.WriteStringValue(e.ToString()); break;
            case IFormattable fmt: w.WriteStringValue(fmt.ToString(null, CultureInfo.InvariantCulture)); break;
            default: w.WriteStringValue(value.ToString()); break;
        }
    }
}

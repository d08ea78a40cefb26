/*
 * Keeps one LevelRecord per course and vehicle kind in memory and turns the whole set into JSON
 * bytes and back; the caller does the disk work. Submit merges a finished run into the entry for
 * its course and kind and reports what changed. Serialize writes the entries and TryParse builds a
 * fresh book from such bytes, checking each one through ReadEntry, so a single bad entry fails the
 * whole read. FormatOf reads just the version number, which lets a caller tell another format from
 * damage.
 */
using System.Text;
using System.Text.Json;

namespace Ridgehaul.Content;

/// <summary>
/// Best times, splits and stars for every course and vehicle kind, and the one file they live
/// in. Courses are named by id: "1".."15" for the built-in levels.
/// </summary>
public sealed class RecordBook
{
    public const int FormatVersion = 1;
    public const string FileName = "records.json";
    public const int MaxFileBytes = 1 << 20;
    public const int MaxSplits = 256;

    /// <summary>
    /// Course ids compare exactly, case included. An entry with a null best time is valid: it holds
    /// stars from runs that set no time.
    /// </summary>
    private readonly Dictionary<(string Course, VehicleKind Kind), LevelRecord> _records = new();

    public int Count => _records.Count;

    /// <summary>
    /// Returns the shared None record for an unknown pair, never null, and does not add an entry.
    /// </summary>
    public LevelRecord Get(string course, VehicleKind kind) =>
        _records.TryGetValue((course, kind), out var r) ? r : LevelRecord.None;

    /// <summary>
    /// Courses without a record add 0, and a course listed twice counts twice.
    /// </summary>
    public int TotalStars(VehicleKind kind, IEnumerable<string> courses) => courses.Sum(c => Get(c, kind).Stars);

    /// <summary>
    /// Takes a finished run: a new best (strictly faster, at hundredths) replaces the time and
    /// splits; stars keep the most ever earned. A continued run never sets a time.
    /// </summary>
    public RecordOutcome Submit(string course, VehicleKind kind, in RunFinish run)
    {
        var old = Get(course, kind);
        int stars = StarRules.Count(run);
        // With no earlier best, any run without a continue wins. Against a best of 6512, a run of
        // 6512 is no record and 6511 is.
        bool newRecord = !run.Continued && (old.BestCentis is not int best || run.TimeCentis < best);
        // Splits are copied and cut to MaxSplits, the longest list TryParse accepts. In the other
        // case "with" makes a new record, so the shared None is not altered, and a slower or
        // continued run can still raise the stars.
        var updated = newRecord
            ? new LevelRecord(run.TimeCentis, run.SplitsCentis.Take(MaxSplits).ToArray(), Math.Max(old.Stars, stars))
            : old with { Stars = Math.Max(old.Stars, stars) };
        _records[(course, kind)] = updated;
        // The outcome carries the best from before this run, which is why old is read before the
        // entry is replaced.
        return new RecordOutcome(run.TimeCentis, old.BestCentis, newRecord, run.Continued, stars, updated.Stars);
    }

    public byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        // The writer holds back output until it is flushed, so it must be disposed before the
        // buffer is copied.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", FormatVersion);
            w.WriteStartArray("records");
            // Sorting makes the bytes independent of the order runs were submitted in. The order
            // is ordinal, so "10" comes before "2".
            foreach (var ((course, kind), r) in _records.OrderBy(e => e.Key.Kind).ThenBy(e => e.Key.Course, StringComparer.Ordinal))
            {
                w.WriteStartObject();
                w.WriteString("course", course);
                w.WriteString("vehicle", KindName(kind));
                // Left out when there is no best time; ReadEntry takes a missing value as null but
                // refuses zero or less.
                if (r.BestCentis is int best) w.WriteNumber("best_cs", best);
                w.WriteStartArray("splits_cs");
                foreach (int s in r.SplitsCentis) w.WriteNumberValue(s);
                w.WriteEndArray();
                w.WriteNumber("stars", r.Stars);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>The format number a records file says it has, or null when it says none readably.</summary>
    public static int? FormatOf(ReadOnlySpan<byte> data)
    {
        try
        {
            using var doc = JsonDocument.Parse(data.ToArray(), new JsonDocumentOptions { MaxDepth = 8 });
            // Gives null when the top is not an object, "format" is missing or its number does not
            // fit an int.
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("format", out var f) && f.TryGetInt32(out int v) ? v : null;
        }
        catch (Exception e) when (e is JsonException or DecoderFallbackException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>Reads a records file; false with the problem when it is damaged or of another version.</summary>
    public static bool TryParse(ReadOnlySpan<byte> data, out RecordBook book, out string problem)
    {
        book = new RecordBook();
        problem = "";
        // Checked before parsing, so an oversized file costs neither the copy nor the parse.
        if (data.Length > MaxFileBytes) { problem = $"{data.Length} bytes, larger than any records file"; return false; }
        try
        {
            using var doc = JsonDocument.Parse(data.ToArray(), new JsonDocumentOptions { MaxDepth = 8 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return Fail("the top is not an object", out problem);
            if (!root.TryGetProperty("format", out var format) || !format.TryGetInt32(out int version))
                return Fail("no format version", out problem);
            if (version != FormatVersion) return Fail($"format {version}, this game reads {FormatVersion}", out problem);
            if (!root.TryGetProperty("records", out var list) || list.ValueKind != JsonValueKind.Array)
                return Fail("no records list", out problem);
            int i = 0;
            foreach (var e in list.EnumerateArray())
            {
                if (!ReadEntry(e, out var course, out var kind, out var record, out string why))
                    return Fail($"records[{i}]: {why}", out problem);
                // If a course and kind appear twice, the later entry wins. After a failure the
                // book may still hold the entries read before the bad one, so use it only when the
                // result is true.
                book._records[(course, kind)] = record;
                i++;
            }
            // An empty list is a valid, empty book.
            return true;
        }
        catch (Exception e) when (e is JsonException or DecoderFallbackException or InvalidOperationException or ArgumentException)
        {
            return Fail("not valid JSON: " + e.Message, out problem);
        }
    }

    private static bool ReadEntry(JsonElement e, out string course, out VehicleKind kind, out LevelRecord record, out string why)
    {
        course = "";
        kind = VehicleKind.Truck;
        record = LevelRecord.None;
        why = "";
        if (e.ValueKind != JsonValueKind.Object) { why = "not an object"; return false; }
        // The pattern also binds name, so past this check it is known to be 1 to 80 characters
        // long.
        if (!e.TryGetProperty("course", out var c) || c.ValueKind != JsonValueKind.String || c.GetString() is not { Length: > 0 and <= 80 } name)
        { why = "course missing or not a short text"; return false; }
        course = name;
        if (!e.TryGetProperty("vehicle", out var v) || v.ValueKind != JsonValueKind.String || !TryKind(v.GetString(), out kind))
        { why = "vehicle must be \"truck\" or \"atv\""; return false; }
        int? best = null;
        if (e.TryGetProperty("best_cs", out var b))
        {
            if (!b.TryGetInt32(out int bc) || bc <= 0) { why = "best_cs must be a positive whole number"; return false; }
            best = bc;
        }
        // Splits may be missing and then stay empty, while course, vehicle and stars are required.
        var splits = new List<int>();
        if (e.TryGetProperty("splits_cs", out var s))
        {
            if (s.ValueKind != JsonValueKind.Array || s.GetArrayLength() > MaxSplits) { why = "splits_cs must be a short list"; return false; }
            foreach (var x in s.EnumerateArray())
            {
                if (!x.TryGetInt32(out int sc) || sc < 0) { why = "splits_cs holds a value that is not a whole number of hundredths"; return false; }
                splits.Add(sc);
            }
        }
        if (!e.TryGetProperty("stars", out var st) || !st.TryGetInt32(out int stars) || stars < 0 || stars > StarRules.Max)
        { why = "stars must be 0 to 3"; return false; }
        record = new LevelRecord(best, splits, stars);
        return true;
    }

    private static bool Fail(string why, out string problem)
    {
        problem = why;
        return false;
    }

    /// <summary>
    /// These names go into records files and ghost file names, and TryKind must accept the same
    /// two, or saved data no longer matches.
    /// </summary>
    public static string KindName(VehicleKind kind) => kind == VehicleKind.Atv ? "atv" : "truck";

    private static bool TryKind(string? name, out VehicleKind kind)
    {
        // An unknown or null name still sets Truck, so only the returned bool tells whether the
        // name was valid.
        kind = name == "atv" ? VehicleKind.Atv : VehicleKind.Truck;
        return name is "atv" or "truck";
    }
}

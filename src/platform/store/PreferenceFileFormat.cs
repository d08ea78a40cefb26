using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Ridgehaul.Platform;

/// <summary>
/// The prefs file: indented JSON, <c>{"format":1,"ints":{...},"floats":{...}}</c>, keys sorted so
/// the file diffs cleanly. Floats are written in shortest round-trip form ("-0" and "1E-45" included),
/// so they read back bit for bit; NaN and the infinities are not JSON numbers and go in as the
/// strings "NaN", "Infinity" and "-Infinity". NaN payloads are not kept.
/// </summary>
internal static class PreferenceFileFormat
{
    public const int CurrentFormat = 1;

    /// <summary>Anything bigger is not a prefs file we wrote; reading it whole would only waste memory.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Keeps non-ASCII keys readable; quotes and control characters are still escaped.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static byte[] Serialize(PreferenceMap map)
    {
        var ints = new List<KeyValuePair<string, PreferenceValue>>();
        var floats = new List<KeyValuePair<string, PreferenceValue>>();
        foreach (var entry in map.Entries)
        {
            if (!IsWritableKey(entry.Key))
                continue;
            (entry.Value.IsFloat ? floats : ints).Add(entry);
        }
        ints.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        floats.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));

        var buffer = new ArrayBufferWriter<byte>(256 + 32 * map.Count);
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("format", CurrentFormat);
            w.WriteStartObject("ints");
            foreach (var (key, value) in ints)
                w.WriteNumber(key, value.Bits);
            w.WriteEndObject();
            w.WriteStartObject("floats");
            foreach (var (key, value) in floats)
            {
                w.WritePropertyName(key);
                WriteFloat(w, value.AsFloat);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        buffer.Write("\n"u8);
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Fills <paramref name="into"/> from the file's bytes. On any problem it returns false with a short
    /// reason and leaves <paramref name="into"/> empty: a half-read file is worse than none.
    /// </summary>
    public static bool TryParse(ReadOnlyMemory<byte> data, PreferenceMap into, out string problem)
    {
        into.Clear();
        if (data.Span.StartsWith("\uFEFF"u8))
            data = data[3..];
        if (!System.Text.Unicode.Utf8.IsValid(data.Span))
        {
            problem = "not valid UTF-8 text";
            return false;
        }
        try
        {
            using var doc = JsonDocument.Parse(data);
            if (!AllTextDecodes(doc.RootElement, out problem))
                return false;
            if (TryRead(doc.RootElement, into, out problem))
                return true;
        }
        catch (JsonException e)
        {
            problem = "not valid JSON: " + e.Message;
        }
        catch (InvalidOperationException e)
        {
            // Text the reader cannot turn into a string after all.
            problem = "text that cannot be read: " + e.Message;
        }
        into.Clear();
        return false;
    }

    /// <summary>Every name and string must be whole text: an escaped lone surrogate ("\ud800") is not.</summary>
    private static bool AllTextDecodes(JsonElement element, out string problem)
    {
        problem = "";
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in element.EnumerateObject())
                {
                    if (!Decodes(p.Name, out problem) || !AllTextDecodes(p.Value, out problem))
                        return false;
                }
                return true;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                {
                    if (!AllTextDecodes(item, out problem))
                        return false;
                }
                return true;
            case JsonValueKind.String:
                return Decodes(element.GetString() ?? "", out problem);
            default:
                return true;
        }
    }

    private static bool Decodes(string text, out string problem)
    {
        problem = IsWritableKey(text) ? "" : "a name or string holds a lone surrogate escape, which is not text";
        return problem.Length == 0;
    }

    /// <summary>A key with a lone surrogate cannot be written as UTF-8 text; such keys live in memory only.</summary>
    public static bool IsWritableKey(string key)
    {
        for (int i = 0; i < key.Length; i++)
        {
            char c = key[i];
            if (char.IsHighSurrogate(c) && i + 1 < key.Length && char.IsLowSurrogate(key[i + 1]))
                i++;
            else if (char.IsSurrogate(c))
                return false;
        }
        return true;
    }

    private static void WriteFloat(Utf8JsonWriter w, float f)
    {
        if (float.IsNaN(f))
            w.WriteStringValue("NaN");
        else if (float.IsPositiveInfinity(f))
            w.WriteStringValue("Infinity");
        else if (float.IsNegativeInfinity(f))
            w.WriteStringValue("-Infinity");
        else
            w.WriteRawValue(f.ToString("R", CultureInfo.InvariantCulture));
    }

    private static bool TryRead(JsonElement root, PreferenceMap into, out string problem)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            problem = $"top level is {root.ValueKind}, not an object";
            return false;
        }
        if (!root.TryGetProperty("format", out var format))
        {
            problem = "no \"format\" field";
            return false;
        }
        if (format.ValueKind != JsonValueKind.Number || !format.TryGetInt32(out int version) || version != CurrentFormat)
        {
            problem = $"unknown format {format.GetRawText()} (this build reads {CurrentFormat})";
            return false;
        }

        if (root.TryGetProperty("ints", out var ints))
        {
            if (ints.ValueKind != JsonValueKind.Object)
            {
                problem = "\"ints\" is not an object";
                return false;
            }
            foreach (var p in ints.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int i))
                {
                    problem = $"int \"{p.Name}\" has value {p.Value.GetRawText()}, not a 32-bit integer";
                    return false;
                }
                if (into.HasKey(p.Name))
                {
                    problem = $"key \"{p.Name}\" appears twice";
                    return false;
                }
                into.Set(p.Name, PreferenceValue.OfInt(i));
            }
        }

        if (root.TryGetProperty("floats", out var floats))
        {
            if (floats.ValueKind != JsonValueKind.Object)
            {
                problem = "\"floats\" is not an object";
                return false;
            }
            foreach (var p in floats.EnumerateObject())
            {
                if (!TryReadFloat(p.Value, out float f))
                {
                    problem = $"float \"{p.Name}\" has value {p.Value.GetRawText()}, not a number";
                    return false;
                }
                if (into.HasKey(p.Name))
                {
                    problem = $"key \"{p.Name}\" appears twice";
                    return false;
                }
                into.Set(p.Name, PreferenceValue.OfFloat(f));
            }
        }

        problem = "";
        return true;
    }

    private static bool TryReadFloat(JsonElement e, out float f)
    {
        f = 0f;
        switch (e.ValueKind)
        {
            case JsonValueKind.Number:
                // Parse the literal text ourselves: float.Parse rounds correctly and keeps "-0".
                return float.TryParse(e.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out f);
            case JsonValueKind.String:
                switch (e.GetString())
                {
                    case "NaN": f = float.NaN; return true;
                    case "Infinity": f = float.PositiveInfinity; return true;
                    case "-Infinity": f = float.NegativeInfinity; return true;
                    default: return false;
                }
            default:
                return false;
        }
    }
}

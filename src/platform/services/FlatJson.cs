using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.Json;

namespace Ridgehaul.Platform;

/// <summary>
/// Reads one flat JSON object into a record or class by member name (exact, case-sensitive).
/// Public fields and settable (including init-only) properties of type string, int, long,
/// float, double or bool are filled; missing keys and values of the wrong type keep the
/// defaults, unknown keys are ignored. Nothing here throws on bad input.
/// </summary>
public static class FlatJson
{
    private const DynamicallyAccessedMemberTypes Members =
        DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.PublicProperties;

    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        // Settings files get edited by hand.
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private static readonly MethodInfo MemberwiseCloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    /// <summary>
    /// Starts from a copy of <paramref name="defaults"/> (which is left untouched) and fills
    /// in what the JSON gives. False, with <paramref name="record"/> a copy of the defaults,
    /// when the input is not a JSON object.
    /// </summary>
    public static bool TryRead<[DynamicallyAccessedMembers(Members)] T>(
        string? json, T defaults, out T record, out string? error)
        => TryRead(json, defaults, out record, out error, skipped: null);

    /// <summary>As above, starting from a new instance.</summary>
    public static bool TryRead<[DynamicallyAccessedMembers(Members | DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] T>(
        string? json, out T record, out string? error) where T : new()
        => TryRead(json, new T(), out record, out error, skipped: null);

    /// <summary>
    /// The record read from <paramref name="json"/>, or the defaults when it cannot be read.
    /// Problems, including values of the wrong type, are written to <paramref name="log"/>.
    /// </summary>
    public static T Read<[DynamicallyAccessedMembers(Members)] T>(string? json, T defaults, IDevLog? log = null)
    {
        var skipped = new List<string>();
        bool ok = TryRead(json, defaults, out T record, out string? error, skipped);
        if (log is not null)
        {
            if (!ok) log.Error($"{typeof(T).Name}: {error}; using defaults");
            foreach (string note in skipped) log.Error($"{typeof(T).Name}: {note}");
        }
        return record;
    }

    private static bool TryRead<[DynamicallyAccessedMembers(Members)] T>(
        string? json, T defaults, out T record, out string? error, List<string>? skipped)
    {
        record = defaults;
        if (defaults is null)
        {
            error = "no defaults to start from";
            return false;
        }
        object target;
        try
        {
            // A shallow copy, so the caller's defaults never change under them.
            target = MemberwiseCloneMethod.Invoke(defaults, null)!;
        }
        catch (Exception e)
        {
            error = "could not copy the defaults: " + e.Message;
            return false;
        }
        record = (T)target;

        if (string.IsNullOrWhiteSpace(json))
        {
            error = "empty input";
            return false;
        }

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, DocumentOptions);
        }
        catch (JsonException e)
        {
            error = $"malformed JSON at line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1}";
            return false;
        }
        catch (Exception e)
        {
            error = "malformed JSON: " + e.Message;
            return false;
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = $"expected a JSON object, found {Describe(doc.RootElement.ValueKind)}";
                return false;
            }
            Type type = typeof(T);
            try
            {
                foreach (JsonProperty property in doc.RootElement.EnumerateObject())
                    Assign(type, target, property, skipped);
            }
            catch (InvalidOperationException)
            {
                // A name or string that is not text after all, such as an escaped lone surrogate.
                error = "a name or string is not valid text";
                record = (T)MemberwiseCloneMethod.Invoke(defaults, null)!;
                return false;
            }
        }
        record = (T)target;
        error = null;
        return true;
    }

    private static void Assign([DynamicallyAccessedMembers(Members)] Type type, object target,
        JsonProperty property, List<string>? skipped)
    {
        string name = property.Name;
        FieldInfo? field = type.GetField(name, BindingFlags.Instance | BindingFlags.Public);
        PropertyInfo? prop = field is null ? type.GetProperty(name, BindingFlags.Instance | BindingFlags.Public) : null;
        Type? memberType;
        if (field is not null && !field.IsLiteral)
            memberType = field.FieldType;
        else if (prop is not null && prop.GetSetMethod() is not null && prop.GetIndexParameters().Length == 0)
            memberType = prop.PropertyType;
        else
            return;

        if (!TryConvert(property.Value, memberType, out object? value))
        {
            skipped?.Add($"'{name}' should be {Describe(memberType)}, found {Describe(property.Value.ValueKind)}; kept the default");
            return;
        }
        try
        {
            if (field is not null) field.SetValue(target, value);
            else prop!.SetValue(target, value);
        }
        catch (Exception e)
        {
            skipped?.Add($"'{name}' could not be set ({(e.InnerException ?? e).Message}); kept the default");
        }
    }

    private static bool TryConvert(JsonElement element, Type type, out object? value)
    {
        value = null;
        Type t = Nullable.GetUnderlyingType(type) ?? type;
        switch (element.ValueKind)
        {
            case JsonValueKind.String when t == typeof(string):
                value = element.GetString();
                return true;
            case JsonValueKind.True or JsonValueKind.False when t == typeof(bool):
                value = element.GetBoolean();
                return true;
            case JsonValueKind.Number when t == typeof(int) && element.TryGetInt32(out int i):
                value = i;
                return true;
            case JsonValueKind.Number when t == typeof(long) && element.TryGetInt64(out long l):
                value = l;
                return true;
            case JsonValueKind.Number when t == typeof(float) && element.TryGetDouble(out double f)
                                           && float.IsFinite((float)f):
                value = (float)f;
                return true;
            case JsonValueKind.Number when t == typeof(double) && element.TryGetDouble(out double d)
                                           && double.IsFinite(d):
                value = d;
                return true;
            default:
                return false;
        }
    }

    private static string Describe(Type type)
    {
        Type t = Nullable.GetUnderlyingType(type) ?? type;
        if (t == typeof(string)) return "a string";
        if (t == typeof(bool)) return "true or false";
        if (t == typeof(int)) return "a whole number";
        if (t == typeof(long)) return "a whole number";
        if (t == typeof(float) || t == typeof(double)) return "a number";
        return "of a supported type (" + t.Name + ")";
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };
}

/*
 * Turns the bytes of a player's course file into a CustomCourse, or throws a CourseFileException
 * for the first problem found. Read goes in a fixed order: byte count, UTF-8, JSON shape, readable
 * strings, list sizes, then the player-only fields. Those fields are taken out of the tree before
 * the rest goes to CourseFileReader.Parse. Road length and default times come last because they
 * need the parsed course.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ridgehaul.Content;

/// <summary>
/// Reads a player's course file. It is untrusted: its size, every list and the road's length
/// are bounded before the course reader sees it, the text must be clean UTF-8, and nothing in it
/// is ever taken as a path. It is a course file as the built-in ones are, with a few fields more:
/// "author", "time_limit_s", "cargo" and "par_s"; its "level" names the built-in level whose
/// start spot it uses.
/// </summary>
public static class CustomCourseReader
{
    public const int MaxFileBytes = 1 << 20;
    public const int MaxSegments = 200, MaxItems = 300, MaxCoinRuns = 100, MaxSurfaces = 100, MaxCheckpoints = 40;
    public const float MaxRoad_m = 8000f;
    public const int MaxNameLength = 60, MaxAuthorLength = 40;
    /// <summary>
    /// Both ends are allowed values. The upper one also caps par_s, whose own lower end is 5 s.
    /// </summary>
    public const float MinTimeLimit_s = 20f, MaxTimeLimit_s = 3600f;

    /// <summary>
    /// Read strips these before the shared parser runs, so a new player-only field belongs here as
    /// well as in the checks below.
    /// </summary>
    private static readonly string[] CustomFields = { "author", "time_limit_s", "cargo", "par_s" };

    private static readonly (string Field, int Max)[] Lists =
    {
        ("road", MaxSegments), ("items", MaxItems), ("coins", MaxCoinRuns), ("surfaces", MaxSurfaces), ("checkpoints_m", MaxCheckpoints),
    };

    public static CustomCourse Read(ReadOnlySpan<byte> data, string fileName)
    {
        // CustomCourseLibrary.Load compares the size on disk; this counts the bytes actually in
        // hand, so the limit holds for any caller.
        if (data.Length > MaxFileBytes) throw new CourseFileException(fileName, Inv($"is {data.Length} bytes, more than the {MaxFileBytes} a course may be"));
        string text;
        try
        {
            // Without throwOnInvalidBytes, bad bytes would quietly become replacement characters
            // and the file would pass.
            text = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true).GetString(data);
        }
        catch (DecoderFallbackException)
        {
            throw new CourseFileException(fileName, "is not valid UTF-8 text");
        }
        // GetString keeps a leading byte order mark as a character, which the JSON parser would
        // reject.
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];

        JsonObject root;
        try
        {
            var node = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 16 });
            // A bare null parses to a null node, so it ends here too, along with arrays and plain
            // values.
            root = node as JsonObject ?? throw new CourseFileException(fileName, "(top level)", "must be an object");
        }
        catch (JsonException ex)
        {
            throw new CourseFileException(fileName, $"is not valid JSON ({ex.Message})");
        }
        // A lone surrogate escape ("\ud800") parses, then throws when its text is read.
        var reader = new Utf8JsonReader(data, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 16 });
        try
        {
            // The strings are thrown away; GetString is called only to make a bad escape fail
            // here, with a byte position for the message.
            while (reader.Read())
                if (reader.TokenType is JsonTokenType.String or JsonTokenType.PropertyName) reader.GetString();
        }
        catch (InvalidOperationException)
        {
            throw new CourseFileException(fileName, Inv($"holds text that cannot be read (a lone surrogate escape near byte {reader.TokenStartIndex})"));
        }
        catch (JsonException)
        {
            // The text parsed above; the bytes read the same way.
        }

        // A field that is absent or not an array passes this loop and is left to Parse.
        foreach (var (field, max) in Lists)
            if (root[field] is JsonArray list && list.Count > max)
                throw new CourseFileException(fileName, field, Inv($"holds {list.Count} entries, more than the {max} a course may have"));
        if (root["name"] is JsonValue nameValue && nameValue.TryGetValue(out string? name) && name.Length > MaxNameLength)
            throw new CourseFileException(fileName, "name", Inv($"is longer than {MaxNameLength} characters"));

        string author = "";
        float? limit = null, par = null;
        bool cargo = false;
        // A JSON null reads as a missing field here, as it does for the three fields below.
        if (root["author"] is { } a)
        {
            if (a is not JsonValue av || !av.TryGetValue(out string? s)) throw new CourseFileException(fileName, "author", "must be a text");
            if (s.Length > MaxAuthorLength) throw new CourseFileException(fileName, "author", Inv($"is longer than {MaxAuthorLength} characters"));
            author = s;
        }
        if (root["time_limit_s"] is { } t) limit = Number(t, fileName, "time_limit_s", MinTimeLimit_s, MaxTimeLimit_s);
        if (root["par_s"] is { } p) par = Number(p, fileName, "par_s", 5f, MaxTimeLimit_s);
        if (root["cargo"] is { } c)
        {
            if (c is not JsonValue cv || !cv.TryGetValue(out bool b)) throw new CourseFileException(fileName, "cargo", "must be true or false");
            cargo = b;
        }
        foreach (string f in CustomFields) root.Remove(f);

        // The tree is written out again, so Parse sees no comments, trailing commas or player-only
        // fields.
        var course = CourseFileReader.Parse(root.ToJsonString(), fileName);
        if (course.Length_m > MaxRoad_m)
            throw new CourseFileException(fileName, "road", Inv($"is {course.Length_m:0} m long, more than the {MaxRoad_m:0} m a course may be"));

        // Left out, the time and par are the start level's own.
        float timeLimit = limit ?? LevelCatalogue.Levels[course.Level - 1].Seconds;
        // With a limit of 100 s and no par_s, par is 60 s. The check below compares against the
        // limit in force, so a par_s can be refused even when the file sets no limit.
        float parTime = par ?? timeLimit * 0.6f;
        if (parTime > timeLimit) throw new CourseFileException(fileName, "par_s", Inv($"must not be more than the time limit of {timeLimit:0.#} s"));
        // The hash covers the raw bytes, not the parsed course, so even a changed space gives a
        // new Id.
        return new CustomCourse
        {
            FileName = fileName,
            Course = course,
            Author = author,
            TimeLimit_s = timeLimit,
            CargoRun = cargo,
            Par_s = parTime,
            Hash = CourseHash.Of(data),
        };
    }

    private static float Number(JsonNode n, string file, string field, float min, float max)
    {
        // A quoted number such as "30" fails TryGetValue, and IsFinite stops a value like 1e999
        // that overflows to infinity.
        if (n is not JsonValue v || !v.TryGetValue(out double d) || !double.IsFinite(d)) throw new CourseFileException(file, field, "must be a number");
        if (d < min || d > max) throw new CourseFileException(file, field, Inv($"must be between {min} and {max}, got {d}"));
        return (float)d;
    }

    /// <summary>
    /// Invariant culture keeps a decimal point in messages whatever the player's locale.
    /// </summary>
    private static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}

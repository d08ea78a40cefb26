/*
 * Turns course JSON into a CourseData, or throws CourseFileException at the first problem found.
 * Load reads the text and hands it to Parse, which opens the document and has one Reader make two
 * passes: Course checks the fields and builds the record, then CheckChain holds the checkpoints
 * against the finish, which follows from the road's length. The small helpers at the end test a
 * value's JSON kind before reading it, and they are handed the field's path, such as
 * items[3].at_m, so that the message can say where the problem is.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Ridgehaul.Content;

/// <summary>
/// Reads a course file into a <see cref="CourseData"/>. Unknown fields are errors (a misspelt
/// name must not be silently ignored), and so are missing or out-of-range values and a
/// checkpoint chain that does not run in order to the finish. Every message names the file and the field.
/// </summary>
public static class CourseFileReader
{
    public static CourseData Load(string path)
    {
        string name = Path.GetFileName(path);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // File errors take the same exception type as bad content, so a caller has one type to
            // catch; exceptions outside the filter pass through.
            throw new CourseFileException(name, $"could not be read ({ex.Message})");
        }
        return Parse(text, name);
    }

    public static CourseData Parse(string json, string fileName)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            throw new CourseFileException(fileName, $"is not valid JSON ({ex.Message})");
        }
        // The elements are views into doc and die with it, so the record must hold only plain
        // values copied out of them.
        using (doc)
        {
            var r = new Reader(fileName);
            var course = r.Course(doc.RootElement);
            r.CheckChain(course);
            return course;
        }
    }

    private sealed class Reader
    {
        private readonly string _file;

        public Reader(string file) => _file = file;

        private CourseFileException Bad(string field, string problem) => new(_file, field, problem);

        public CourseData Course(JsonElement root)
        {
            // TryGetProperty and EnumerateObject throw InvalidOperationException on anything but
            // an object, so the kind is tested first, here and in the entry readers below.
            if (root.ValueKind != JsonValueKind.Object) throw Bad("(top level)", "must be an object");
            Known(root, "", "format_version", "level", "name", "seed", "road_half_width_m", "max_grade_deg", "road",
                "surfaces", "checkpoints_m", "coins", "items", "scenery", "comment", "setting", "weather");
            int version = Int(Required(root, "format_version"), "format_version", 0, 1000);
            if (version != CourseData.CurrentFormatVersion)
                throw Bad("format_version", $"must be {CourseData.CurrentFormatVersion}, got {version}");
            // Initialisers run in the order written, so that order decides which of several bad
            // fields is reported. The fallbacks 4 and 7 repeat the defaults in CourseData; change
            // both together.
            var c = new CourseData
            {
                FileName = _file,
                FormatVersion = version,
                Level = Int(Required(root, "level"), "level", 1, 15),
                Name = root.TryGetProperty("name", out var n) ? Str(n, "name") : "",
                Seed = root.TryGetProperty("seed", out var s) ? Int(s, "seed", 0, int.MaxValue) : 0,
                RoadHalfWidth_m = root.TryGetProperty("road_half_width_m", out var w) ? Num(w, "road_half_width_m", 2.5f, 8f) : 4f,
                MaxGrade_deg = root.TryGetProperty("max_grade_deg", out var g) ? Num(g, "max_grade_deg", 1f, 12f) : 7f,
                Road = Array(Required(root, "road"), "road", Segment),
                Surfaces = root.TryGetProperty("surfaces", out var su) ? Array(su, "surfaces", Surface) : System.Array.Empty<CourseSurface>(),
                Checkpoints_m = Array(Required(root, "checkpoints_m"), "checkpoints_m", (e, f) => Num(e, f, 0f, 100000f)),
                Coins = root.TryGetProperty("coins", out var co) ? Array(co, "coins", CoinRun) : System.Array.Empty<CourseCoinRun>(),
                Items = root.TryGetProperty("items", out var it) ? Array(it, "items", Item) : System.Array.Empty<CourseItem>(),
            };
            if (c.Road.Count == 0) throw Bad("road", "must hold at least one segment");
            var setting = CourseSettings.All[0];
            if (root.TryGetProperty("setting", out var se))
            {
                string named = Str(se, "setting");
                setting = CourseSettings.Named(named) ?? throw Bad("setting", $"'{named}' is not one of {string.Join(", ", CourseSettings.Names)}");
            }
            // Starts from the setting's own weather, so the setting must be resolved first; a
            // weather named in the file then overrides it.
            string weather = setting.Weather;
            if (root.TryGetProperty("weather", out var we))
            {
                weather = Str(we, "weather");
                if (System.Array.IndexOf(CourseSetting.Weathers, weather) < 0)
                    throw Bad("weather", $"'{weather}' is not one of {string.Join(", ", CourseSetting.Weathers)}");
            }
            c = c with { Setting = setting, Weather = weather };
            if (root.TryGetProperty("scenery", out var sc))
            {
                if (sc.ValueKind != JsonValueKind.Object) throw Bad("scenery", "must be an object");
                Known(sc, "scenery", "trees_per_100m", "rocks_per_100m");
                c = c with
                {
                    TreesPer100_m = sc.TryGetProperty("trees_per_100m", out var t) ? Num(t, "scenery.trees_per_100m", 0f, 60f) : c.TreesPer100_m,
                    RocksPer100_m = sc.TryGetProperty("rocks_per_100m", out var rk) ? Num(rk, "scenery.rocks_per_100m", 0f, 60f) : c.RocksPer100_m,
                };
            }
            // These checks need the whole road, so they wait until it is read. Length_m and
            // Finish_m add up the segments at each use; a 100 m road has its finish at 88 m.
            float length = c.Length_m;
            for (int i = 0; i < c.Surfaces.Count; i++)
            {
                var sf = c.Surfaces[i];
                // A surface needs a length above 0 and may end exactly at the finish. A coin run,
                // below, may start and end at the same spot and may reach past the finish to the
                // road's end.
                if (sf.To_m <= sf.From_m) throw Bad($"surfaces[{i}].to_m", "must be beyond from_m");
                if (sf.To_m > c.Finish_m) throw Bad($"surfaces[{i}].to_m", Inv($"must end before the finish at {c.Finish_m:0.#} m"));
            }
            for (int i = 0; i < c.Coins.Count; i++)
                if (c.Coins[i].To_m < c.Coins[i].From_m || c.Coins[i].To_m > length)
                    throw Bad($"coins[{i}].to_m", Inv($"must lie between from_m and the road's end at {length:0.#} m"));
            // Items placed by xz_m are not tied to the road, and their At_m is only the fallback
            // 0.
            foreach (var item in c.Items)
                if (item.Xz_m == null && item.At_m > length)
                    throw Bad($"{item.Field}.at_m", Inv($"is beyond the road's end at {length:0.#} m"));
            return c;
        }

        /// <summary>
        /// Both gaps are strict. On a 100 m road the finish is at 88 m, so the first checkpoint
        /// must be beyond 20 and the last before 68; exactly 20 or 68 is refused. As last starts at
        /// 0, the start spot counts as the one before the first.
        /// </summary>
        public void CheckChain(CourseData c)
        {
            if (c.Checkpoints_m.Count < 1) throw Bad("checkpoints_m", "must hold at least one checkpoint before the finish");
            float last = 0f;
            for (int i = 0; i < c.Checkpoints_m.Count; i++)
            {
                float at = c.Checkpoints_m[i];
                if (at <= last + 20f) throw Bad($"checkpoints_m[{i}]", Inv($"must be at least 20 m beyond the one before (got {at:0.#})"));
                last = at;
            }
            if (last >= c.Finish_m - 20f)
                throw Bad($"checkpoints_m[{c.Checkpoints_m.Count - 1}]", Inv($"must be at least 20 m before the finish at {c.Finish_m:0.#} m"));
        }

        private CourseSegment Segment(JsonElement e, string f)
        {
            Object(e, f);
            Known(e, f, "straight_m", "turn_deg", "radius_m");
            if (e.TryGetProperty("straight_m", out var st))
            {
                if (e.TryGetProperty("turn_deg", out _)) throw Bad(f, "must be either straight_m or turn_deg with radius_m, not both");
                return new CourseSegment(Num(st, f + ".straight_m", 1f, 2000f), 0f, 0f);
            }
            float turn = Num(Required(e, "turn_deg", f), f + ".turn_deg", -180f, 180f);
            // The range spans both signs and so lets 0 through, which has to be refused on its
            // own.
            if (turn == 0f) throw Bad(f + ".turn_deg", "must not be 0 (use straight_m)");
            float radius = Num(Required(e, "radius_m", f), f + ".radius_m", 20f, 2000f);
            return new CourseSegment(0f, turn, radius);
        }

        private CourseSurface Surface(JsonElement e, string f)
        {
            Object(e, f);
            Known(e, f, "kind", "from_m", "to_m");
            string kind = Str(Required(e, "kind", f), f + ".kind");
            if (System.Array.IndexOf(CourseSurface.Kinds, kind) < 0)
                throw Bad(f + ".kind", $"'{kind}' is not one of {string.Join(", ", CourseSurface.Kinds)}");
            // Only each end's own range is checked here; Course checks their order and the finish
            // once the road length is known. CoinRun leaves the same work to it.
            return new CourseSurface(kind, Num(Required(e, "from_m", f), f + ".from_m", 0f, 100000f), Num(Required(e, "to_m", f), f + ".to_m", 0f, 100000f));
        }

        private CourseCoinRun CoinRun(JsonElement e, string f)
        {
            Object(e, f);
            Known(e, f, "from_m", "to_m", "every_m");
            return new CourseCoinRun(
                Num(Required(e, "from_m", f), f + ".from_m", 0f, 100000f),
                Num(Required(e, "to_m", f), f + ".to_m", 0f, 100000f),
                Num(Required(e, "every_m", f), f + ".every_m", 3f, 500f));
        }

        private CourseItem Item(JsonElement e, string f)
        {
            Object(e, f);
            Known(e, f, "type", "at_m", "offset_m", "xz_m", "height_m", "yaw_deg", "radius_m", "interval_s", "count", "across");
            string type = Str(Required(e, "type", f), f + ".type");
            if (System.Array.IndexOf(CourseItem.Types, type) < 0)
                throw Bad(f + ".type", $"'{type}' is not a known item type ({string.Join(", ", CourseItem.Types)})");
            Vector2? xz = null;
            if (e.TryGetProperty("xz_m", out var p))
            {
                // The list reader accepts any length, so the count is tested afterwards. The z
                // value goes into the vector's Y.
                var v = Array(p, f + ".xz_m", (x, ff) => Num(x, ff, -5000f, 5000f));
                if (v.Length != 2) throw Bad(f + ".xz_m", "must be [x, z]");
                xz = new Vector2(v[0], v[1]);
                // An item is placed in exactly one way: giving both at_m and xz_m is refused here,
                // giving neither in the branch below.
                if (e.TryGetProperty("at_m", out _)) throw Bad(f, "must give either at_m or xz_m, not both");
            }
            else if (!e.TryGetProperty("at_m", out _)) throw Bad(f + ".at_m", "is missing (or give xz_m)");
            // Field keeps the path, such as items[3], because Course names it when it later checks
            // At_m against the road. A missing radius depends on the type: 7 for water, 0.6 for
            // balled, otherwise 0, which skips the range check and so may lie under the minimum
            // for a given value. Across is false when absent, but a value that is no boolean still
            // throws.
            var item = new CourseItem
            {
                Type = type,
                Field = f,
                At_m = e.TryGetProperty("at_m", out var at) ? Num(at, f + ".at_m", 0f, 100000f) : 0f,
                Offset_m = e.TryGetProperty("offset_m", out var o) ? Num(o, f + ".offset_m", -120f, 120f) : 0f,
                Xz_m = xz,
                Height_m = e.TryGetProperty("height_m", out var h) ? Num(h, f + ".height_m", -5f, 30f) : 0f,
                Yaw_deg = e.TryGetProperty("yaw_deg", out var y) ? Num(y, f + ".yaw_deg", -360f, 360f) : 0f,
                Radius_m = e.TryGetProperty("radius_m", out var r) ? Num(r, f + ".radius_m", 0.2f, 30f) : type switch { "water" => 7f, "balled" => 0.6f, _ => 0f },
                Interval_s = e.TryGetProperty("interval_s", out var i) ? Num(i, f + ".interval_s", 0.5f, 30f) : 2f,
                Count = e.TryGetProperty("count", out var n) ? Int(n, f + ".count", 1, 20) : 1,
                Across = e.TryGetProperty("across", out var a) && Bool(a, f + ".across"),
            };
            if (type == "water" && item.Radius_m < 2f) throw Bad(f + ".radius_m", "must be at least 2 for water");
            return item;
        }

        /// <summary>
        /// Names must match exactly, case included. The caller must have made sure that e is an
        /// object; at is that object's path, empty at the top level.
        /// </summary>
        private void Known(JsonElement e, string at, params string[] names)
        {
            foreach (var p in e.EnumerateObject())
                if (System.Array.IndexOf(names, p.Name) < 0)
                    throw Bad(at.Length == 0 ? p.Name : $"{at}.{p.Name}", "is not a known field");
        }

        private void Object(JsonElement e, string f)
        {
            if (e.ValueKind != JsonValueKind.Object) throw Bad(f, "must be an object");
        }

        private JsonElement Required(JsonElement e, string name, string at = "")
        {
            // An explicit null counts as present here and fails later, in the reader's kind test.
            if (!e.TryGetProperty(name, out var v)) throw Bad(at.Length == 0 ? name : $"{at}.{name}", "is missing");
            return v;
        }

        /// <summary>
        /// Reads entries in file order and hands each its own path: the third road entry is
        /// road[2], a nested one items[3].xz_m[1]. An empty list passes, so callers that need
        /// entries check the count. The method's name hides System.Array inside Reader, which is
        /// why that type is written in full.
        /// </summary>
        private T[] Array<T>(JsonElement e, string f, Func<JsonElement, string, T> read)
        {
            if (e.ValueKind != JsonValueKind.Array) throw Bad(f, "must be a list");
            var list = new List<T>();
            int i = 0;
            foreach (var x in e.EnumerateArray()) list.Add(read(x, Inv($"{f}[{i++}]")));
            return list.ToArray();
        }

        private float Num(JsonElement e, string f, float min, float max)
        {
            // TryGetDouble throws on a non-number, so the kind test must come first. A literal
            // such as 1e999 can come back as infinity, which IsFinite stops.
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double d) || !double.IsFinite(d))
                throw Bad(f, "must be a number");
            if (d < min || d > max) throw Bad(f, Inv($"must be between {min} and {max}, got {d}"));
            return (float)d;
        }

        private int Int(JsonElement e, string f, int min, int max)
        {
            // A fraction such as 1.5 fails TryGetInt32; nothing is rounded.
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int i)) throw Bad(f, "must be a whole number");
            if (i < min || i > max) throw Bad(f, Inv($"must be between {min} and {max}, got {i}"));
            return i;
        }

        /// <summary>
        /// With the kind known to be String, GetString cannot return null. An empty text is
        /// accepted.
        /// </summary>
        private string Str(JsonElement e, string f) =>
            e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Bad(f, "must be a text");

        private bool Bool(JsonElement e, string f) => e.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Bad(f, "must be true or false"),
        };

        /// <summary>
        /// Taking a FormattableString puts off the formatting, so a number reads 88.5 under any
        /// system language; a string parameter would arrive already formatted in the current
        /// culture.
        /// </summary>
        private static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
    }
}

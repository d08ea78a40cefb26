/*
 * Tests how CourseFileReader turns course JSON into a record and how it refuses bad input. Good is
 * a small valid course, and the theories change one piece of its text and parse the result, so
 * each case differs from a working file in one place. The last test goes through CourseBuilder
 * instead, to show that a level which cannot be read does not stop the others.
 */
using Ridgehaul.Content;

namespace Ridgehaul.Tests.Courses;

public class CourseFileTests
{
    /// <summary>
    /// The rows below replace exact pieces of this text, spaces included, so changing its layout
    /// means changing them too.
    /// </summary>
    private const string Good = """
        { "format_version": 1, "level": 2, "road": [ { "straight_m": 200 }, { "turn_deg": 30, "radius_m": 60 } ],
          "checkpoints_m": [60, 120], "coins": [ { "from_m": 10, "to_m": 100, "every_m": 10 } ],
          "surfaces": [ { "kind": "mud", "from_m": 30, "to_m": 40 } ],
          "items": [ { "type": "barrel", "at_m": 50, "offset_m": 9 }, { "type": "water", "xz_m": [1, 2], "radius_m": 5 } ] }
        """;

    [Fact]
    public void A_good_file_reads_into_the_record_with_its_units()
    {
        var c = CourseFileReader.Parse(Good, "level2.json");
        Assert.Equal(2, c.Level);
        // A turn adds its arc length: 30 degrees at 60 m is about 31.4 m, so the road is about
        // 231.4 m long.
        Assert.Equal(200f + 30f * MathF.PI / 180f * 60f, c.Length_m, 3);
        Assert.Equal(c.Length_m - CourseData.FinishBeforeEnd_m, c.Finish_m, 3);
        Assert.Equal(new[] { 60f, 120f }, c.Checkpoints_m);
        Assert.Equal("mud", c.Surfaces[0].Kind);
        Assert.Equal(9f, c.Items[0].Offset_m);
        // The reader names each item by its place in the list; the content tests use that name to
        // say which item breaks a rule.
        Assert.Equal("items[1]", c.Items[1].Field);
        Assert.Equal(new System.Numerics.Vector2(1, 2), c.Items[1].Xz_m);
    }

    [Theory]
    [InlineData("", "pine", "none")]
    [InlineData("\"setting\": \"snow\",", "snow", "snow")]
    [InlineData("\"setting\": \"canyon\", \"weather\": \"none\",", "canyon", "none")]
    [InlineData("\"weather\": \"drizzle\",", "pine", "drizzle")]
    public void A_setting_is_optional_and_brings_its_weather_unless_the_file_names_one(string fields, string setting, string weather)
    {
        // The extra fields go in right after the level. The empty row adds none and so shows the
        // defaults, pine without weather.
        var c = CourseFileReader.Parse(Good.Replace("\"level\": 2,", "\"level\": 2, " + fields), "level2.json");
        Assert.Equal(setting, c.Setting.Name);
        Assert.Equal(weather, c.Weather);
    }

    [Theory]
    [InlineData("\"format_version\": 1", "\"format_version\": 2", "field 'format_version' must be 1")]
    [InlineData("\"level\": 2", "\"level\": 16", "field 'level' must be between 1 and 15")]
    [InlineData("\"type\": \"barrel\"", "\"type\": \"lava\"", "field 'items[0].type' 'lava' is not a known item type")]
    [InlineData("\"offset_m\": 9", "\"offset_m\": 9, \"colour\": 1", "field 'items[0].colour' is not a known field")]
    [InlineData("\"kind\": \"mud\"", "\"kind\": \"ice\"", "field 'surfaces[0].kind'")]
    [InlineData("\"checkpoints_m\": [60, 120]", "\"checkpoints_m\": [120, 60]", "field 'checkpoints_m[1]' must be at least 20 m beyond")]
    [InlineData("\"checkpoints_m\": [60, 120]", "\"checkpoints_m\": [60, 240]", "field 'checkpoints_m[1]' must be at least 20 m before the finish")]
    [InlineData("\"checkpoints_m\": [60, 120]", "\"checkpoints_m\": []", "field 'checkpoints_m' must hold at least one")]
    [InlineData("\"radius_m\": 60", "\"radius_m\": 5", "field 'road[1].radius_m' must be between 20")]
    [InlineData("\"straight_m\": 200", "\"straight_m\": \"long\"", "field 'road[0].straight_m' must be a number")]
    [InlineData("\"at_m\": 50, ", "", "field 'items[0].at_m' is missing")]
    [InlineData("\"at_m\": 50", "\"at_m\": 5000", "field 'items[0].at_m' is beyond the road's end")]
    [InlineData("\"to_m\": 100", "\"to_m\": 9", "field 'coins[0].to_m'")]
    [InlineData("{ \"format_version\"", "[ { \"format_version\"", "must be an object")]
    [InlineData("\"road\": [", "\"road\" [", "is not valid JSON")]
    [InlineData("\"level\": 2,", "\"level\": 2, \"setting\": \"moon\",", "field 'setting' 'moon' is not one of pine, canyon")]
    [InlineData("\"level\": 2,", "\"level\": 2, \"setting\": 3,", "field 'setting' must be a text")]
    [InlineData("\"level\": 2,", "\"level\": 2, \"weather\": \"hail\",", "field 'weather' 'hail' is not one of none, snow")]
    public void A_bad_file_is_refused_with_the_file_and_field_named(string from, string to, string expected)
    {
        string json = Good.Replace(from, to);
        // The row that opens an array needs its closing bracket, or the text would fail as invalid
        // JSON before the check for an object.
        if (to.StartsWith('[')) json += "]";
        // Guards the rows themselves: if the text to replace is no longer in Good, the unchanged
        // file would be parsed and the row would test nothing.
        Assert.NotEqual(Good, json);
        var ex = Assert.Throws<CourseFileException>(() => CourseFileReader.Parse(json, "level2.json"));
        // The file name must come first in the message, and the field is looked for after it.
        Assert.StartsWith("level2.json: ", ex.Message);
        Assert.Contains(expected, ex.Message);
    }

    [Fact]
    public void A_bad_shipped_file_leaves_its_level_empty_and_logs_why_while_others_build()
    {
        using var h = new Ridgehaul.Platform.HeadlessHarness(r => r.Register("Courses", 0, s =>
        {
            // Level 99 has no readable file, yet Build still makes its root with an empty route,
            // so code that looks the level up finds an object. It is built first, so level 1 has
            // to succeed after the failure.
            CourseBuilder.Build(s, 99, null, null);
            CourseBuilder.Build(s, 1, null, null);
        }));
        h.Load("Courses");
        var bad = h.FindAny("level99");
        Assert.Empty(bad.Transform.Children);
        Assert.Empty(bad.GetComponent<CourseRoute>()!.Road);
        Assert.Contains(h.LogLines, l => l.Contains("Course not built: level99.json: could not be read"));
        Assert.NotEmpty(h.FindAny("level1").GetComponent<CourseRoute>()!.Road);
    }
}

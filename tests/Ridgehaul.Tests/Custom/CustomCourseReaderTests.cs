/*
 * Feeds bytes to CustomCourseReader.Read and checks what comes out: the fields and defaults of a
 * good file, an Id that depends on contents alone, and a CourseFileException with a telling
 * message for each bad one. The last test goes through CustomCourseLibrary.Scan instead, to see
 * how a folder holding too many files is listed. Nearly all the inputs are variations on the
 * fixture's course, so a change to its text can reach many cases here.
 */
using System.Text;
using Ridgehaul.Content;

namespace Ridgehaul.Tests.Custom;

public class CustomCourseReaderTests
{
    [Fact]
    public void A_custom_file_says_what_the_catalogue_says_for_a_level()
    {
        var c = CustomCourseReader.Read(Encoding.UTF8.GetBytes(CustomCourseFixture.Json()), "hop.json");
        // The 2 is the fixture's "level" field, which comes out as StartLevel.
        Assert.Equal(("Short Hop", "sam", 2, 90f, 40f, false), (c.Name, c.Author, c.StartLevel, c.TimeLimit_s, c.Par_s, c.CargoRun));
        Assert.StartsWith("c", c.Id);
    }

    [Fact]
    public void Left_out_the_time_and_par_are_the_start_levels_and_a_built_in_file_reads_as_a_custom_one()
    {
        var bytes = File.ReadAllBytes(Path.Combine(CourseLibrary.Directory, "level3.json"));
        var c = CustomCourseReader.Read(bytes, "level3.json");
        // Levels is zero-based, so index 2 is level 3, the level whose file was read.
        Assert.Equal(LevelCatalogue.Levels[2].Seconds, c.TimeLimit_s);
        // Par is checked only as a range, above zero and below the time limit, so its exact value
        // can change without breaking this.
        Assert.True(c.Par_s > 0f && c.Par_s < c.TimeLimit_s);
    }

    [Fact]
    public void Records_are_keyed_by_the_files_contents()
    {
        string json = CustomCourseFixture.Json();
        var a = CustomCourseReader.Read(Encoding.UTF8.GetBytes(json), "a.json");
        var b = CustomCourseReader.Read(Encoding.UTF8.GetBytes(json), "b.json");
        // The replacement must match the fixture's spacing exactly. If it matched nothing, the
        // text would be unchanged, both Ids would agree and the last assertion would fail.
        var edited = CustomCourseReader.Read(Encoding.UTF8.GetBytes(json.Replace("\"par_s\": 40", "\"par_s\": 41")), "a.json");
        // Same bytes under two file names give one Id, so renaming a course keeps its records,
        // while changing par from 40 to 41 makes it a different course.
        Assert.Equal(a.Id, b.Id);
        Assert.NotEqual(a.Id, edited.Id);
    }

    public static TheoryData<string, byte[], string> BadFiles()
    {
        // One item over the limit. The expected message says 301, so it also pins MaxItems at 300.
        var many = string.Join(",", Enumerable.Repeat("""{ "type": "fallsound", "at_m": 50 }""", CustomCourseReader.MaxItems + 1));
        // Each row is a label for the failure text, the file's bytes, and a piece of the expected
        // message. Indices in field names are zero-based: the radius of 5 is in the fourth road
        // entry, hence road[3]. The long road is five straights of 2000 m, 10000 m against the
        // 8000 m allowed. Limits written out in the messages have to be changed here when the
        // reader's limits change.
        return new()
        {
            { "too large", Encoding.UTF8.GetBytes(CustomCourseFixture.Json() + new string(' ', CustomCourseReader.MaxFileBytes)), "more than the 1048576 a course may be" },
            { "too many items", Encoding.UTF8.GetBytes(CustomCourseFixture.Json(items: $"[{many}]")), "field 'items' holds 301 entries" },
            { "a number too big to be one", Encoding.UTF8.GetBytes(CustomCourseFixture.Json(road: """[{ "straight_m": 1e999 }]""")), "road[0].straight_m' must be a number" },
            { "NaN", Encoding.UTF8.GetBytes(CustomCourseFixture.Json(road: """[{ "straight_m": NaN }]""")), "is not valid JSON" },
            { "a radius out of range", Encoding.UTF8.GetBytes(CustomCourseFixture.Json(road: """[{ "straight_m": 90 }, { "straight_m": 10 }, { "straight_m": 10 }, { "turn_deg": 30, "radius_m": 5 }, { "straight_m": 60 }]""")), "road[3].radius_m' must be between 20 and 2000, got 5" },
            { "an unknown field", Encoding.UTF8.GetBytes(CustomCourseFixture.Json(extra: ",\n  \"lava\": true")), "field 'lava' is not a known field" },
            { "another format", Encoding.UTF8.GetBytes(CustomCourseFixture.Json(formatVersion: 2)), "field 'format_version' must be 1, got 2" },
            { "invalid UTF-8", Encoding.UTF8.GetBytes(CustomCourseFixture.Json()).Concat(new byte[] { 0xC3, 0x28 }).ToArray(), "is not valid UTF-8 text" },
            { "a road longer than any course", Encoding.UTF8.GetBytes(CustomCourseFixture.Json(road: """[{ "straight_m": 2000 }, { "straight_m": 2000 }, { "straight_m": 2000 }, { "straight_m": 2000 }, { "straight_m": 2000 }]""")), "more than the 8000 m a course may be" },
            { "a par over the time", Encoding.UTF8.GetBytes(CustomCourseFixture.Json().Replace("\"par_s\": 40", "\"par_s\": 400")), "field 'par_s' must not be more than the time limit" },
            { "a lone surrogate in a text", Encoding.UTF8.GetBytes(CustomCourseFixture.Json().Replace("\"sam\"", "\"\\ud800\"")), "holds text that cannot be read" },
            { "a lone surrogate in a field name", Encoding.UTF8.GetBytes(CustomCourseFixture.Json(extra: ",\n  \"x\\udc00\": 1")), "holds text that cannot be read" },
            { "nested too deep", Encoding.UTF8.GetBytes(CustomCourseFixture.Json(extra: ",\n  \"comment\": " + new string('[', 40) + new string(']', 40))), "is not valid JSON" },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_refused_with_a_message_naming_the_file_and_the_field(string why, byte[] data, string message)
    {
        var e = Assert.Throws<CourseFileException>(() => CustomCourseReader.Read(data, "my-course.json"));
        Assert.StartsWith("my-course.json: ", e.Message);
        // The message is matched in part, so wording around the named field can change; the label
        // tells which row failed.
        Assert.True(e.Message.Contains(message, StringComparison.Ordinal), $"{why}: {e.Message}");
    }

    [Fact]
    public void A_folder_with_more_files_than_are_read_says_how_many_were_left_out()
    {
        using var folder = new CustomCourseFixture();
        // Zero-padded numbers make name order the same as number order, so c000.json is expected
        // first. The contents are only "{}" because this test is about the count, not about
        // playable courses.
        for (int i = 0; i < CustomCourseLibrary.MaxFiles + 2; i++) folder.Put($"c{i:000}.json", "{}");

        var entries = CustomCourseLibrary.Scan(folder.Folder);

        // MaxFiles + 2 files give MaxFiles rows plus one closing entry, which is no course but
        // carries the "2 more" notice in Error.
        Assert.Equal(CustomCourseLibrary.MaxFiles + 1, entries.Count);
        Assert.Equal("c000.json", entries[0].FileName);
        var last = entries[^1];
        Assert.False(last.Playable);
        Assert.Equal($"2 more course files not read: at most {CustomCourseLibrary.MaxFiles} are listed", last.Error);
    }
}

/*
 * Checks that FileAnalyticsService records events both in memory and as JSON lines in a file, and
 * that both stay bounded. CustomEvent adds an event, Flush or disposal brings it to disk, and
 * Events shows the newest ones. A fixed clock makes the written times predictable, and each test
 * has its own temporary folder.
 */
using System.Text.Json;

namespace Ridgehaul.Platform.Tests.Services;

public sealed class FileAnalyticsServiceTests : IDisposable
{
    /// <summary>
    /// The UTC kind is what puts the Z at the end of the written time.
    /// </summary>
    private static readonly DateTime Stamp = new(2030, 1, 2, 3, 4, 5, DateTimeKind.Utc);

    private readonly string _dir = Directory.CreateTempSubdirectory("ridgehaul-analytics-").FullName;
    private readonly MemoryLog _log = new();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string FilePath => Path.Combine(_dir, "analytics.jsonl");

    [Fact]
    public void Each_event_becomes_one_json_line_after_flush()
    {
        using var analytics = new FileAnalyticsService(FilePath, () => Stamp, _log);

        analytics.CustomEvent("level_complete", new Dictionary<string, object>
        {
            ["level"] = 3, ["time"] = 41.5f, ["perfect"] = true, ["car"] = "jeep \"J\"", ["kind"] = HapticKind.Success,
        });
        analytics.CustomEvent("quit", new Dictionary<string, object>());
        // The file may exist early, but nothing may be in it until Flush.
        Assert.False(File.Exists(FilePath) && File.ReadAllText(FilePath).Length > 0, "written before Flush");
        analytics.Flush();

        string[] lines = File.ReadAllLines(FilePath);
        Assert.Equal(2, lines.Length);
        using JsonDocument first = JsonDocument.Parse(lines[0]);
        JsonElement root = first.RootElement;
        Assert.Equal("level_complete", root.GetProperty("name").GetString());
        Assert.Equal("2030-01-02T03:04:05.0000000Z", root.GetProperty("time").GetString());
        JsonElement p = root.GetProperty("params");
        Assert.Equal(3, p.GetProperty("level").GetInt32());
        // 41.5 has an exact binary form, so the float survives the way through text and can be
        // compared without tolerance.
        Assert.Equal(41.5, p.GetProperty("time").GetDouble());
        Assert.True(p.GetProperty("perfect").GetBoolean());
        Assert.Equal("jeep \"J\"", p.GetProperty("car").GetString());
        // An enum value is written by its name, not its number.
        Assert.Equal("Success", p.GetProperty("kind").GetString());
        Assert.Equal("quit", JsonDocument.Parse(lines[1]).RootElement.GetProperty("name").GetString());
    }

    [Fact]
    public void Events_are_kept_in_memory_as_a_copy_of_the_parameters()
    {
        var analytics = new FileAnalyticsService(FilePath, () => Stamp, _log);
        var parameters = new Dictionary<string, object> { ["coins"] = 10 };

        analytics.CustomEvent("shop", parameters);
        // Changing the caller's dictionary afterwards must not reach the recorded event, which
        // still has to say 10.
        parameters["coins"] = 999;
        // An empty name and null parameters are accepted and become "unnamed" and an empty set.
        analytics.CustomEvent("", null!);

        Assert.Equal(2, analytics.Events.Count);
        Assert.Equal("shop", analytics.Events[0].Name);
        Assert.Equal(10, analytics.Events[0].Parameters["coins"]);
        Assert.Equal("unnamed", analytics.Events[1].Name);
        Assert.Empty(analytics.Events[1].Parameters);
    }

    [Fact]
    public void Memory_keeps_only_the_newest_events()
    {
        var analytics = new FileAnalyticsService(FilePath, () => Stamp, _log, maxMemoryEvents: 3);

        for (int i = 0; i < 5; i++) analytics.CustomEvent($"e{i}", new Dictionary<string, object>());

        // With room for three, the five events push out e0 and e1, and the order stays oldest
        // first.
        Assert.Equal(new[] { "e2", "e3", "e4" }, analytics.Events.Select(e => e.Name));
    }

    [Fact]
    public void The_file_stays_under_its_bound_by_rotating()
    {
        const int bound = 1000;
        // Flush is not called here, so leaving the block has to write whatever is pending before
        // the files are read.
        using (var analytics = new FileAnalyticsService(FilePath, () => Stamp, _log, maxFileBytes: bound))
        {
            for (int i = 0; i < 100; i++)
                analytics.CustomEvent("tick", new Dictionary<string, object> { ["i"] = i });
        }

        Assert.InRange(new FileInfo(FilePath).Length, 1, bound);
        Assert.InRange(new FileInfo(FilePath + ".1").Length, 1, bound);
        // After rotation the newest event must be in the main file, not in the one ending in .1.
        string last = File.ReadAllLines(FilePath)[^1];
        Assert.Equal(99, JsonDocument.Parse(last).RootElement.GetProperty("params").GetProperty("i").GetInt32());
    }

    [Fact]
    public void An_unwritable_file_is_logged_once_and_events_still_recorded()
    {
        // A plain file standing where a folder is needed makes the path under it impossible to
        // open.
        string blocker = Path.Combine(_dir, "blocker");
        File.WriteAllText(blocker, "");
        var analytics = new FileAnalyticsService(Path.Combine(blocker, "analytics.jsonl"), () => Stamp, _log);

        for (int i = 0; i < 3; i++)
        {
            analytics.CustomEvent("e", new Dictionary<string, object>());
            analytics.Flush();
        }

        Assert.Equal(3, analytics.Events.Count);
        // Three failed rounds leave one message, and memory keeps all three events regardless of
        // the file.
        Assert.Single(_log.Lines, l => l.Contains("file output disabled"));
    }
}

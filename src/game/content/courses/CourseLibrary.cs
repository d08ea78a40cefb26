using System.Collections.Concurrent;

namespace Ridgehaul.Content;

/// <summary>The course files shipped next to the game, read once each and kept.</summary>
public static class CourseLibrary
{
    public const int LevelCount = 15;

    private static readonly ConcurrentDictionary<int, Lazy<(CourseData? Course, string? Error)>> Loaded = new();

    public static string Directory => Path.Combine(AppContext.BaseDirectory, "content", "courses");

    public static string FileName(int level) => $"level{level}.json";

    /// <summary>Level N's course, or null with the reason (naming the file and field) when its file is bad.</summary>
    public static CourseData? Get(int level, out string? error)
    {
        var entry = Loaded.GetOrAdd(level, l => new Lazy<(CourseData?, string?)>(() =>
        {
            try
            {
                var c = CourseFileReader.Load(Path.Combine(Directory, FileName(l)));
                if (c.Level != l) throw new CourseFileException(FileName(l), "level", $"must be {l}, got {c.Level}");
                return (c, null);
            }
            catch (CourseFileException ex)
            {
                return (null, ex.Message);
            }
        })).Value;
        error = entry.Error;
        return entry.Course;
    }

    public static void ClearCache() => Loaded.Clear();
}

namespace Ridgehaul.Content;

/// <summary>
/// One course as read from its file (see README.md beside the files). Distances along the road
/// are measured from the level's start spot; the road itself starts a few metres behind it.
/// </summary>
public sealed record CourseData
{
    public const int CurrentFormatVersion = 1;

    public required string FileName { get; init; }
    public int FormatVersion { get; init; }
    public int Level { get; init; }
    public string Name { get; init; } = "";
    public int Seed { get; init; }
    public float RoadHalfWidth_m { get; init; } = 4f;
    public float MaxGrade_deg { get; init; } = 7f;
    public IReadOnlyList<CourseSegment> Road { get; init; } = Array.Empty<CourseSegment>();
    public IReadOnlyList<CourseSurface> Surfaces { get; init; } = Array.Empty<CourseSurface>();
    public IReadOnlyList<float> Checkpoints_m { get; init; } = Array.Empty<float>();
    public IReadOnlyList<CourseCoinRun> Coins { get; init; } = Array.Empty<CourseCoinRun>();
    public IReadOnlyList<CourseItem> Items { get; init; } = Array.Empty<CourseItem>();
    public float TreesPer100_m { get; init; } = 10f;
    public float RocksPer100_m { get; init; } = 3f;
    /// <summary>How the course looks; files without a setting are pine hills.</summary>
    public CourseSetting Setting { get; init; } = CourseSettings.All[0];
    /// <summary>The setting's weather unless the file names another.</summary>
    public string Weather { get; init; } = "none";

    /// <summary>Road from the start spot to its end: the sum of the segments.</summary>
    public float Length_m => Road.Sum(s => s.Length_m);

    /// <summary>The finish stands this far before the end of the road.</summary>
    public const float FinishBeforeEnd_m = 12f;

    public float Finish_m => Length_m - FinishBeforeEnd_m;
}

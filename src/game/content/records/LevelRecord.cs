namespace Ridgehaul.Content;

/// <summary>
/// What a course and vehicle kind has to beat: the best time (hundredths, null until a run
/// without a continue finishes), the checkpoint splits of that run, and the most stars ever earned.
/// </summary>
public sealed record LevelRecord(int? BestCentis, IReadOnlyList<int> SplitsCentis, int Stars)
{
    public static readonly LevelRecord None = new(null, Array.Empty<int>(), 0);
}

namespace Ridgehaul.Content;

/// <summary>What one finished run did to the records: shown on the win panel.</summary>
public readonly record struct RecordOutcome(
    int TimeCentis,
    int? PreviousBestCentis,
    bool NewRecord,
    bool Continued,
    int StarsThisRun,
    int BestStars)
{
    /// <summary>This run against the best before it, in hundredths; null when there was none.</summary>
    public int? DeltaCentis => PreviousBestCentis is int best ? TimeCentis - best : null;
}

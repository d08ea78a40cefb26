namespace Ridgehaul.Content;

/// <summary>How a run ended at the finish line, as the records need it.</summary>
public readonly record struct RunFinish(
    int TimeCentis,
    IReadOnlyList<int> SplitsCentis,
    bool Continued,
    bool LifeLost,
    bool CargoRun,
    int CratesLeft,
    int ParCentis)
{
    public const int FullLoad = 3;
}

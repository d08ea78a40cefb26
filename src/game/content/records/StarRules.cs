namespace Ridgehaul.Content;

/// <summary>
/// Stars for a finished run: one for finishing; one for keeping every life (and on a cargo run
/// every crate); one for finishing within par. A continued run earns only the first.
/// </summary>
public static class StarRules
{
    public const int Max = 3;

    public static int Count(in RunFinish run)
    {
        int stars = 1;
        if (run.Continued) return stars;
        bool clean = !run.LifeLost && (!run.CargoRun || run.CratesLeft >= RunFinish.FullLoad);
        if (clean) stars++;
        if (run.ParCentis > 0 && run.TimeCentis <= run.ParCentis) stars++;
        return stars;
    }
}

/*
 * Reads GamePlay's static run state: Outcome yields null until the level scene holds a finished
 * run, and Line formats the run's figures for the outcome it is given.
 */
using System.Globalization;
using Ridgehaul.Content;
using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>How a level run ended, for the autopilot's one-line report.</summary>
public static class RunResult
{
    /// <summary>"won", "failed", or null while the run goes on.</summary>
    public static string? Outcome(Runtime runtime)
    {
        if (!string.Equals(runtime.ActiveSceneName, GamePlayScene.Name, StringComparison.OrdinalIgnoreCase)) return null;
        // The static instance can still point at a run whose owner is already destroyed; that
        // counts as no run.
        if (GamePlay.instance is not { } run || run.Owner.IsDestroyed) return null;
        if (GamePlay.wincheck) return "won";
        if (run.LevelFailPanel is { ActiveInHierarchy: true }) return "failed";
        return null;
    }

    public static string Line(Runtime runtime, string outcome, double wallSeconds)
    {
        var store = runtime.Services.Store;
        string vehicle = store.GetInt(PrefKeys.VehicleType) == 2 ? "atv" : "truck";
        // With no instance the level number decides. An ATV reports 0 crates whatever cargoamount
        // holds.
        bool cargoRun = (GamePlay.instance?.IsCargoRun ?? LevelCatalogue.IsCargoRun(GamePlay.leveln)) && vehicle == "truck";
        var c = CultureInfo.InvariantCulture;
        return string.Create(c,
            $"result: level={GamePlay.leveln} vehicle={vehicle} outcome={outcome} time_left={MathF.Max(0f, GamePlay.startTime):0.0} " +
            $"lives={GamePlay.lives} coins={GamePlay.coins} crates={(cargoRun ? GamePlay.cargoamount : 0)} " +
            $"sim_seconds={runtime.Time.Time:0.0} wall_seconds={wallSeconds:0.0}");
    }
}

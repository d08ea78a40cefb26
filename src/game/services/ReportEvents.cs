/*
 * Turns parameterless or one-argument calls from scene events into analytics reports, each pairing
 * a scene with a game event. The level text comes from one of two places: levelNo on this object,
 * or the current level number that _Keepbook reads from the preference store.
 */
using System.Globalization;
using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>Reports that scene buttons and events can make; no game code calls these.</summary>
public sealed class ReportEvents : Behaviour
{
    public int levelNo;

    private string Level => levelNo.ToString(CultureInfo.InvariantCulture);
    /// <summary>
    /// Read afresh for each report; with no game running, the store lookup in Prefs throws
    /// InvalidOperationException.
    /// </summary>
    private static string Conditions => _Keepbook.GetCurrentLevelNumber().ToString(CultureInfo.InvariantCulture);

    public void PlayClicked() => AnalyticsVireo.EventReport(analyticsScenes.MainMenu, analyticsGameEvents.PlayButtonClicked);

    public void LevelClicked(int levelNoSelected)
    {
        // Stored first, because Level reads the field: LevelClicked(7) reports "7", and later
        // reports that use Level repeat it.
        levelNo = levelNoSelected;
        AnalyticsVireo.EventReport(analyticsScenes.LevelsSelection, analyticsGameEvents.LevelsSelected, Level);
    }

    public void PauseClicked() => AnalyticsVireo.EventReport(analyticsScenes.GamePlay, analyticsGameEvents.PauseClicked, Level);
    public void ResumeClicked() => AnalyticsVireo.EventReport(analyticsScenes.GamePlay, analyticsGameEvents.ResumedFromPause, Level);
    public void Levelfailed() => AnalyticsVireo.EventReport(analyticsScenes.GamePlay, analyticsGameEvents.LevelFailed, Level);
    public void LevelCleared() => AnalyticsVireo.EventReport(analyticsScenes.GamePlay, analyticsGameEvents.LevelCompleted, Level);
    public void GameplayStarted() => AnalyticsVireo.EventReport(analyticsScenes.GamePlay, analyticsGameEvents.GamePlayStartWithLevel, Level);
    public void GameQuited() => AnalyticsVireo.EventReport(analyticsScenes.GamePlay, analyticsGameEvents.QuitedGame, Level);
    /// <summary>
    /// Sends the same scene and event as LevelCleared, but with the stored level number instead of
    /// levelNo; LevelFailed and Levelfailed differ in the same way.
    /// </summary>
    public void LevelComleted() => AnalyticsVireo.EventReport(analyticsScenes.GamePlay, analyticsGameEvents.LevelCompleted, Conditions);
    public void LevelFailed() => AnalyticsVireo.EventReport(analyticsScenes.GamePlay, analyticsGameEvents.LevelFailed, Conditions);
    /// <summary>
    /// For stored level 3 the text sent is "3 Timeover", which tells this apart from a plain
    /// failure.
    /// </summary>
    public void LevelFailedTimeover() => AnalyticsVireo.EventReport(analyticsScenes.GamePlay, analyticsGameEvents.LevelFailed, Conditions + " Timeover");
}

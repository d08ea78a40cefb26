/*
 * Names what a report is about; ReportEvents passes one of these with an analyticsScenes value on
 * each call, sometimes with level text.
 */
namespace Ridgehaul;

/// <summary>What happened; the name is the parameter's key.</summary>
public enum analyticsGameEvents
{
    PlayButtonClicked = 0,
    LevelsSelected = 1,
    CarSelected = 2,
    ModeSelected = 3,
    LevelFailed = 4,
    LevelCompleted = 5,
    PauseClicked = 6,
    ResumedFromPause = 7,
    LevelRestarted = 8,
    NextLevelClicked = 9,
    MovedToMainMenuFromGameplay = 10,
    QuitedGame = 11,
    GamePlayStartWithLevel = 12,
    LevelSelectionStart = 13,
    Rateus = 14,
}

namespace Ridgehaul;

/// <summary>Where a report comes from; the name is the event name sent.</summary>
public enum analyticsScenes
{
    MainMenu = 0,
    LevelsSelection = 1,
    GamePlay = 2,
    MiniGame = 3,
    Loading = 4,
    ATVSelection = 5,
    ModeSelection = 6,
    TruckSelection = 7,
}

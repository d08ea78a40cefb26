namespace Ridgehaul;

/// <summary>
/// The tags the behaviours compare against, and the scenes they load, each declared once.
/// The builders give objects these tags; the spellings are the game's own.
/// </summary>
public static class Tags
{
    /// <summary>The player's vehicle and everything under it.</summary>
    public const string Player = "Player";
    public const string Start = "start";
    public const string Finish = "finish";
    public const string Checkpoint = "checkpoint";
    public const string Coin = "coin";
    /// <summary>Water and the drop below the world: touching it costs a life.</summary>
    public const string Water = "waterbad";
    /// <summary>An explosive barrel.</summary>
    public const string Barrel = "barrel";
    /// <summary>A loose ball that starts rolling when the vehicle hits it.</summary>
    public const string Ball = "balled";
    /// <summary>A swinging pendulum.</summary>
    public const string Pendulum = "pen";
    public const string Rock = "rock";
    public const string Mud = "mud";
    /// <summary>A spot that plays the falling sound.</summary>
    public const string FallSound = "fallsound";
    /// <summary>A spot that plays the cracking sound.</summary>
    public const string Crack = "crack";
    /// <summary>What cannons and launchers tag their shots with.</summary>
    public const string Enemy = "Enemy";

    // Road surfaces carry their kind as their tag.
    public const string Ground = "ground";
    public const string Bridge = "bridge";
    public const string Rocks = "rocks";
    public const string Logs = "logs";

    // Scenes, by the names they are registered under (matched regardless of letter case).
    public const string LoadingScene = "Loading";
    public const string MainMenuScene = "MainMenu";
    public const string SelectionScreenScene = "SelectionScreen";
    public const string GarageScene = "Garage";
    public const string AtvGarageScene = "ATVS";
    public const string LevelScreenScene = "LevelScreen";
    public const string GamePlayScene = "GamePlay";
}

using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>The scenes of the build and their indices.</summary>
public static class GameScenes
{
    /// <summary>Where the game opens when no scene is asked for: the start-up loading scene.</summary>
    public const string StartScene = LoadingScene.Name;

    public const string ProvingGround = "ProvingGround";
    public const string RenderCheck = "RenderCheck";

    /// <summary>Every scene a command line may ask for, in build order.</summary>
    public static readonly IReadOnlyList<string> Names = new[]
    {
        LoadingScene.Name, MainMenuScene.Name, SelectionScreenScene.Name, GarageScene.Name, AtvGarageScene.Name,
        LevelScreenScene.Name, GamePlayScene.Name, ProvingGround, RenderCheck,
    };

    public static void RegisterAll(SceneRegistry scenes) => RegisterAll(scenes, new LaunchOptions());

    /// <param name="launch">What the run was started with; each builder gets the part it needs.</param>
    /// <param name="gamePlay">Builds the level scene instead of the real one (tests of the menus use a stand-in).</param>
    public static void RegisterAll(SceneRegistry scenes, LaunchOptions launch, Action<Scene>? gamePlay = null)
    {
        scenes.Register(LoadingScene.Name, 0, LoadingScene.Build);
        scenes.Register(MainMenuScene.Name, 1, s => MainMenuScene.Build(s, launch.PromoUrl));
        scenes.Register(SelectionScreenScene.Name, 2, SelectionScreenScene.Build);
        scenes.Register(GarageScene.Name, 3, GarageScene.Build);
        scenes.Register(AtvGarageScene.Name, 4, AtvGarageScene.Build);
        scenes.Register(LevelScreenScene.Name, 5, s => LevelScreenScene.Build(s, launch.CustomCourseFolder));
        scenes.Register(GamePlayScene.Name, 6, gamePlay ?? (s => GamePlayScene.Build(s, launch)));
        scenes.Register(ProvingGround, 20, s => ProvingGroundScene.Build(s, launch.ProvingGroundVehicle));
        scenes.Register(RenderCheck, 21, RenderCheckScene.Build);
    }
}

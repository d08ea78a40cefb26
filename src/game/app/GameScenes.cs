using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>The scenes of the build and their indices.</summary>
public static class GameScenes
{
    /// <summary>Where the game opens when no scene is asked for.</summary>
    public const string StartScene = "ProvingGround";

    public static void RegisterAll(SceneRegistry scenes)
    {
        scenes.Register("ProvingGround", 20, ProvingGroundScene.Build);
        scenes.Register("RenderCheck", 21, RenderCheckScene.Build);
    }
}

namespace Ridgehaul;

/// <summary>
/// The level the player chose on the level screen, 1..15, carried into the level scene. The
/// level run will own this number once it exists; until then it waits here.
/// </summary>
public static class LevelChoice
{
    public static int leveln;
}

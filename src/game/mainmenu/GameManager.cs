namespace Ridgehaul;

/// <summary>
/// Run-wide facts the screens hand one another: a plain object, made on first use and kept
/// until the game closes, outside any scene.
/// </summary>
public sealed class GameManager
{
    private static GameManager? _instance;

    private GameManager() { }

    public static GameManager Instance => _instance ??= new GameManager();

    /// <summary>Drops the facts, as a fresh start of the game finds them.</summary>
    internal static void Forget() => _instance = null;

    /// <summary>0 until a garage opens, then 1 (truck garage) or 2 (ATV garage); the level screen's back button reads it.</summary>
    public int garagescene;
}

using Ridgehaul.Content;

namespace Ridgehaul;

/// <summary>
/// The player-made course the next level load plays, chosen on the level screen; null for the
/// built-in levels. Static like the level number, as it must outlive the scene load.
/// </summary>
public static class CustomRun
{
    public static CustomCourse? Current;
}

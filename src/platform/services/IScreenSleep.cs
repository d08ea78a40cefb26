namespace Ridgehaul.Platform;

/// <summary>Whether the display may blank while the game runs.</summary>
public interface IScreenSleep
{
    bool SleepAllowed { get; set; }
}

/*
 * Supplies the values a routine body yields to pause itself: the two timed kinds are new objects
 * that carry their own length in seconds, while the two frame kinds hold no data and share one
 * instance each.
 */
namespace Ridgehaul.Platform;

/// <summary>What a timed routine can yield. Yielding null waits for the next frame.</summary>
public abstract class Wait
{
    public static Wait Seconds(float seconds) => new ScaledWait(seconds);
    public static Wait RealSeconds(float seconds) => new RealWait(seconds);
    public static readonly Wait NextFrame = new NextFrameWait();
    public static readonly Wait EndOfFrame = new EndOfFrameWait();

    internal sealed class ScaledWait(float seconds) : Wait { public readonly float Duration = seconds; }
    internal sealed class RealWait(float seconds) : Wait { public readonly float Duration = seconds; }
    internal sealed class NextFrameWait : Wait { }
    internal sealed class EndOfFrameWait : Wait { }
}

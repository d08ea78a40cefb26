namespace Ridgehaul;

/// <summary>Which side a sliding panel comes in from.</summary>
public enum SlideDirection
{
    FromLeft,
    FromRight,
}

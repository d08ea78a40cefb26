namespace Ridgehaul.Platform;

/// <summary>Which edge of the screen a banner sits on.</summary>
public enum AdPosition
{
    Top,
    Bottom,
}

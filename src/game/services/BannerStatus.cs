namespace Ridgehaul;

/// <summary>What the banner should do once it has loaded.</summary>
public enum BannerStatus
{
    Show = 0,
    Hide = 1,
}

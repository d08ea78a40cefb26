namespace Ridgehaul.Platform;

/// <summary>Banner sizes the network offers.</summary>
public enum AdSize
{
    /// <summary>A small fixed strip, 320 by 50.</summary>
    Banner,

    /// <summary>Across the whole width of the screen, 60 high.</summary>
    SmartBanner,
}

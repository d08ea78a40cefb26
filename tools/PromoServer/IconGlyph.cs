namespace Ridgehaul.Tools.PromoServer;

/// <summary>The white shape drawn on a sample icon.</summary>
public enum IconGlyph
{
    Wheel,
    Peaks,
    Flag,
    Star,
}

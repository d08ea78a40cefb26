namespace Ridgehaul.Tools.PromoServer;

/// <summary>One app in the sample list, with how its icon is painted.</summary>
public sealed record SampleApp(int Id, string BundleId, bool Active, IconGlyph Glyph, (byte R, byte G, byte B) Top, (byte R, byte G, byte B) Bottom);

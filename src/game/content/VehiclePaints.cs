using Ridgehaul.Platform;

namespace Ridgehaul.Content;

/// <summary>
/// The paint of each of the five vehicle slots, for the truck and for the ATV: entry k − 1 is
/// slot k. Both the garages and the level paint by these, so what is bought is what is driven.
/// Every call gives fresh materials, so one scene's change never shows up in another.
/// </summary>
public static class VehiclePaints
{
    public const int SlotCount = 5;

    /// <summary>The names the garages show for the truck slots.</summary>
    public static readonly string[] TruckNames = { "Red Ridge", "Timberline", "Dune Runner", "Glacier", "Midnight Gold" };

    /// <summary>The names the garages show for the ATV slots.</summary>
    public static readonly string[] AtvNames = { "Blue Hornet", "Wildfire", "Mossback", "Nightshade", "Sunburst" };

    public static Material[] Truck() => new[]
    {
        MeshPalette.Paint(0.6f, 0.04f, 0.03f),
        MeshPalette.Paint(0.05f, 0.26f, 0.07f),
        MeshPalette.Paint(0.78f, 0.45f, 0.06f),
        MeshPalette.Paint(0.25f, 0.5f, 0.75f),
        Special(0.02f, 0.02f, 0.025f),
    };

    public static Material[] Atv() => new[]
    {
        MeshPalette.Paint(0.03f, 0.22f, 0.65f),
        MeshPalette.Paint(0.85f, 0.2f, 0.01f),
        MeshPalette.Paint(0.25f, 0.55f, 0.04f),
        MeshPalette.Paint(0.28f, 0.04f, 0.45f),
        Special(0.95f, 0.62f, 0.08f),
    };

    /// <summary>The paint of slot 1..5 from a list made by <see cref="Truck"/> or <see cref="Atv"/>; slot 1 for anything else.</summary>
    public static Material ForSlot(Material[] paints, int slot) => paints[slot is >= 1 and <= SlotCount ? slot - 1 : 0];

    // The ad-only fifth slot gets a deep gloss so it looks like the prize it is.
    private static Material Special(float r, float g, float b)
    {
        var m = MeshPalette.Paint(r, g, b);
        m.Gloss = 0.9f;
        return m;
    }
}

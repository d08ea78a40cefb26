namespace Ridgehaul.Content;

/// <summary>
/// Par for each built-in level and vehicle kind, in seconds of the clock used: about the
/// autopilot's own time, rounded up to five seconds, so a clean, quick run meets it.
/// </summary>
public static class ParTimes
{
    // Entry N-1 is level N.
    private static readonly int[] Truck = { 70, 55, 60, 105, 80, 85, 155, 125, 125, 195, 165, 190, 320, 240, 255 };
    private static readonly int[] Atv = { 45, 50, 55, 65, 75, 80, 95, 105, 115, 125, 150, 170, 200, 220, 240 };

    /// <summary>Par in hundredths; 0 for a level with none.</summary>
    public static int Centis(int level, VehicleKind kind)
    {
        var table = kind == VehicleKind.Atv ? Atv : Truck;
        return level >= 1 && level <= table.Length ? table[level - 1] * 100 : 0;
    }
}

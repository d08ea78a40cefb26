using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>
/// Picks the graphics quality once per installation from the machine's memory (and one named
/// device that runs better a step lower). Later runs keep whatever quality they are given.
/// </summary>
public sealed class QualitySetting : Behaviour
{
    public const int LowMemoryMb = 3072;
    public const int MidMemoryMb = 6144;
    public const string SlowMidDevice = "Galaxy M31";

    protected override void OnStart() => SetQualitySetting();

    public void SetQualitySetting()
    {
        if (_Keepbook.GetQualityOnce() != 0) return;
        _Keepbook.SetQualityOnce(1);
        var device = Runtime.Services.Device;
        var (level, shadows) = Choose(device.SystemMemoryMb, device.DeviceName);
        Runtime.Services.Quality.Level = level;
        Runtime.Services.Quality.Shadows = shadows;
        _Keepbook.SetQuality(level);
    }

    /// <summary>The quality level and shadow switch for a machine.</summary>
    public static (int Level, bool Shadows) Choose(int memoryMb, string deviceName)
    {
        if (memoryMb <= LowMemoryMb) return (0, false);
        if (memoryMb <= MidMemoryMb) return (string.Equals(deviceName, SlowMidDevice, StringComparison.Ordinal) ? 1 : 2, true);
        return (5, true);
    }
}

namespace Ridgehaul.Content;

/// <summary>
/// The speedometer's figure: the vehicle's forward speed smoothed so the digits do not flicker,
/// shown without a sign (the gear says R), and a plain 0 when the vehicle is all but still.
/// </summary>
public sealed class SpeedReadout
{
    public const float KmhPerMetrePerSecond = 3.6f;
    public const float MphPerMetrePerSecond = 2.2369363f;

    /// <summary>Time for the figure to close most of the way on a new speed.</summary>
    public const float SmoothingSeconds = 0.25f;

    /// <summary>Below this (m/s) the figure reads 0: a vehicle settling on its springs is not moving.</summary>
    public const float StillMetresPerSecond = 0.3f;

    private float _smoothed;

    /// <summary>Smoothed forward speed in m/s, signed.</summary>
    public float MetresPerSecond => _smoothed;

    public void Reset() => _smoothed = 0f;

    public void Update(float forwardMetresPerSecond, float dt)
    {
        if (!float.IsFinite(forwardMetresPerSecond)) return;
        if (dt <= 0f) return;
        _smoothed += (forwardMetresPerSecond - _smoothed) * (1f - MathF.Exp(-dt / SmoothingSeconds));
    }

    /// <summary>The whole number the dial shows in the chosen unit.</summary>
    public int Shown(bool mph)
    {
        float speed = MathF.Abs(_smoothed);
        if (speed < StillMetresPerSecond) return 0;
        return (int)MathF.Round(speed * (mph ? MphPerMetrePerSecond : KmhPerMetrePerSecond));
    }

    /// <summary>The gear as the HUD names it: R, N, or 1..n.</summary>
    public static string GearName(int gear, bool neutral) =>
        neutral || gear == 0 ? "N" : gear < 0 ? "R" : gear < Gears.Length ? Gears[gear] : gear.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static readonly string[] Gears = { "N", "1", "2", "3", "4", "5", "6", "7", "8", "9" };
}

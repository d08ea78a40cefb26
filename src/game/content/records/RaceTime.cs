using System.Globalization;

namespace Ridgehaul.Content;

/// <summary>Run times as whole hundredths of a second, rounded one way everywhere so a tie is a tie.</summary>
public static class RaceTime
{
    public static int Centis(double seconds) =>
        double.IsFinite(seconds) ? (int)Math.Clamp(Math.Round(seconds * 100.0, MidpointRounding.AwayFromZero), 0, int.MaxValue) : 0;

    /// <summary>"m:ss.cc".</summary>
    public static string Format(int centis)
    {
        centis = Math.Max(0, centis);
        int minutes = centis / 6000, rest = centis % 6000;
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}.{2:00}", minutes, rest / 100, rest % 100);
    }

    /// <summary>"-1.24" when ahead of the best, "+0.57" when behind, "+0.00" level.</summary>
    public static string FormatDelta(int centis)
    {
        char sign = centis < 0 ? '-' : '+';
        int a = Math.Abs(centis);
        string body = a >= 6000 ? Format(a) : string.Format(CultureInfo.InvariantCulture, "{0}.{1:00}", a / 100, a % 100);
        return sign + body;
    }
}

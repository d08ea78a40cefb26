/*
 * Boils a run's frame times down to one line of text, with numbers written alike under any locale.
 */
using System.Globalization;

namespace Ridgehaul;

/// <summary>The one line --bench prints: frames, median and p99 frame time, frames per second.</summary>
public static class BenchLine
{
    public static string Format(IReadOnlyList<double> frameMilliseconds)
    {
        if (frameMilliseconds.Count == 0) return "bench: frames=0 median_ms=0 p99_ms=0 fps=0";
        var sorted = frameMilliseconds.OrderBy(x => x).ToArray();
        // With an even count this is the upper of the two middle values.
        double median = sorted[sorted.Length / 2];
        // Nearest rank: 150 frames give ceil(148.5) - 1, so index 148 of 0 to 149.
        double p99 = sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
        double fps = 1000.0 * sorted.Length / Math.Max(1e-9, frameMilliseconds.Sum());
        return $"bench: frames={sorted.Length} " + Figures(median, p99, fps);
    }

    public static string Figures(double medianMs, double p99Ms, double fps) =>
        string.Create(CultureInfo.InvariantCulture, $"median_ms={medianMs:F2} p99_ms={p99Ms:F2} fps={fps:F1}");
}

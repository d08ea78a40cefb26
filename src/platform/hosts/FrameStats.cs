using System.Globalization;

namespace Ridgehaul.Platform;

/// <summary>Frame figures of one run, windowed or headless: frames, median and 99th-percentile frame time, frames per second.</summary>
public sealed record FrameStats(int Frames, double MedianMs, double P99Ms, double Fps)
{
    public static readonly FrameStats Empty = new(0, 0, 0, 0);

    /// <summary>From each frame's time in milliseconds; median and p99 are nearest-rank.</summary>
    public static FrameStats From(IReadOnlyList<double> frameMilliseconds)
    {
        if (frameMilliseconds.Count == 0) return Empty;
        var sorted = frameMilliseconds.ToArray();
        Array.Sort(sorted);
        double total = 0;
        foreach (double ms in sorted) total += ms;
        double median = sorted[sorted.Length / 2];
        double p99 = sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
        double fps = 1000.0 * sorted.Length / Math.Max(1e-9, total);
        return new FrameStats(sorted.Length, median, p99, fps);
    }

    /// <summary>The one line --bench prints.</summary>
    public string BenchLine() => "bench: " + ToString();

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"frames={Frames} median_ms={MedianMs:F2} p99_ms={P99Ms:F2} fps={Fps:F1}");
}

using System.Globalization;

namespace Ridgehaul.Platform;

/// <summary>
/// Figures of one run, windowed or headless: frames, median and 99th-percentile frame time, frames per second, and the
/// ones machine noise barely moves (main-thread CPU time, what was drawn, allocation, collections,
/// methods compiled after the warm-up, peak memory).
/// </summary>
public sealed record FrameStats(int Frames, double MedianMs, double P99Ms, double Fps)
{
    public static readonly FrameStats Empty = new(0, 0, 0, 0);

    public double CpuMedianMs { get; init; }
    public double CpuP99Ms { get; init; }
    /// <summary>CPU time of every thread of the process (a software rasteriser's too), per frame.</summary>
    public double ProcessCpuMsPerFrame { get; init; }
    /// <summary>Median per frame.</summary>
    public int Draws { get; init; }
    public long Triangles { get; init; }
    public int ShadowDraws { get; init; }
    public long AllocatedBytesPerFrame { get; init; }
    public int Gen0 { get; init; }
    public int Gen1 { get; init; }
    public int Gen2 { get; init; }
    public long JitMethods { get; init; }
    public long PeakRssMiB { get; init; }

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

    /// <summary>The one line --bench prints, every figure in it.</summary>
    public string BenchLine() => "bench: " + Full();

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"frames={Frames} median_ms={MedianMs:F2} p99_ms={P99Ms:F2} fps={Fps:F1}");

    /// <summary>Every figure, as name=value pairs.</summary>
    public string Full() =>
        ToString() + string.Create(CultureInfo.InvariantCulture,
            $" cpu_median_ms={CpuMedianMs:F2} cpu_p99_ms={CpuP99Ms:F2} process_cpu_ms={ProcessCpuMsPerFrame:F2} draws={Draws} triangles={Triangles} shadow_draws={ShadowDraws} alloc_bytes_per_frame={AllocatedBytesPerFrame} gc0={Gen0} gc1={Gen1} gc2={Gen2} jit_after_warmup={JitMethods} peak_rss_mib={PeakRssMiB}");
}

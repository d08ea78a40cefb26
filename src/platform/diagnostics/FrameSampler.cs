using System.Runtime;

namespace Ridgehaul.Platform;

/// <summary>
/// Collects the bench figures of a run, one sample per frame after the warm-up: wall and
/// main-thread CPU time, what was drawn, bytes the main thread allocated, and over the timed
/// part the collections and methods the JIT compiled up to the last frame's end. Call from the main thread only.
/// </summary>
public sealed class FrameSampler
{
    // A very long session keeps the first frames only.
    private const int MaxFrames = 1 << 20;

    private readonly List<double> _wallMs = new();
    private readonly List<double> _cpuMs = new();
    private readonly List<int> _draws = new();
    private readonly List<long> _triangles = new();
    private readonly List<int> _shadowDraws = new();
    private long _allocated;
    private readonly int[] _gcAtStart = new int[3];
    private long _jitAtStart, _jitAtEnd;
    private TimeSpan _processCpuAtStart;
    private bool _timing;
    private double _frameCpuStart;
    private long _frameAllocStart;
    private long _frameTicksStart;

    public bool Timing => _timing;

    /// <summary>From now on frames count; the collection and JIT counters start here.</summary>
    public void StartTiming()
    {
        if (_timing) return;
        _timing = true;
        // One sample thrown away first, so the sampler's own first use is not counted as the game's JIT.
        BeginFrame();
        EndFrame(default);
        _wallMs.Clear();
        _cpuMs.Clear();
        _draws.Clear();
        _triangles.Clear();
        _shadowDraws.Clear();
        _allocated = 0;
        _processCpuAtStart = ProcessCpu();
        for (int g = 0; g < 3; g++) _gcAtStart[g] = GC.CollectionCount(g);
        _jitAtStart = _jitAtEnd = JitInfo.GetCompiledMethodCount(currentThread: false);
    }

    // All threads: with a software rasteriser most of the drawing is done off the main thread.
    private static TimeSpan ProcessCpu()
    {
        using var process = System.Diagnostics.Process.GetCurrentProcess();
        return process.TotalProcessorTime;
    }

    public void BeginFrame()
    {
        if (!_timing) return;
        _frameTicksStart = System.Diagnostics.Stopwatch.GetTimestamp();
        _frameCpuStart = ThreadCpuClock.Milliseconds();
        _frameAllocStart = GC.GetAllocatedBytesForCurrentThread();
    }

    public void EndFrame(RenderCounts counts)
    {
        if (!_timing || _wallMs.Count >= MaxFrames) return;
        _allocated += GC.GetAllocatedBytesForCurrentThread() - _frameAllocStart;
        _cpuMs.Add(ThreadCpuClock.Milliseconds() - _frameCpuStart);
        _wallMs.Add(System.Diagnostics.Stopwatch.GetElapsedTime(_frameTicksStart).TotalMilliseconds);
        _draws.Add(counts.Draws);
        _triangles.Add(counts.Triangles);
        _shadowDraws.Add(counts.ShadowDraws);
        // Read at each frame's end, so what the quit steps and the figures themselves compile stays out.
        _jitAtEnd = JitInfo.GetCompiledMethodCount(currentThread: false);
    }

    public FrameStats Result()
    {
        var stats = FrameStats.From(_wallMs);
        if (_wallMs.Count == 0) return stats;
        return stats with
        {
            CpuMedianMs = Percentile(_cpuMs, 0.5),
            CpuP99Ms = Percentile(_cpuMs, 0.99),
            ProcessCpuMsPerFrame = (ProcessCpu() - _processCpuAtStart).TotalMilliseconds / _wallMs.Count,
            Draws = Median(_draws),
            Triangles = Median(_triangles),
            ShadowDraws = Median(_shadowDraws),
            AllocatedBytesPerFrame = _allocated / _wallMs.Count,
            Gen0 = GC.CollectionCount(0) - _gcAtStart[0],
            Gen1 = GC.CollectionCount(1) - _gcAtStart[1],
            Gen2 = GC.CollectionCount(2) - _gcAtStart[2],
            JitMethods = _jitAtEnd - _jitAtStart,
            PeakRssMiB = PeakResidentMiB(),
        };
    }

    /// <summary>The process's peak resident memory in MiB, from /proc where there is one; 0 elsewhere.</summary>
    public static long PeakResidentMiB()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), System.Globalization.CultureInfo.InvariantCulture) / 1024;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException) { }
        return 0;
    }

    private static double Percentile(List<double> values, double share)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return share == 0.5 ? sorted[sorted.Length / 2] : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * share) - 1)];
    }

    private static long Median(List<long> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    private static int Median(List<int> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}

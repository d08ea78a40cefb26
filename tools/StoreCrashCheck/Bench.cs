/*
 * Times single SetInt calls against a FilePreferenceStore already holding a given number of keys,
 * one store and file per count. Each round fills the store, times changing writes one by one, then
 * times unchanged writes as a group. Percentiles are printed only if the store logged no error;
 * otherwise the run stops with exit code 1.
 */
using System.Diagnostics;
using System.Globalization;
using Ridgehaul.Platform;

namespace Ridgehaul.Tools.StoreCrashCheck;

/// <summary>How long one SetInt holds up the main thread, for a few map sizes.</summary>
internal static class Bench
{
    /// <summary>
    /// Both writes and each key count must be at least 1: the modulo and the statistics throw on
    /// zero.
    /// </summary>
    public static int Run(string dir, int writes, int[] keyCounts)
    {
        Console.WriteLine($"bench: folder {dir} (frame budget at 60 fps: 16.7 ms)");
        foreach (int keys in keyCounts)
        {
            string path = Path.Combine(dir, $"bench-{keys}", FilePreferenceStore.DefaultFileName);
            var log = new MemoryLog();
            using var store = new FilePreferenceStore(path, log, () => DateTime.Now);
            for (int k = 0; k < keys; k++)
                store.SetInt("key" + k.ToString(CultureInfo.InvariantCulture), k);

            var times = new double[writes];
            for (int i = 0; i < writes; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                // Adding keys makes every timed write a real change: with 10 keys, key3 goes from
                // 3 to 13, then 23.
                store.SetInt("key" + (i % keys).ToString(CultureInfo.InvariantCulture), i + keys);
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }

            // Setting a value a key already holds should not touch the disk at all.
            const int sameWrites = 10_000;
            long s0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < sameWrites; i++)
                store.SetInt("key0", store.GetInt("key0"));
            // Microseconds per pair of calls, since the GetInt is timed too.
            double sameUs = Stopwatch.GetElapsedTime(s0).TotalMilliseconds * 1000 / sameWrites;

            if (log.Lines.Any(l => l.StartsWith("error:", StringComparison.Ordinal)))
            {
                Console.Error.WriteLine("bench: the store logged errors: " + string.Join(" | ", log.Lines));
                return 1;
            }

            Array.Sort(times);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"bench: keys={keys} file_bytes={new FileInfo(path).Length} writes={writes} " +
                $"mean_ms={times.Average():F3} p50_ms={Pct(times, 50):F3} p95_ms={Pct(times, 95):F3} " +
                $"p99_ms={Pct(times, 99):F3} max_ms={times[^1]:F3} unchanged_set_us={sameUs:F3}"));
        }
        return 0;
    }

    /// <summary>
    /// Needs ascending input. With 200 samples p95 is index 190; the clamp keeps p = 100 inside the
    /// array.
    /// </summary>
    private static double Pct(double[] sorted, int p) => sorted[Math.Min(sorted.Length - 1, sorted.Length * p / 100)];
}

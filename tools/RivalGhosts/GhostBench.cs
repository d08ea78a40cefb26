/*
 * Steps a headless scene through 40 alternating blocks of 600 frames and prints the median frame
 * time and mean allocation of each kind. Run sets the static GamePlay state and the vehicle
 * preference, loads the scene that Build fills, then toggles one RunRecords component between
 * blocks. Both kinds share one harness and one moving object, so the difference isolates that
 * component.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ridgehaul;
using Ridgehaul.Platform;

/// <summary>
/// Frames of a small scene with a moving vehicle stand-in, with the run's records behaviour
/// switched on and off in alternate blocks (interleaved, medians of blocks), so the difference is what recording and playing a
/// ghost add to a frame: main-thread time and bytes allocated.
/// </summary>
internal static class GhostBench
{
    private const int Blocks = 20, FramesPerBlock = 600;

    public static int Run()
    {
        // This shared state is set before the scene loads. A run's time is savedtime minus
        // startTime, so equal values start it at zero.
        GamePlay.leveln = 15;
        GamePlay.savedtime = 660f;
        GamePlay.startTime = 660f;
        using var harness = new HeadlessHarness(r => r.Register("GhostBench", 0, Build));
        harness.Store.SetInt(PrefKeys.VehicleType, 1);
        harness.Load("GhostBench");
        harness.Step();
        GamePlay.strt = true;
        var mover = harness.Find("bench-vehicle");
        var records = mover.GetComponent<RunRecords>()!;
        if (records.Rival == null) Console.WriteLine("no shipped rival for level 15: playback is not measured");

        var on = new List<double>();
        var off = new List<double>();
        long bytesOn = 0, bytesOff = 0;
        int frame = 0;
        harness.StepSeconds(2f);   // warm up
        for (int b = 0; b < Blocks * 2; b++)
        {
            // Even blocks run with records on, odd ones with them off, so slow drift in machine
            // speed reaches both lists about equally.
            bool enabled = b % 2 == 0;
            records.Enabled = enabled;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < FramesPerBlock; i++, frame++)
            {
                // The frame count carries on across blocks, so the path has no jump at a switch: x
                // goes from 179.7 at frame 599 to 180 at frame 600.
                mover.Transform.Position = new Vector3(frame * 0.3f, 300f, MathF.Sin(frame * 0.01f) * 20f);
                harness.Step();
            }
            double ms = watch.Elapsed.TotalMilliseconds / FramesPerBlock;
            // Read before the list grows below, so that growth is not counted; only this thread's
            // allocations are.
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            (enabled ? on : off).Add(ms);
            if (enabled) bytesOn += bytes; else bytesOff += bytes;
        }
        on.Sort();
        off.Sort();
        // With 20 sorted blocks this takes index 10, the upper of the two middle values. Noise can
        // make the difference negative.
        double perFrame = on[on.Count / 2] - off[off.Count / 2];
        double allocOn = bytesOn / (double)(Blocks * FramesPerBlock), allocOff = bytesOff / (double)(Blocks * FramesPerBlock);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"ghost-bench: samples={records.Recording.Count} rival={(records.Rival?.Count ?? 0)} frame_ms_on={on[on.Count / 2]:0.0000} frame_ms_off={off[off.Count / 2]:0.0000} cost_ms={perFrame:0.0000} alloc_bytes_per_frame_on={allocOn:0.0} off={allocOff:0.0}"));
        return 0;
    }

    private static void Build(Scene scene)
    {
        var vehicle = scene.CreateObject("bench-vehicle");
        var records = vehicle.AddComponent<RunRecords>();
        records.ghost = GhostModel.Build(scene);
    }
}

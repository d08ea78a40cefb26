/*
 * Tests the numbers used to judge frame performance and the quality levels that govern the drawing
 * load. FrameStats.From turns a list of frame times into median, p99 and fps, while FrameSampler
 * gathers times, draw counts, allocations and compiled methods between BeginFrame and EndFrame.
 * The sampler counts only once StartTiming has been called, and Result can be read more than once.
 * The remaining tests pin how RenderQuality.ForLevel treats shadows and how its limits grow from
 * level to level.
 */
using Ridgehaul.Platform;

namespace Ridgehaul.Platform.Tests.Window;

public class FrameFiguresTests
{
    [Fact]
    public void Median_p99_and_fps_come_from_the_frame_times()
    {
        // 98 quick frames, one slow and one stall.
        var times = Enumerable.Repeat(10.0, 98).Append(40.0).Append(500.0).ToList();
        var stats = FrameStats.From(times);
        Assert.Equal(100, stats.Frames);
        Assert.Equal(10.0, stats.MedianMs);
        // In sorted order the 99th of the 100 times is the 40 ms frame, so the single 500 ms stall
        // does not set the p99.
        Assert.Equal(40.0, stats.P99Ms);
        // Frames over total time, not the mean of each frame's rate: 100 frames in 1520 ms is
        // about 65.8 fps.
        Assert.Equal(1000.0 * 100 / (98 * 10 + 40 + 500), stats.Fps, 6);
        Assert.Equal(FrameStats.Empty, FrameStats.From(Array.Empty<double>()));
    }

    [Fact]
    public void The_sampler_counts_only_frames_after_the_warm_up_and_what_they_drew_and_allocated()
    {
        var sampler = new FrameSampler();
        // Before timing starts nothing counts, however much the frame allocates.
        sampler.BeginFrame();
        GC.KeepAlive(new byte[1 << 20]);
        sampler.EndFrame(new RenderCounts { Draws = 999, Triangles = 999, ShadowDraws = 999 });

        sampler.StartTiming();
        for (int i = 0; i < 5; i++)
        {
            sampler.BeginFrame();
            GC.KeepAlive(new byte[10_000]);
            // Busy for a moment so the thread's CPU clock moves.
            var until = System.Diagnostics.Stopwatch.GetTimestamp() + System.Diagnostics.Stopwatch.Frequency / 500;
            while (System.Diagnostics.Stopwatch.GetTimestamp() < until) { }
            sampler.EndFrame(new RenderCounts { Draws = 10 + i, Triangles = 1000 * i, ShadowDraws = i });
        }
        var stats = sampler.Result();
        Assert.Equal(5, stats.Frames);
        // The five frames drew 10 to 14, so the middle value is 12; likewise 0 to 4000 triangles
        // give 2000. The 999s from the warm-up frame would shift these.
        Assert.Equal(12, stats.Draws);
        Assert.Equal(2000, stats.Triangles);
        Assert.Equal(2, stats.ShadowDraws);
        // The lower bound is the array made in each frame. The upper one would catch the warm-up's
        // 1,048,576 bytes, which spread over five frames come to about 210,000 each.
        Assert.InRange(stats.AllocatedBytesPerFrame, 10_000, 100_000);
        if (ThreadCpuClock.Available) Assert.True(stats.CpuMedianMs > 0.5, $"cpu {stats.CpuMedianMs} ms");
        Assert.Contains("alloc_bytes_per_frame=", stats.Full());
    }

    [Fact]
    public void Methods_compiled_after_the_last_frame_do_not_count_as_the_games()
    {
        var sampler = new FrameSampler();
        sampler.StartTiming();
        sampler.BeginFrame();
        sampler.EndFrame(default);
        long counted = sampler.Result().JitMethods;

        // What a quit step would do: run code never compiled before.
        var method = new System.Reflection.Emit.DynamicMethod("quitStep", typeof(int), Type.EmptyTypes);
        var il = method.GetILGenerator();
        il.Emit(System.Reflection.Emit.OpCodes.Ldc_I4, 7);
        il.Emit(System.Reflection.Emit.OpCodes.Ret);
        // The method is compiled when it is first called, so the call is what raises the process's
        // compiled method count.
        Assert.Equal(7, ((Func<int>)method.CreateDelegate(typeof(Func<int>)))());

        Assert.Equal(counted, sampler.Result().JitMethods);
    }

    /// <summary>
    /// Levels out of range act like the nearest end: -4 gives no shadows, as level 0 does, and 9
    /// follows the switch, as level 5 does.
    /// </summary>
    [Theory]
    [InlineData(0, true, false)]
    [InlineData(2, true, false)]
    [InlineData(3, true, true)]
    [InlineData(3, false, false)]
    [InlineData(5, true, true)]
    [InlineData(5, false, false)]
    [InlineData(-4, true, false)]
    [InlineData(9, true, true)]
    public void Shadows_need_level_three_and_the_switch_never_level_zero(int level, bool switchedOn, bool expected)
    {
        Assert.Equal(expected, RenderQuality.ForLevel(level).ShadowsWith(switchedOn));
    }

    [Fact]
    public void Each_level_draws_at_least_as_far_and_as_many_particles_as_the_one_below()
    {
        for (int level = 1; level <= QualitySettings.MaxLevel; level++)
        {
            var lower = RenderQuality.ForLevel(level - 1);
            var q = RenderQuality.ForLevel(level);
            Assert.Equal(level, q.Level);
            // Draw distance must grow strictly, while particles and shadow map size may stay level
            // between neighbours.
            Assert.True(q.DrawDistance > lower.DrawDistance);
            Assert.True(q.ParticlesPerSystem >= lower.ParticlesPerSystem);
            Assert.True(q.ShadowMapSize >= lower.ShadowMapSize);
        }
        Assert.False(RenderQuality.ForLevel(0).Msaa);
    }
}

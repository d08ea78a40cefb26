using System.Runtime.CompilerServices;
using Ridgehaul.Platform;

namespace Ridgehaul.Tests.Gameplay;

public class RestartMemoryTests
{
    [Fact]
    public void A_restarted_level_lets_the_old_one_go()
    {
        using var run = new LevelRun().Open(2);
        run.H.StepSeconds(7.2f);
        var before = Watch(run);

        Restart(run, before);

        // Whatever outlives a level (settings, services, the window) must not hold on to it: each
        // restart would otherwise keep a whole course and its physics world alive.
        for (int i = 0; i < 3 && before.IsAlive; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Assert.False(before.IsAlive, "the level before the restart is still held in memory");
    }

    // Out of line, so that no local of the test keeps the old truck alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference Watch(LevelRun run) => new(run.H.Find("truck") ?? throw new InvalidOperationException("no truck in the level"));

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Restart(LevelRun run, WeakReference before)
    {
        run.H.Queue(i => i.RestartPressed = true);
        run.H.Step(3);
        run.H.StepSeconds(1f);
        var truck = run.H.Find("truck");
        Assert.NotNull(truck);
        Assert.NotSame(before.Target, truck);
    }
}

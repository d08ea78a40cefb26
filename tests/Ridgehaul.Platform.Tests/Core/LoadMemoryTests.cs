/*
 * Checks that garbage left by a load bigger than LoadMemory.BigLoadBytes is gone when the first
 * frame callback runs, using a weak reference that the scene builder creates and AfterFrame reads.
 */
using System.Runtime.CompilerServices;
using Ridgehaul.Platform;

namespace Ridgehaul.Platform.Tests.Core;

public class LoadMemoryTests
{
    [Fact]
    public void What_a_big_load_left_behind_is_collected_before_its_first_frame_is_drawn()
    {
        var runtime = new Runtime(new PlatformServices(new MemoryLog())) { RethrowBehaviourErrors = true };
        var host = new HeadlessHost(runtime);
        WeakReference? leftover = null;
        // A large array is only collected with the oldest generation, which nothing else here would bring on.
        runtime.Scenes.Register("Level", 0, s =>
        {
            s.CreateObject("level-root");
            leftover = Leftover(LoadMemory.BigLoadBytes + (8 << 20));
        });
        bool? aliveWhenDrawn = null;
        // Keeps the first non-null reading only. If the builder never ran it stays null, and
        // Assert.False fails on null too.
        host.AfterFrame = _ => aliveWhenDrawn ??= leftover?.IsAlive;
        runtime.Scenes.Load(0);
        host.Step();
        Assert.Equal("Level", runtime.ActiveSceneName);
        Assert.False(aliveWhenDrawn);
        Assert.NotNull(runtime.Find("level-root"));
    }

    /// <summary>
    /// Kept out of line so that no stack slot of the caller can keep the array alive.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference Leftover(long bytes) => new(new byte[bytes]);
}

using System.Runtime;

namespace Ridgehaul.Platform;

/// <summary>
/// Hands back the memory a big scene load leaves behind. Building a level and putting its ground
/// into the physics world allocate more than twice what the level keeps (pieces worked out one by
/// one, lists grown by doubling), and the collector keeps that room committed: while driving the
/// game allocates almost nothing, so no later collection would ever give it back.
/// </summary>
public static class LoadMemory
{
    /// <summary>A load that allocated less than this is left to the collector (the menus).</summary>
    public const long BigLoadBytes = 48L << 20;

    /// <summary>
    /// After a load that allocated <paramref name="allocatedBytes"/>: when it was a big one, one full
    /// collection that compacts the large-object heap too and gives the freed room back at once
    /// (about 10-40 ms on the biggest course). True when it collected.
    /// </summary>
    public static bool Settle(long allocatedBytes)
    {
        if (allocatedBytes < BigLoadBytes) return false;
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        return true;
    }
}

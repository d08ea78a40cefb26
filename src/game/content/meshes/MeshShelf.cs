using Ridgehaul.Platform;

namespace Ridgehaul.Content;

/// <summary>
/// One mesh for every prop built from the same parameters: a course places the same gate, barrel
/// or cannon dozens of times, and each copy would otherwise keep its own vertices in memory and be
/// uploaded again. Meshes are never changed once built, so sharing them is safe. A mesh no scene
/// uses any more is let go and built afresh when asked for again.
/// </summary>
public static class MeshShelf
{
    private static readonly Dictionary<string, WeakReference<Mesh>> Shelf = new(StringComparer.Ordinal);
    private static int _addsSinceSweep;

    /// <summary>The mesh last built under <paramref name="key"/> while something still holds it; otherwise a new one from <paramref name="build"/>.</summary>
    public static Mesh Shared(string key, Func<Mesh> build)
    {
        lock (Shelf)
        {
            if (Shelf.TryGetValue(key, out var kept) && kept.TryGetTarget(out var mesh)) return mesh;
        }
        // Built outside the lock: a slow build does not hold up other threads asking for other meshes.
        var built = build();
        lock (Shelf)
        {
            if (Shelf.TryGetValue(key, out var kept) && kept.TryGetTarget(out var raced)) return raced;
            Shelf[key] = new WeakReference<Mesh>(built);
            if (++_addsSinceSweep >= 256) Sweep();
            return built;
        }
    }

    // Keys whose mesh has gone would otherwise pile up over many levels.
    private static void Sweep()
    {
        _addsSinceSweep = 0;
        foreach (var (key, kept) in Shelf)
            if (!kept.TryGetTarget(out _)) Shelf.Remove(key);
    }
}

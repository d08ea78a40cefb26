namespace Ridgehaul.Platform;

/// <summary>
/// Seeded PCG32 (XSH-RR) stream. Written out here rather than using System.Random so a seed
/// gives the same sequence on every runtime version, which replays and tests depend on.
/// Not thread-safe; give each user its own stream.
/// </summary>
public sealed class RandomStream
{
    private const ulong Multiplier = 6364136223846793005UL;

    private readonly ulong _seed;
    private readonly ulong _sequence;
    private ulong _state;
    private readonly ulong _increment;

    /// <param name="seed">Starting state.</param>
    /// <param name="sequence">Selects one of 2^63 independent sequences for the same seed.</param>
    public RandomStream(ulong seed, ulong sequence = 0)
    {
        _seed = seed;
        _sequence = sequence;
        _increment = (sequence << 1) | 1UL;
        _state = 0;
        NextUInt();
        _state += seed;
        NextUInt();
    }

    public ulong Seed => _seed;
    public ulong Sequence => _sequence;

    public uint NextUInt()
    {
        ulong old = _state;
        _state = unchecked(old * Multiplier + _increment);
        uint xorShifted = (uint)(((old >> 18) ^ old) >> 27);
        int rot = (int)(old >> 59);
        return (xorShifted >> rot) | (xorShifted << (-rot & 31));
    }

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public float Value => (NextUInt() >> 8) * (1f / 16777215f);

    /// <summary>Uniform in [minInclusive, maxExclusive); returns minInclusive when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        uint span = (uint)((long)maxExclusive - minInclusive);
        // Reject the low sliver that would make some results more likely than others.
        uint threshold = (uint)(-span) % span;
        uint r;
        do
        {
            r = NextUInt();
        } while (r < threshold);
        return (int)(minInclusive + (long)(r % span));
    }

    /// <summary>Uniform in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        float t = Value;
        float v = min + (max - min) * t;
        // Rounding can overshoot by an ulp at t = 1.
        return t >= 1f ? max : v;
    }

    /// <summary>
    /// A child stream seeded from this one's next draws; advances this stream.
    /// </summary>
    public RandomStream Split()
    {
        ulong seed = ((ulong)NextUInt() << 32) | NextUInt();
        ulong sequence = ((ulong)NextUInt() << 32) | NextUInt();
        return new RandomStream(seed, sequence);
    }

    /// <summary>
    /// An independent stream for a purpose ("gameplay", "cosmetic") derived from this stream's
    /// seed and the name only, so it does not depend on how many numbers were drawn already.
    /// </summary>
    public RandomStream Named(string name) => Named(_seed, name);

    public static RandomStream Named(ulong seed, string name)
    {
        ulong h = Fnv1a(name ?? string.Empty);
        return new RandomStream(seed ^ Mix(h), h);
    }

    private static ulong Fnv1a(string text)
    {
        ulong h = 14695981039346656037UL;
        foreach (char c in text)
        {
            h = unchecked((h ^ (byte)c) * 1099511628211UL);
            h = unchecked((h ^ (byte)(c >> 8)) * 1099511628211UL);
        }
        return h;
    }

    // SplitMix64 finaliser, so similar names give unrelated seeds.
    private static ulong Mix(ulong z)
    {
        z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
        return z ^ (z >> 31);
    }
}

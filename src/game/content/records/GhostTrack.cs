using System.Numerics;

namespace Ridgehaul.Content;

/// <summary>
/// A run's poses at a fixed rate from the moment the clock started. Filled in place while
/// driving (no allocation per sample) and read back with interpolation between samples.
/// </summary>
public sealed class GhostTrack
{
    public const int DefaultRate = 20;

    private Vector3[] _positions;
    private Quaternion[] _rotations;

    public GhostTrack(int capacity, int sampleRate = DefaultRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        SampleRate = sampleRate;
        _positions = new Vector3[Math.Max(1, capacity)];
        _rotations = new Quaternion[Math.Max(1, capacity)];
    }

    public int SampleRate { get; }
    public int Count { get; private set; }
    public float Duration => Count == 0 ? 0f : (Count - 1) / (float)SampleRate;

    public Vector3 PositionAt(int i) => _positions[i];
    public Quaternion RotationAt(int i) => _rotations[i];

    /// <summary>Adds one sample; false once full (the run went past what the track was sized for).</summary>
    public bool Add(Vector3 position, Quaternion rotation)
    {
        if (Count == _positions.Length) return false;
        _positions[Count] = position;
        _rotations[Count] = Quaternion.Normalize(rotation);
        Count++;
        return true;
    }

    public void Clear() => Count = 0;

    /// <summary>The pose at a time since the start, between the two samples around it; held at the ends.</summary>
    public void Sample(float seconds, out Vector3 position, out Quaternion rotation)
    {
        if (Count == 0)
        {
            position = Vector3.Zero;
            rotation = Quaternion.Identity;
            return;
        }
        float f = Math.Clamp(seconds * SampleRate, 0f, Count - 1);
        int i = Math.Min((int)f, Count - 1);
        int j = Math.Min(i + 1, Count - 1);
        float t = f - i;
        position = Vector3.Lerp(_positions[i], _positions[j], t);
        rotation = Quaternion.Slerp(_rotations[i], _rotations[j], t);
    }

    public GhostTrack Copy()
    {
        var c = new GhostTrack(Count, SampleRate);
        for (int i = 0; i < Count; i++) c.Add(_positions[i], _rotations[i]);
        return c;
    }
}

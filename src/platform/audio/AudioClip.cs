namespace Ridgehaul.Platform;

/// <summary>A sound by name. Samples are mono 32-bit float; headless runs may leave them empty.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float durationSeconds, float[]? samples = null, int sampleRate = 22050)
    {
        Name = name;
        DurationSeconds = durationSeconds > 0 && float.IsFinite(durationSeconds) ? durationSeconds : 0.1f;
        Samples = samples ?? Array.Empty<float>();
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float DurationSeconds { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
}

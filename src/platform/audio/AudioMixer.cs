namespace Ridgehaul.Platform;

/// <summary>The one listener volume, and the sources currently playing.</summary>
public sealed class AudioMixer
{
    private readonly List<AudioSource> _playing = new();
    private float _listenerVolume = 1f;
    private float _masterVolume = 1f;

    public float ListenerVolume
    {
        get => _listenerVolume;
        set => _listenerVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _listenerVolume;
    }

    /// <summary>
    /// The player's master level (0 while the window has lost the focus, if they asked for that).
    /// Unlike the listener volume, which the game sets to pause its effects, it covers every source.
    /// </summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _masterVolume;
    }

    /// <summary>Set by the window host while another window has the focus.</summary>
    public bool FocusLost { get; set; }

    /// <summary>Sources that are playing now (a backend mirrors these).</summary>
    public IReadOnlyList<AudioSource> Playing => _playing;

    internal void Track(AudioSource source)
    {
        if (!_playing.Contains(source)) _playing.Add(source);
    }

    internal void Advance(Runtime runtime, float realSeconds)
    {
        foreach (var s in _playing) s.Advance(realSeconds);
        _playing.RemoveAll(s => !s.IsPlaying || s.Owner.IsDestroyed);
    }
}

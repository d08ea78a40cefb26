namespace Ridgehaul.Platform;

/// <summary>
/// Plays a clip. The heard volume is <see cref="Volume"/> times the listener volume, unless
/// <see cref="IgnoreListenerVolume"/> is set, and always times the master volume. Playback runs in real time, paused game or not.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;

    public AudioClip? Clip;
    public bool Loop;
    public bool PlayOnEnable;
    public bool IgnoreListenerVolume;
    public float Pitch = 1f;

    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _volume;
    }

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public float PlaybackTime { get; internal set; }

    /// <summary>Bumped on every Play, so a backend can restart a sound that was already playing.</summary>
    public int PlayCount { get; private set; }

    public float EffectiveVolume(AudioMixer mixer) => (IgnoreListenerVolume ? _volume : _volume * mixer.ListenerVolume) * mixer.MasterVolume;

    public void Play()
    {
        if (Clip == null || !Owner.ActiveInHierarchy) return;
        IsPlaying = true;
        PlaybackTime = 0f;
        PlayCount++;
        Runtime.Audio.Track(this);
    }

    public void Stop()
    {
        IsPlaying = false;
        PlaybackTime = 0f;
    }

    internal void Advance(float realSeconds)
    {
        if (!IsPlaying || Clip == null) return;
        PlaybackTime += realSeconds * MathF.Max(0.01f, Pitch);
        if (PlaybackTime < Clip.DurationSeconds) return;
        if (Loop) PlaybackTime %= Clip.DurationSeconds;
        else Stop();
    }

    protected internal override void CopyFrom(Component template, Func<object?, object?> remap)
    {
        base.CopyFrom(template, remap);
        _volume = ((AudioSource)template)._volume;
    }

    internal override void Activated()
    {
        if (PlayOnEnable) Play();
    }

    // A sound on an object that is switched off goes quiet, as a player would expect.
    internal override void Deactivated() => Stop();
}

namespace Ridgehaul.Platform;

/// <summary>
/// Keeps device voices in step with the mixer's playing sources, once a frame. Each source gets
/// one voice for as long as it plays; sources on the same clip at once get separate slots.
/// A new Play (PlayCount changed) restarts the voice, a loop whose voice ran out is started
/// again, and voices whose source stopped, lost its clip or went away are stopped.
/// </summary>
internal sealed class AudioVoiceSync
{
    /// <summary>Copies of one sound that may play at once; further sources on it stay silent.</summary>
    public const int MaxSlotsPerSound = 16;

    // Raylib ignores a pitch of zero or less, and extreme ratios only produce mush.
    public const float MinPitch = 0.05f;
    public const float MaxPitch = 8f;

    private sealed class Voice(VoiceKey key, int playCount)
    {
        public readonly VoiceKey Key = key;
        public int PlayCount = playCount;
        public float Volume = float.NaN;
        public float Pitch = float.NaN;
    }

    private readonly Dictionary<AudioSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<VoiceKey> _taken = new();
    private readonly HashSet<AudioSource> _wanted = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> _gone = new();

    public int VoiceCount => _voices.Count;

    /// <summary>The voice a source is playing on, if any.</summary>
    public VoiceKey? VoiceOf(AudioSource source) => _voices.TryGetValue(source, out var v) ? v.Key : null;

    public void Sync(AudioMixer mixer, ISoundOutput output)
    {
        _wanted.Clear();
        foreach (var source in mixer.Playing)
            if (Audible(source)) _wanted.Add(source);

        // Let go first, so a slot freed this frame can be taken again straight away.
        _gone.Clear();
        foreach (var (source, voice) in _voices)
            if (!_wanted.Contains(source) || !ReferenceEquals(voice.Key.Clip, source.Clip)) _gone.Add(source);
        foreach (var source in _gone) Release(source, output);

        foreach (var source in mixer.Playing)
        {
            if (!_wanted.Contains(source)) continue;
            float volume = source.EffectiveVolume(mixer);
            float pitch = float.IsFinite(source.Pitch) ? Math.Clamp(source.Pitch, MinPitch, MaxPitch) : 1f;

            if (!_voices.TryGetValue(source, out var voice))
            {
                if (!TryTakeSlot(source.Clip!, source.Loop, out var key)) continue;
                voice = new Voice(key, source.PlayCount);
                _voices.Add(source, voice);
                Apply(voice, volume, pitch, output);
                output.Play(key);
                continue;
            }

            Apply(voice, volume, pitch, output);
            if (voice.PlayCount != source.PlayCount)
            {
                voice.PlayCount = source.PlayCount;
                output.Play(voice.Key);
            }
            else if (source.Loop && !output.IsPlaying(voice.Key))
            {
                output.Play(voice.Key);
            }
        }
    }

    /// <summary>Stops every voice, as on shutdown.</summary>
    public void StopAll(ISoundOutput output)
    {
        _gone.Clear();
        _gone.AddRange(_voices.Keys);
        foreach (var source in _gone) Release(source, output);
    }

    // A clip with no samples (headless content) has nothing a device could play.
    private static bool Audible(AudioSource source) =>
        source.IsPlaying && source.Clip is { Samples.Length: > 0 } && !source.Owner.IsDestroyed;

    private void Release(AudioSource source, ISoundOutput output)
    {
        var voice = _voices[source];
        output.Stop(voice.Key);
        _taken.Remove(voice.Key);
        _voices.Remove(source);
    }

    private bool TryTakeSlot(AudioClip clip, bool looped, out VoiceKey key)
    {
        for (int slot = 0; slot < MaxSlotsPerSound; slot++)
        {
            key = new VoiceKey(clip, looped, slot);
            if (_taken.Add(key)) return true;
        }
        key = default;
        return false;
    }

    private static void Apply(Voice voice, float volume, float pitch, ISoundOutput output)
    {
        if (voice.Volume != volume)
        {
            voice.Volume = volume;
            output.SetVolume(voice.Key, volume);
        }
        if (voice.Pitch != pitch)
        {
            voice.Pitch = pitch;
            output.SetPitch(voice.Key, pitch);
        }
    }
}

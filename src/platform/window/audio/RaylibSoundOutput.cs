using Raylib_cs;

namespace Ridgehaul.Platform;

/// <summary>
/// Raylib sounds behind <see cref="ISoundOutput"/>: one sound per clip, loaded on first use and
/// kept until disposal, with aliases (sharing the samples) for extra slots.
/// </summary>
internal sealed unsafe class RaylibSoundOutput : ISoundOutput, IDisposable
{
    /// <summary>
    /// A sound cannot loop by itself, so a loop is restarted when it runs out, which leaves a gap
    /// of up to a frame. The looping copy repeats a short clip up to this length so that gap
    /// comes round rarely (a seamless clip repeats seamlessly).
    /// </summary>
    public const double MinLoopSeconds = 8;

    private readonly Dictionary<(AudioClip Clip, bool Looped), List<Sound>> _sounds = new();

    public void Play(VoiceKey voice) => Raylib.PlaySound(SoundFor(voice));

    public void Stop(VoiceKey voice)
    {
        if (TryFind(voice, out var sound)) Raylib.StopSound(sound);
    }

    public bool IsPlaying(VoiceKey voice) => TryFind(voice, out var sound) && Raylib.IsSoundPlaying(sound);

    public void SetVolume(VoiceKey voice, float volume) => Raylib.SetSoundVolume(SoundFor(voice), volume);

    public void SetPitch(VoiceKey voice, float pitch) => Raylib.SetSoundPitch(SoundFor(voice), pitch);

    public void Preload(VoiceKey voice) => SoundFor(voice);

    public void Dispose()
    {
        foreach (var copies in _sounds.Values)
        {
            // Aliases borrow the first sound's samples, so they go first.
            for (int i = copies.Count - 1; i >= 1; i--) Raylib.UnloadSoundAlias(copies[i]);
            if (copies.Count > 0) Raylib.UnloadSound(copies[0]);
        }
        _sounds.Clear();
    }

    private bool TryFind(VoiceKey voice, out Sound sound)
    {
        if (_sounds.TryGetValue((voice.Clip, voice.Looped), out var copies) && voice.Slot < copies.Count)
        {
            sound = copies[voice.Slot];
            return true;
        }
        sound = default;
        return false;
    }

    private Sound SoundFor(VoiceKey voice)
    {
        if (!_sounds.TryGetValue((voice.Clip, voice.Looped), out var copies))
        {
            copies = new List<Sound> { Load(voice.Clip, voice.Looped) };
            _sounds.Add((voice.Clip, voice.Looped), copies);
        }
        while (copies.Count <= voice.Slot) copies.Add(Raylib.LoadSoundAlias(copies[0]));
        return copies[voice.Slot];
    }

    private static Sound Load(AudioClip clip, bool looped)
    {
        float[] samples = looped ? Repeated(clip.Samples, clip.SampleRate) : clip.Samples;
        fixed (float* data = samples)
        {
            // Raylib converts to the device's format while loading, so the array need not outlive this.
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = data,
            };
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    private static float[] Repeated(float[] samples, int sampleRate)
    {
        int copies = (int)Math.Ceiling(MinLoopSeconds * sampleRate / Math.Max(1, samples.Length));
        if (copies <= 1) return samples;
        var longer = new float[samples.Length * copies];
        for (int i = 0; i < copies; i++) samples.CopyTo(longer, i * samples.Length);
        return longer;
    }
}

using Ridgehaul.Platform;

namespace Ridgehaul.Platform.Tests.Audio;

/// <summary>Stands in for the device: notes every call and keeps which voices are sounding.</summary>
internal sealed class RecordingSoundOutput : ISoundOutput
{
    public readonly List<string> Calls = new();
    public readonly HashSet<VoiceKey> Sounding = new();
    public readonly Dictionary<VoiceKey, float> Volume = new();
    public readonly Dictionary<VoiceKey, float> Pitch = new();

    public void Play(VoiceKey voice)
    {
        Calls.Add($"play {Describe(voice)}");
        Sounding.Add(voice);
    }

    public void Stop(VoiceKey voice)
    {
        Calls.Add($"stop {Describe(voice)}");
        Sounding.Remove(voice);
    }

    public bool IsPlaying(VoiceKey voice) => Sounding.Contains(voice);

    public void SetVolume(VoiceKey voice, float volume)
    {
        Calls.Add($"volume {Describe(voice)} {volume:0.###}");
        Volume[voice] = volume;
    }

    public void SetPitch(VoiceKey voice, float pitch)
    {
        Calls.Add($"pitch {Describe(voice)} {pitch:0.###}");
        Pitch[voice] = pitch;
    }

    /// <summary>The device reached the end of the sound on its own.</summary>
    public void RunOut(VoiceKey voice) => Sounding.Remove(voice);

    public static string Describe(VoiceKey v) => $"{v.Clip.Name}{(v.Looped ? "~" : "")}/{v.Slot}";
}

namespace Ridgehaul.Platform;

/// <summary>What the voice bookkeeping asks of a sound device; Raylib in the game, a recorder in tests.</summary>
internal interface ISoundOutput
{
    /// <summary>Starts the voice from the top, restarting it if it was already playing.</summary>
    void Play(VoiceKey voice);

    void Stop(VoiceKey voice);

    bool IsPlaying(VoiceKey voice);

    void SetVolume(VoiceKey voice, float volume);

    void SetPitch(VoiceKey voice, float pitch);
}

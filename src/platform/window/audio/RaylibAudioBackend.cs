using Raylib_cs;

namespace Ridgehaul.Platform;

/// <summary>
/// Plays what the <see cref="AudioMixer"/> says is playing, through Raylib. The mixer and its
/// sources keep the same state with or without this, so a machine with no sound card simply
/// runs silent. Only one may be open at a time, since Raylib has one audio device.
/// </summary>
public sealed class RaylibAudioBackend : IDisposable
{
    public const string NoDeviceMessage = "No audio device; the game runs silent.";

    private readonly AudioVoiceSync _voices = new();
    private readonly RaylibSoundOutput _output = new();
    private bool _disposed;

    private RaylibAudioBackend()
    {
    }

    /// <summary>Voices sounding on the device after the last <see cref="Sync"/>.</summary>
    public int VoiceCount => _voices.VoiceCount;

    /// <summary>Opens the default audio device, or logs one line and returns null if there is none.</summary>
    public static RaylibAudioBackend? TryOpen(IDevLog log)
    {
        if (!AnyDeviceLikely())
        {
            // Asking the sound library anyway only fills the terminal with its complaints.
            log.Info(NoDeviceMessage);
            return null;
        }
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                log.Info(NoDeviceMessage);
                return null;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // No native Raylib at all is no worse than no sound card.
            log.Info($"{NoDeviceMessage} ({e.GetType().Name}: {e.Message})");
            return null;
        }
        return new RaylibAudioBackend();
    }

    /// <summary>On Linux a sound card shows in /dev/snd, and a sound server by its socket or address.</summary>
    private static bool AnyDeviceLikely()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd").Any()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        string? runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtimeDir) &&
               (File.Exists(Path.Combine(runtimeDir, "pulse", "native")) || File.Exists(Path.Combine(runtimeDir, "pipewire-0")));
    }

    /// <summary>
    /// Loads a clip's sound now rather than on its first play, where decoding a long track would
    /// cost a frame. <paramref name="looped"/> picks the copy used by looping sources.
    /// </summary>
    public void Preload(AudioClip clip, bool looped = false)
    {
        if (_disposed || clip.Samples.Length == 0) return;
        _output.Preload(new VoiceKey(clip, looped, 0));
    }

    /// <summary>Call once a frame, after the runtime's frame.</summary>
    public void Sync(AudioMixer mixer)
    {
        if (_disposed) return;
        _voices.Sync(mixer, _output);
    }

    /// <summary>Stops and unloads every sound, then closes the device.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _voices.StopAll(_output);
        _output.Dispose();
        Raylib.CloseAudioDevice();
    }
}

using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>For a screen whose own class leaves sound alone: applies the shared music and sound levels at start.</summary>
public sealed class MenuVolumes : Behaviour
{
    public AudioSource[] music = Array.Empty<AudioSource>();
    public AudioSource[] effects = Array.Empty<AudioSource>();

    protected override void OnStart()
    {
        foreach (var s in music) s.Volume = volumed.musicvol;
        foreach (var s in effects) s.Volume = volumed.soundvol;
    }
}

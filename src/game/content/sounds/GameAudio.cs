namespace Ridgehaul.Content;

/// <summary>The game's sounds, synthesised once per process on first use.</summary>
public static class GameAudio
{
    private static readonly Lazy<SoundBank> LazyBank = new(SoundBank.Build);

    public static SoundBank Bank => LazyBank.Value;
}

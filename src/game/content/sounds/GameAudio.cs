namespace Ridgehaul.Content;

/// <summary>The game's sounds, synthesised once per process on first use.</summary>
public static class GameAudio
{
    private static volatile bool _samplesWanted = true;
    private static readonly Lazy<SoundBank> LazyBank = new(() => SoundBank.Build(_samplesWanted));

    public static SoundBank Bank => LazyBank.Value;

    /// <summary>
    /// Says, before the bank's first use, that nothing will play its sounds (no audio device, or
    /// no window): the bank then keeps the clips' lengths only. Too late once the bank is built.
    /// </summary>
    public static void LeaveOutSamples() => _samplesWanted = false;
}

using System.Diagnostics;
using Ridgehaul.Platform;

namespace Ridgehaul.Content;

/// <summary>
/// Every sound the game plays, synthesised once at start-up: mono float samples at
/// <see cref="SampleRate"/> Hz in -1..1. Building is deterministic (seeded noise only) and
/// nothing is cached on disk. <see cref="Loops"/> wrap without a seam; one-shots are faded in
/// and out a few milliseconds so they never click.
/// </summary>
public sealed class SoundBank
{
    public const int SampleRate = Synth.Rate;

    private static readonly (string Name, Func<float[]> Make)[] Recipes =
    [
        (SoundNames.Engine, SoundEffects.Engine),
        (SoundNames.Coin, SoundEffects.Coin),
        (SoundNames.Checkpoint, SoundEffects.Checkpoint),
        (SoundNames.Start, SoundEffects.Start),
        (SoundNames.Explosion, SoundEffects.Explosion),
        (SoundNames.Crack, SoundEffects.Crack),
        (SoundNames.Fall, SoundEffects.Fall),
        (SoundNames.Pendulum, SoundEffects.Pendulum),
        (SoundNames.Tick, SoundEffects.Tick),
        (SoundNames.Win, SoundEffects.Win),
        (SoundNames.Fail, SoundEffects.Fail),
        (SoundNames.Button, SoundEffects.Button),
        (SoundNames.ArrowTap, SoundEffects.ArrowTap),
        (SoundNames.CargoDrop, SoundEffects.CargoDrop),
        (SoundNames.Cannon, SoundEffects.Cannon),
        (SoundNames.MusicMenu, Music.Menu),
        (SoundNames.MusicLevel, Music.Level),
    ];

    private readonly Dictionary<string, AudioClip> _clips;

    private SoundBank(Dictionary<string, AudioClip> clips, double buildMilliseconds)
    {
        _clips = clips;
        BuildMilliseconds = buildMilliseconds;
    }

    /// <summary>Every name the bank holds, in a fixed order.</summary>
    public static IReadOnlyList<string> Names { get; } = Array.ConvertAll(Recipes, r => r.Name);

    /// <summary>The clips meant to loop: the engine hum and the two music tracks.</summary>
    public static IReadOnlyList<string> Loops { get; } = [SoundNames.Engine, SoundNames.MusicMenu, SoundNames.MusicLevel];

    /// <summary>
    /// Samples in one full engine cycle (two crank turns, the hum's 55 Hz fundamental being one
    /// turn) at pitch 1. The engine clip is a whole number of cycles, so it loops without a seam.
    /// </summary>
    public static int EngineCycleSamples => SoundEffects.EngineCycle;

    /// <summary>
    /// What <see cref="Get"/> hands back for a name it does not know: a tenth of a second of
    /// silence, one shared clip for all unknown names, so a typo plays nothing rather than
    /// throwing. Nothing is logged; compare against this to spot a miss.
    /// </summary>
    public AudioClip Silence { get; } = new("silence", 0.1f, new float[SampleRate / 10], SampleRate);

    /// <summary>How long <see cref="Build"/> took, wall clock.</summary>
    public double BuildMilliseconds { get; }

    /// <summary>
    /// Synthesises the whole bank. The clips are independent, so they are built in parallel.
    /// Without <paramref name="keepSamples"/> each clip keeps only its name and length (what the
    /// mixer times voices by) and its samples are let go at once: with nothing to play them on,
    /// they would hold about 4 MiB for the whole run.
    /// </summary>
    public static SoundBank Build(bool keepSamples = true)
    {
        var watch = Stopwatch.StartNew();
        var samples = new float[Recipes.Length][];
        Parallel.For(0, Recipes.Length, i => samples[i] = Recipes[i].Make());
        var clips = new Dictionary<string, AudioClip>(Recipes.Length, StringComparer.Ordinal);
        for (int i = 0; i < Recipes.Length; i++)
            clips[Recipes[i].Name] = new AudioClip(Recipes[i].Name, (float)samples[i].Length / SampleRate, keepSamples ? samples[i] : null, SampleRate);
        return new SoundBank(clips, watch.Elapsed.TotalMilliseconds);
    }

    public bool Contains(string name) => _clips.ContainsKey(name);

    /// <summary>The clip called <paramref name="name"/>, or <see cref="Silence"/> if there is none.</summary>
    public AudioClip Get(string name) => _clips.TryGetValue(name, out var clip) ? clip : Silence;
}

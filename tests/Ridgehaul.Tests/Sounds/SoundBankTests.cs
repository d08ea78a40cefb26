/*
 * Checks the generated sound bank by measuring its samples rather than by listening. One bank is
 * built for the class and shared by the tests, which only read it; two tests build a second bank
 * to compare against it. The theories draw their names from GameNames and SoundBank.Loops, so
 * one-shots are tested for quiet edges and loops for a smooth wrap. The remaining tests cover the
 * engine hum, the clip given for unknown names, and repeatable builds.
 */
using Ridgehaul.Content;
using Ridgehaul.Platform;

namespace Ridgehaul.Tests.Sounds;

public class SoundBankTests
{
    // Built once: every test reads the same bank.
    private static readonly SoundBank Bank = SoundBank.Build();

    /// <summary>
    /// Written out by hand and not taken from SoundBank.Names, so a sound that goes missing from
    /// the bank, or an extra one, fails the name test.
    /// </summary>
    private static readonly string[] GameNames =
    [
        "engine", "coin", "checkpoint", "start", "explosion", "crack", "fall", "pendulum", "tick",
        "win", "fail", "button", "arrowtap", "cargodrop", "cannon", "music_menu", "music_level",
    ];

    public static TheoryData<string> AllNames => new(GameNames);
    public static TheoryData<string> LoopNames => new(SoundBank.Loops);
    /// <summary>
    /// What is left of the 17 names after the three loops are taken out: 14 one-shots. A sound
    /// added to SoundBank.Loops moves to the loop test without a change here.
    /// </summary>
    public static TheoryData<string> OneShotNames => new(GameNames.Except(SoundBank.Loops));

    [Fact]
    public void HoldsExactlyTheSoundsTheGameNames()
    {
        Assert.Equal(GameNames.Order(), SoundBank.Names.Order());
        Assert.Equal(["engine", "music_level", "music_menu"], SoundBank.Loops.Order());
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void ClipIsAudibleMonoAndNeverClips(string name)
    {
        var clip = Bank.Get(name);
        Assert.True(Bank.Contains(name));
        Assert.Equal(name, clip.Name);
        Assert.Equal(22050, clip.SampleRate);
        Assert.NotEmpty(clip.Samples);
        // Duration must follow from the sample count: 11025 samples at 22050 per second is 0.5 s,
        // compared to four decimals.
        Assert.Equal(clip.Samples.Length / 22050f, clip.DurationSeconds, 4);

        float peak = 0;
        double sum = 0;
        foreach (var v in clip.Samples)
        {
            Assert.True(float.IsFinite(v));
            peak = Math.Max(peak, Math.Abs(v));
            sum += v * v;
        }
        double rms = Math.Sqrt(sum / clip.Samples.Length);
        // Peak and RMS catch different faults. The peak keeps samples within full scale and rules
        // out a faint clip, while the RMS below fails a clip that has one loud spike and is
        // otherwise almost silent.
        Assert.InRange(peak, 0.3f, 1f);
        Assert.True(rms > 0.02, $"{name} is nearly silent (rms {rms:F4})");
    }

    [Theory]
    [MemberData(nameof(OneShotNames))]
    public void OneShotStartsAndEndsAtRest(string name)
    {
        var s = Bank.Get(name).Samples;
        float peak = s.Max(Math.Abs);
        Assert.True(Math.Abs(s[0]) < 0.01f && Math.Abs(s[^1]) < 0.01f, $"{name} starts at {s[0]}, ends at {s[^1]}");
        // The edges ramp, rather than leaping straight to full level in the first few samples.
        for (int i = 0; i < 8; i++)
        {
            // The limit scales with the clip's own peak: at a peak of 0.8, the first eight and
            // last eight samples may reach 0.4 at most. Index ^(i + 1) counts back from the last
            // sample.
            Assert.True(Math.Abs(s[i]) <= peak / 2, $"{name} starts with a click: s[{i}] = {s[i]}");
            Assert.True(Math.Abs(s[^(i + 1)]) <= peak / 2, $"{name} ends with a click: s[^{i + 1}] = {s[^(i + 1)]}");
        }
    }

    [Theory]
    [MemberData(nameof(LoopNames))]
    public void LoopWrapsAsSmoothlyAsItRunsNearTheSeam(string name)
    {
        var s = Bank.Get(name).Samples;
        int n = s.Length;
        // D1 is the step from sample i to the next and D2 the change in that step around i.
        // Indices wrap modulo n, so D1(n - 1) runs from the last sample to the first; adding n
        // before the modulo keeps the index from going negative at i = 0.
        float D1(int i) => Math.Abs(s[(i + 1) % n] - s[i % n]);
        float D2(int i) => Math.Abs(s[(i + 1) % n] - 2 * s[i % n] + s[(i - 1 + n) % n]);

        // Compare the step and the bend across the wrap with their typical size just either
        // side of it (20 ms): a cut mid-waveform stands out several times over.
        const int window = 441;
        double stepSq = 0, bendSq = 0;
        int count = 0;
        // Starting at 2 keeps the differences that cross the seam out of the average they are
        // judged against. Each k adds one sample from the start and one from the end, so k = 2 to
        // 440 gives a count of 878.
        for (int k = 2; k < window; k++)
        {
            stepSq += D1(k) * D1(k) + D1(n - 1 - k) * D1(n - 1 - k);
            bendSq += D2(k) * D2(k) + D2(n - 1 - k) * D2(n - 1 - k);
            count += 2;
        }
        double nearStep = Math.Sqrt(stepSq / count), nearBend = Math.Sqrt(bendSq / count);
        float seamStep = D1(n - 1);
        // Two bends span the seam, one centred on the last sample and one on the first; the worse
        // one counts.
        float seamBend = Math.Max(D2(n - 1), D2(0));
        Assert.True(seamStep <= 4 * nearStep, $"{name}: step {seamStep} at the wrap, typically {nearStep} near it");
        Assert.True(seamBend <= 4 * nearBend, $"{name}: bend {seamBend} at the wrap, typically {nearBend} near it");
    }

    [Theory]
    [InlineData("music_menu")]
    [InlineData("music_level")]
    public void MusicLoopsRunEightToTwentySeconds(string name) =>
        Assert.InRange(Bank.Get(name).DurationSeconds, 8f, 20f);

    [Fact]
    public void EngineIsWholeCyclesOfItsHum()
    {
        var s = Bank.Get("engine").Samples;
        int cycle = SoundBank.EngineCycleSamples;
        Assert.Equal(0, s.Length % cycle);

        // The hum repeats every cycle (give or take its rough noise), and not a quarter cycle on.
        Assert.True(Correlation(s, cycle) > 0.9, $"cycle correlation {Correlation(s, cycle):F3}");
        // A high correlation at one cycle alone would also fit a signal that hardly changes. A
        // quarter cycle on, a pure sine correlates at about 0, so this shows that the hum really
        // swings within its cycle.
        Assert.True(Correlation(s, cycle / 4) < 0.5, $"quarter-cycle correlation {Correlation(s, cycle / 4):F3}");
    }

    [Fact]
    public void UnknownNamesGetOneSharedSilentClip()
    {
        var a = Bank.Get("no_such_sound");
        var b = Bank.Get("");
        Assert.Same(Bank.Silence, a);
        Assert.Same(a, b);
        Assert.False(Bank.Contains("no_such_sound"));
        Assert.NotEmpty(a.Samples);
        Assert.All(a.Samples, v => Assert.Equal(0f, v));
        Assert.InRange(a.DurationSeconds, 0.05f, 0.2f);
    }

    [Fact]
    public void EveryBuildIsTheSame()
    {
        var again = SoundBank.Build();
        foreach (var name in GameNames)
            Assert.True(Bank.Get(name).Samples.AsSpan().SequenceEqual(again.Get(name).Samples), $"{name} differs between builds");
    }

    [Fact]
    public void BankWithoutSamplesTimesEveryClipTheSame()
    {
        var bare = SoundBank.Build(keepSamples: false);
        foreach (var name in GameNames)
        {
            Assert.Empty(bare.Get(name).Samples);
            // Compared exactly, without a tolerance: dropping the samples must not alter the
            // reported length, even though it can no longer be worked out from the empty array.
            Assert.Equal(Bank.Get(name).DurationSeconds, bare.Get(name).DurationSeconds);
            Assert.Equal(Bank.Get(name).SampleRate, bare.Get(name).SampleRate);
        }
    }

    /// <summary>
    /// Normalised correlation of the clip with itself shifted by lag samples, wrapping at the end
    /// as a looped clip does. Identical signals give 1 and unrelated ones about 0. The mean is not
    /// subtracted, so a constant offset raises the result. An all-zero clip gives NaN, which fails
    /// either comparison in the engine test.
    /// </summary>
    private static double Correlation(float[] s, int lag)
    {
        double xy = 0, xx = 0, yy = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double x = s[i], y = s[(i + lag) % s.Length];
            xy += x * y;
            xx += x * x;
            yy += y * y;
        }
        return xy / Math.Sqrt(xx * yy);
    }
}

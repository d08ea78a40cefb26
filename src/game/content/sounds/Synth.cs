namespace Ridgehaul.Content;

/// <summary>Small building blocks for the synthesised sounds: a sine table, notes, fades, levels.</summary>
internal static class Synth
{
    public const int Rate = 22050;

    private const int TableSize = 4096;
    private static readonly float[] SineTable = BuildSineTable();

    private static float[] BuildSineTable()
    {
        var t = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) t[i] = (float)Math.Sin(2 * Math.PI * i / TableSize);
        return t;
    }

    /// <summary>Sine of a phase given in cycles; table lookup is far cheaper than Math.Sin per sample.</summary>
    public static float Sin(double cycles)
    {
        double x = (cycles - Math.Floor(cycles)) * TableSize;
        int i = (int)x;
        if (i >= TableSize) i = TableSize - 1;
        float f = (float)(x - i);
        return SineTable[i] + (SineTable[i + 1] - SineTable[i]) * f;
    }

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    public static double NoteHz(int midi) => 440.0 * Math.Pow(2.0, (midi - 69) / 12.0);

    /// <summary>
    /// Adds a note in the given timbre. Attack is linear, then the level decays with time
    /// constant <paramref name="decay"/> (infinite for a held pad), and a linear release follows
    /// the held length. With <paramref name="wrap"/> the tail past the end folds back to the
    /// start, so a loop rings across its seam.
    /// </summary>
    public static void AddNote(float[] buf, int start, int held, double hz, float amp, Timbre timbre,
        double attack = 0.005, double decay = double.PositiveInfinity, double release = 0.05, bool wrap = false,
        double vibratoHz = 0, double vibratoDepth = 0)
    {
        int attackN = Math.Max(1, Samples(attack));
        int releaseN = Math.Max(1, Samples(release));
        int total = held + releaseN;
        if (wrap) total = Math.Min(total, buf.Length);
        float decayMul = decay > 0 && double.IsFinite(decay) ? (float)Math.Exp(-1.0 / (decay * Rate)) : 1f;
        float[] table = timbre.TableFor(hz * (1 + vibratoDepth));

        // Fixed-point phase: a full cycle is 2^32, so wrapping is free.
        const double cycle = 4294967296.0;
        uint step = (uint)(hz / Rate * cycle);
        uint phase = 0;
        const int fracBits = 32 - Timbre.TableBits;
        const float fracScale = 1f / (1 << fracBits);
        double vibratoStep = vibratoHz / Rate;
        float level = amp;
        float attackStep = 1f / attackN;
        float releaseStep = 1f / releaseN;

        int idx = start;
        if (wrap) idx %= buf.Length;
        for (int n = 0; n < total; n++, idx++)
        {
            if (idx >= buf.Length)
            {
                if (!wrap) break;
                idx -= buf.Length;
            }

            float env = level;
            if (n < attackN) env *= n * attackStep;
            if (n >= held) env *= 1f - (n - held) * releaseStep;

            int i = (int)(phase >> fracBits);
            float f = (phase & ((1u << fracBits) - 1)) * fracScale;
            float s = table[i] + (table[i + 1] - table[i]) * f;
            if (idx >= 0) buf[idx] += env * s;

            phase += vibratoDepth > 0 ? (uint)(step * (1 + vibratoDepth * Sin(n * vibratoStep))) : step;
            level *= decayMul;
        }
    }

    /// <summary>Short ramps at both ends so a one-shot starts and stops without a click.</summary>
    public static void FadeEdges(float[] s, double fadeIn = 0.003, double fadeOut = 0.015)
    {
        int a = Math.Min(s.Length, Samples(fadeIn));
        for (int i = 0; i < a; i++) s[i] *= (float)i / a;
        int b = Math.Min(s.Length, Samples(fadeOut));
        for (int i = 0; i < b; i++) s[s.Length - 1 - i] *= (float)i / b;
    }

    /// <summary>Scales so the loudest sample sits at <paramref name="peak"/>.</summary>
    public static void Normalize(float[] s, float peak)
    {
        float max = 0;
        foreach (var v in s) max = Math.Max(max, Math.Abs(v));
        if (max <= 0) return;
        float g = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= g;
    }

    /// <summary>One-pole low-pass coefficient for a cut-off in hertz.</summary>
    public static float LowPassCoefficient(double hz) => (float)(1 - Math.Exp(-2 * Math.PI * hz / Rate));

    /// <summary>
    /// Low-pass that wraps round a loop: the first pass only warms the filter up on the tail, so
    /// the start continues from the end and the seam stays smooth.
    /// </summary>
    public static void LowPassLoop(float[] s, double hz)
    {
        float a = LowPassCoefficient(hz);
        float y = 0;
        int warm = Math.Min(s.Length, Samples(0.25));
        for (int i = s.Length - warm; i < s.Length; i++) y += a * (s[i] - y);
        for (int i = 0; i < s.Length; i++) { y += a * (s[i] - y); s[i] = y; }
    }

    /// <summary>Plain forward one-pole low-pass, for one-shots.</summary>
    public static void LowPass(float[] s, double hz)
    {
        float a = LowPassCoefficient(hz);
        float y = 0;
        for (int i = 0; i < s.Length; i++) { y += a * (s[i] - y); s[i] = y; }
    }

    /// <summary>A feedback echo folded round a loop; a few passes settle the wrapped tail.</summary>
    public static void EchoLoop(float[] s, int delay, float feedback, float mix)
    {
        var wet = new float[s.Length];
        for (int pass = 0; pass < 3; pass++)
            for (int i = 0; i < s.Length; i++)
            {
                int j = i - delay;
                if (j < 0) j += s.Length;
                wet[i] = s[j] + feedback * wet[j];
            }
        for (int i = 0; i < s.Length; i++) s[i] += mix * wet[i];
    }
}

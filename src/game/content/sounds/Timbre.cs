namespace Ridgehaul.Content;

/// <summary>
/// A waveform made of harmonics, baked into tables once so a note costs one lookup a sample
/// however many partials it has. There is a table per partial count, so high notes can drop
/// the partials that would fold back above the Nyquist limit.
/// </summary>
internal sealed class Timbre
{
    public const int TableBits = 12;
    public const int TableSize = 1 << TableBits;

    private readonly float[][] _tables;

    public Timbre(params float[] partials)
    {
        _tables = new float[partials.Length][];
        for (int count = 1; count <= partials.Length; count++)
        {
            var t = new float[TableSize + 1];
            for (int i = 0; i <= TableSize; i++)
            {
                double x = 2 * Math.PI * i / TableSize;
                double v = 0;
                for (int p = 0; p < count; p++) v += partials[p] * Math.Sin(x * (p + 1));
                t[i] = (float)v;
            }
            _tables[count - 1] = t;
        }
    }

    /// <summary>The richest table whose top partial stays clear of the Nyquist limit at <paramref name="hz"/>.</summary>
    public float[] TableFor(double hz)
    {
        int count = _tables.Length;
        while (count > 1 && hz * count >= Synth.Rate * 0.45) count--;
        return _tables[count - 1];
    }
}

/*
 * Renders two looping tunes into float buffers by placing every note and drum hit at a sample
 * offset worked out from the tempo. Menu and Level follow the same path: size the loop as whole
 * bars, fill one buffer per instrument bar by bar, treat the lead and bass buffers, then hand all
 * the layers to Mix. The drum helpers add into the buffer they are given and wrap their index at
 * its end. Each call makes its own buffers and seeded noise, so the output is repeatable and
 * SoundBank can run both tunes in parallel.
 */
namespace Ridgehaul.Content;

/// <summary>
/// The two music loops. Everything is written round a ring buffer one loop long, so tails that
/// run past the end ring on at the start and the seam cannot be heard.
/// </summary>
internal static class Music
{
    /// <summary>
    /// Relative strengths of successive partials, fundamental first. More and stronger upper
    /// partials sound brighter, so Drive stands out where Pad stays in the background.
    /// </summary>
    private static readonly Timbre Pad = new(1f, 0.25f, 0.08f);
    private static readonly Timbre Pluck = new(1f, 0.3f, 0.1f);
    private static readonly Timbre Bass = new(1f, 0.5f, 0.2f);
    private static readonly Timbre Drive = new(1f, 0.6f, 0.3f, 0.15f);

    /// <summary>Calm: 100 bpm, eight bars of sevenths, a plucked arpeggio with echo, soft kick and shaker.</summary>
    public static float[] Menu()
    {
        const int bpm = 100;
        // Whole samples: the bar and the loop are multiples of this, so rounding cannot make the
        // bars drift against the loop length.
        int beat = Synth.Rate * 60 / bpm;
        int bar = beat * 4;
        int[][] chords =
        [
            [60, 64, 67, 71], [57, 60, 64, 67], [53, 57, 60, 64], [55, 59, 62, 64],
            [52, 55, 59, 62], [57, 60, 64, 67], [50, 53, 57, 60], [55, 60, 62, 65],
        ];
        // One bass root per chord, indexed by the same bar number; adding a chord without a root
        // would run past the end of this array.
        int[] roots = [36, 45, 41, 43, 40, 45, 38, 43];
        int length = bar * chords.Length;

        var pads = new float[length];
        var arp = new float[length];
        var bass = new float[length];
        var drums = new float[length];
        int eighth = beat / 2;
        // Steps 0 to 3 pick a chord tone and 4 means the lowest tone an octave up. Everything is
        // then raised another octave: in the first bar step 0 gives 60 + 12 = 72 and step 4 gives
        // 60 + 12 + 12 = 84.
        int[] arpOrder = [0, 1, 2, 3, 4, 3, 2, 1];

        for (int b = 0; b < chords.Length; b++)
        {
            int at = b * bar;
            foreach (int note in chords[b])
            {
                // Two slightly detuned voices give the pad some width.
                Synth.AddNote(pads, at, bar - Synth.Samples(0.2), Synth.NoteHz(note) * 1.0015, 0.05f, Pad,
                    attack: 0.4, release: 0.6, wrap: true);
                Synth.AddNote(pads, at, bar - Synth.Samples(0.2), Synth.NoteHz(note) / 1.0015, 0.05f, Pad,
                    attack: 0.4, release: 0.6, wrap: true);
            }
            for (int e = 0; e < 8; e++)
            {
                int step = arpOrder[e];
                int note = (step < 4 ? chords[b][step] : chords[b][0] + 12) + 12;
                Synth.AddNote(arp, at + e * eighth, eighth, Synth.NoteHz(note), 0.09f, Pluck,
                    attack: 0.004, decay: 0.22, release: 0.1, wrap: true);
            }
            int root = roots[b];
            Synth.AddNote(bass, at, beat * 3 / 2, Synth.NoteHz(root), 0.22f, Bass, attack: 0.01, decay: 0.7, release: 0.08, wrap: true);
            // Seven semitones above the root is the fifth; it takes the third beat before the root
            // returns on the fourth.
            Synth.AddNote(bass, at + 2 * beat, beat, Synth.NoteHz(root + 7), 0.18f, Bass, attack: 0.01, decay: 0.7, release: 0.08, wrap: true);
            Synth.AddNote(bass, at + 3 * beat, beat * 3 / 4, Synth.NoteHz(root), 0.18f, Bass, attack: 0.01, decay: 0.7, release: 0.08, wrap: true);

            Kick(drums, at, 0.25f);
            Kick(drums, at + 2 * beat, 0.22f);
            // Only the off-beat eighths sound, with those closing each half bar louder. The seed
            // differs for each hat in the loop, so no two share the same noise.
            for (int e = 0; e < 8; e++)
                if (e % 2 == 1) Hat(drums, at + e * eighth, e == 3 || e == 7 ? 0.045f : 0.03f, 0.03, (uint)(b * 8 + e + 1));
            Snap(drums, at + beat, 0.05f, (uint)(b + 100));
            Snap(drums, at + 3 * beat, 0.05f, (uint)(b + 200));
        }

        // Three eighths is a beat and a half, which sets the echoes against the beat. Only the
        // arpeggio gets them, so this has to happen before the layers are summed.
        Synth.EchoLoop(arp, eighth * 3, 0.35f, 0.35f);
        Synth.LowPassLoop(bass, 1200);
        return Mix(0.6f, pads, arp, bass, drums);
    }

    /// <summary>Driving: 120 bpm, eight bars in A minor, eighth-note bass, kick, snare and hats.</summary>
    public static float[] Level()
    {
        const int bpm = 120;
        int beat = Synth.Rate * 60 / bpm;
        int bar = beat * 4;
        int[][] chords =
        [
            [57, 60, 64], [53, 57, 60], [55, 60, 64], [55, 59, 62],
            [57, 60, 64], [53, 57, 60], [55, 59, 62], [56, 59, 64],
        ];
        int[] roots = [45, 41, 36, 43, 45, 41, 43, 40];
        int length = bar * chords.Length;

        var pads = new float[length];
        var lead = new float[length];
        var bass = new float[length];
        var drums = new float[length];
        int eighth = beat / 2;
        int sixteenth = beat / 4;
        // Semitones above the bar's root, one per eighth. With root 45 the bar plays 45, 45, 57,
        // 45, 45, 45, 57, 52.
        int[] bassSteps = [0, 0, 12, 0, 0, 0, 12, 7];
        int[] leadOrder = [0, 1, 2, 1, 0, 1, 2, 3];

        for (int b = 0; b < chords.Length; b++)
        {
            int at = b * bar;
            foreach (int note in chords[b])
                Synth.AddNote(pads, at, bar - Synth.Samples(0.15), Synth.NoteHz(note), 0.05f, Pad,
                    attack: 0.25, release: 0.4, wrap: true);
            for (int e = 0; e < 8; e++)
            {
                // These chords have three tones, so here step 3 is the one that means the lowest
                // tone an octave up: 57 becomes 81 in the first bar.
                int step = leadOrder[e];
                int note = (step < 3 ? chords[b][step] : chords[b][0] + 12) + 12;
                Synth.AddNote(lead, at + e * eighth, eighth / 2, Synth.NoteHz(note), 0.07f, Pluck,
                    attack: 0.003, decay: 0.15, release: 0.06, wrap: true);
                Synth.AddNote(bass, at + e * eighth, eighth * 3 / 4, Synth.NoteHz(roots[b] + bassSteps[e]), 0.2f, Drive,
                    attack: 0.005, decay: 0.18, release: 0.03, wrap: true);
                Hat(drums, at + e * eighth, e % 2 == 1 ? 0.05f : 0.03f, 0.025, (uint)(b * 8 + e + 1));
            }
            Kick(drums, at, 0.35f);
            Kick(drums, at + 2 * beat, 0.33f);
            Kick(drums, at + 2 * beat + eighth, 0.2f);
            // Seeds run from 300 to 329 over the eight bars, clear of the 400 and 401 used by the
            // fill.
            Snare(drums, at + beat, 0.18f, (uint)(b * 4 + 300));
            Snare(drums, at + 3 * beat, 0.18f, (uint)(b * 4 + 301));
            if (b == chords.Length - 1)
            {
                // A little fill to lead back round to the top.
                Snare(drums, at + 3 * beat + 2 * sixteenth, 0.1f, 400);
                // A sixteenth is 0.125 s at this tempo and a snare lasts 0.25 s, so the second
                // half of this hit lands at the start of the loop.
                Snare(drums, at + 3 * beat + 3 * sixteenth, 0.12f, 401);
            }
        }

        Synth.EchoLoop(lead, eighth * 3, 0.3f, 0.3f);
        Synth.LowPassLoop(bass, 900);
        return Mix(0.6f, pads, lead, bass, drums);
    }

    private static void Kick(float[] buf, int at, float amp)
    {
        int n = Synth.Samples(0.35);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Synth.Rate;
            // Pitch drops from 120 Hz towards 50 Hz. Phase is summed sample by sample, in turns,
            // because the frequency keeps changing; multiplying the current frequency by t would
            // give the wrong pitch.
            phase += (50 + 70 * Math.Exp(-t / 0.03)) / Synth.Rate;
            float attack = Math.Min(1f, i / 40f);
            buf[(at + i) % buf.Length] += amp * attack * Synth.Sin(phase) * (float)Math.Exp(-t / 0.15);
        }
    }

    private static void Hat(float[] buf, int at, float amp, double decay, uint seed)
    {
        // Five time constants bring the envelope down to about 0.7 percent, so stopping there
        // leaves no audible step.
        int n = Synth.Samples(decay * 5);
        // Multiplying by a large odd number spreads small neighbouring seeds across 32 bits while
        // keeping different seeds different and non-zero ones non-zero.
        var noise = new Noise(seed * 2654435761u);
        float prev = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Synth.Rate;
            float x = noise.Next();
            // A first difference is a cheap high-pass: keeps the hat airy, not hissy-low.
            float hi = 0.5f * (x - prev);
            prev = x;
            float attack = Math.Min(1f, i / 20f);
            buf[(at + i) % buf.Length] += amp * attack * hi * (float)Math.Exp(-t / decay);
        }
    }

    private static void Snap(float[] buf, int at, float amp, uint seed)
    {
        int n = Synth.Samples(0.2);
        var noise = new Noise(seed * 2246822519u);
        var band = new StateVariableFilter();
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Synth.Rate;
            float attack = Math.Min(1f, i / 20f);
            // The filter carries its state from sample to sample, so each hit needs a fresh one
            // and must feed it in order.
            float y = band.Process(noise.Next(), 2000, 3f);
            buf[(at + i) % buf.Length] += amp * attack * y * (float)Math.Exp(-t / 0.04);
        }
    }

    private static void Snare(float[] buf, int at, float amp, uint seed)
    {
        int n = Synth.Samples(0.25);
        var noise = new Noise(seed * 3266489917u);
        var band = new StateVariableFilter();
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Synth.Rate;
            float attack = Math.Min(1f, i / 20f);
            float rattle = band.Process(noise.Next(), 3000, 1f);
            // The drum's tone stays at 180 Hz, so its phase can come straight from t, and it dies
            // away sooner than the rattle.
            float body = Synth.Sin(180 * t) * (float)Math.Exp(-t / 0.05);
            buf[(at + i) % buf.Length] += amp * attack * (1.2f * rattle * (float)Math.Exp(-t / 0.08) + 0.6f * body);
        }
    }

    /// <summary>
    /// The first layer sets the length and the others must be at least as long. Scaling comes after
    /// the sum, so the layers keep their balance and peak sets only the level of the whole.
    /// </summary>
    private static float[] Mix(float peak, params float[][] layers)
    {
        var s = new float[layers[0].Length];
        foreach (var layer in layers)
            for (int i = 0; i < s.Length; i++) s[i] += layer[i];
        Synth.Normalize(s, peak);
        return s;
    }
}

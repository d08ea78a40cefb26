/*
 * Computes the engine loop and the short effects sample by sample, from sine partials, filtered
 * noise and decaying envelopes. SoundBank calls each recipe once through its table, possibly in
 * parallel, which works because every recipe creates its own buffer, noise and filters and shares
 * only read-only timbres. Phases are counted in turns, not radians. The one-shots all end in
 * OneShot, which fades the edges and sets the peak, so amplitudes inside a recipe matter only
 * relative to each other. Engine skips that step because it has to loop.
 */
namespace Ridgehaul.Content;

/// <summary>Recipes for the engine hum and the one-shot effects. Each returns raw samples at <see cref="Synth.Rate"/>.</summary>
internal static class SoundEffects
{
    /// <summary>Samples per crank turn at pitch 1 (about 55 Hz); the backend bends it with RPM.</summary>
    public const int EngineTurn = 400;

    /// <summary>A four-stroke fires every other turn, so the sound repeats every two.</summary>
    public const int EngineCycle = 2 * EngineTurn;

    // Square-ish and bell-ish partial sets shared by the pickups and jingles.
    private static readonly Timbre Chip = new(1f, 0f, 0.3f, 0f, 0.15f);
    private static readonly Timbre Bell = new(1f, 0.35f, 0.15f, 0.08f);
    private static readonly Timbre Bright = new(1f, 0.4f, 0.25f, 0.12f, 0.06f);
    private static readonly Timbre Reed = new(1f, 0.5f, 0.33f, 0.2f, 0.1f);

    public static float[] Engine()
    {
        // 28 whole cycles of 800 samples make 22400. A length that is not a multiple of
        // EngineCycle would break the loop and the promise SoundBank makes about it.
        int n = EngineCycle * 28;
        var s = new float[n];
        // Strengths of the first eight multiples of the crank-turn frequency, falling with height.
        ReadOnlySpan<float> harmonics = [1f, 0.65f, 0.45f, 0.32f, 0.2f, 0.14f, 0.08f, 0.06f];

        // The roughness spans the whole clip instead of one cycle, so the 28 cycles do not sound
        // identical.
        var rough = new float[n];
        var noise = new Noise(11);
        for (int i = 0; i < n; i++) rough[i] = noise.Next();
        // Twice through keeps the roughness low and throaty rather than hissy.
        Synth.LowPassLoop(rough, 700);
        Synth.LowPassLoop(rough, 700);

        for (int i = 0; i < n; i++)
        {
            // Position in crank turns, from 0 up to 2 within a cycle: sample 1000 is 200 into its
            // cycle, giving 0.5. Taking the remainder first makes the tone repeat exactly.
            double c = (double)(i % EngineCycle) / EngineTurn;
            float tone = 0;
            // Whole multiples of c repeat every turn. The 0.13 * k offset staggers the partials so
            // that their peaks do not all line up.
            for (int k = 0; k < harmonics.Length; k++) tone += harmonics[k] * Synth.Sin((k + 1) * c + 0.13 * k);
            // Half the crank rate, so this part alternates between one turn and the next and makes
            // the tone repeat every two turns instead of every one.
            float lope = 0.35f * Synth.Sin(c * 0.5 + 0.2);
            // Noise gated by a smooth pulse each cycle reads as combustion rather than hiss.
            float gate = 0.5f + 0.5f * Synth.Sin(c + 0.25);
            // Squaring twice gives the fourth power, which narrows the pulse: 1 stays 1 but 0.5
            // falls to 0.0625. The noise gain below then swings between 0.4 and 2.0 once per turn.
            gate *= gate;
            gate *= gate;
            s[i] = 0.6f * tone + lope + 1.2f * rough[i] * (0.4f + 1.6f * gate);
        }
        // Scaled without fading, since faded edges would be heard as a dip each time the loop
        // comes round.
        Synth.Normalize(s, 0.6f);
        return s;
    }

    public static float[] Coin()
    {
        var s = new float[Synth.Samples(0.42)];
        Synth.AddNote(s, 0, Synth.Samples(0.07), Synth.NoteHz(83), 0.5f, Chip, attack: 0.002, decay: 0.2, release: 0.01);
        // Five semitones up, starting just as the first note's 0.07 s is over. Length and release
        // end at 0.40 s, inside the 0.42 s buffer.
        Synth.AddNote(s, Synth.Samples(0.07), Synth.Samples(0.28), Synth.NoteHz(88), 0.5f, Chip, attack: 0.002, decay: 0.12, release: 0.05);
        return OneShot(s, 0.7f);
    }

    public static float[] Checkpoint()
    {
        var s = new float[Synth.Samples(0.9)];
        int[] notes = [84, 88, 91, 96];
        for (int i = 0; i < notes.Length; i++)
        {
            int at = Synth.Samples(0.07 * i);
            // The length shrinks as the start moves later, so all four notes stop together with
            // 0.05 s left for the release. The last starts at 0.21 s and holds for 0.64 s.
            Synth.AddNote(s, at, s.Length - at - Synth.Samples(0.05), Synth.NoteHz(notes[i]), 0.3f, Bell,
                attack: 0.003, decay: 0.3, release: 0.05);
        }
        return OneShot(s, 0.75f);
    }

    public static float[] Start()
    {
        var s = new float[Synth.Samples(0.85)];
        int sweep = Synth.Samples(0.12);
        double phase = 0;
        for (int i = 0; i < sweep; i++)
        {
            double t = (double)i / sweep;
            // Rises one octave, from 440 to 880 Hz, in equal musical steps; phase is accumulated
            // because the frequency moves.
            phase += 440 * Math.Pow(2, t) / Synth.Rate;
            float env = (float)(0.3 + 0.7 * t);
            s[i] += 0.35f * env * (Synth.Sin(phase) + 0.3f * Synth.Sin(phase * 3));
        }
        foreach (int note in new[] { 72, 76, 79, 84 })
            Synth.AddNote(s, sweep, Synth.Samples(0.45), Synth.NoteHz(note), 0.22f, Bright,
                attack: 0.004, decay: 0.4, release: 0.2);
        return OneShot(s, 0.8f);
    }

    public static float[] Explosion()
    {
        var s = new float[Synth.Samples(1.8)];
        var noise = new Noise(21);
        // A separate generator decides when crackles fire, so those draws do not disturb the
        // sequence of the main noise.
        var sparks = new Noise(22);
        float lp1 = 0, lp2 = 0, spark = 0;
        double boomPhase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / Synth.Rate;
            // The cutoff slides from 4000 Hz down towards 200 Hz, so the blast starts bright and
            // ends dull. It changes every sample, hence a new coefficient each time.
            float a = Synth.LowPassCoefficient(200 + 3800 * Math.Exp(-t / 0.25));
            float n = noise.Next();
            lp1 += a * (n - lp1);
            // A second pass over the first one's output steepens the cut; both values must persist
            // between samples.
            lp2 += a * (lp1 - lp2);
            float rumble = lp2 * (float)Math.Exp(-t / 0.5) * 1.6f;

            boomPhase += (30 + 60 * Math.Exp(-t / 0.15)) / Synth.Rate;
            float boom = Synth.Sin(boomPhase) * (float)Math.Exp(-t / 0.35);

            // Sparse crackles in the first half second.
            if (t < 0.7 && sparks.Next() > 0.996f) spark = 1f;
            // A trigger, about one sample in 500, sets this to 1; it then halves roughly every
            // eight samples, which leaves a brief tick.
            spark *= 0.92f;
            float crackle = n * spark * 0.5f * (float)Math.Exp(-t / 0.3);

            s[i] = rumble + 0.8f * boom + crackle;
        }
        return OneShot(s, 0.9f);
    }

    public static float[] Crack()
    {
        var s = new float[Synth.Samples(0.5)];
        // Start times in seconds, paired by index with sizes, so both arrays must stay the same
        // length.
        double[] hits = [0, 0.035, 0.08, 0.19, 0.26];
        float[] sizes = [1f, 0.6f, 0.8f, 0.4f, 0.3f];
        var noise = new Noise(31);
        var body = new StateVariableFilter();
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / Synth.Rate;
            float burst = 0;
            for (int h = 0; h < hits.Length; h++)
                if (t >= hits[h]) burst += sizes[h] * (float)Math.Exp(-(t - hits[h]) / 0.012);
            float x = noise.Next() * burst;
            // Process has to run before High is read on the next line, so that both outputs belong
            // to the same sample.
            float band = body.Process(x, 1100, 4f);
            s[i] = 0.6f * body.High + 0.8f * band;
        }
        return OneShot(s, 0.85f);
    }

    public static float[] Fall()
    {
        var s = new float[Synth.Samples(1.3)];
        var noise = new Noise(41);
        var air = new StateVariableFilter();
        double phase = 0;
        double total = (double)s.Length / Synth.Rate;
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / Synth.Rate;
            double u = t / total;
            // Falls two octaves evenly to the ear: 1400 Hz at the start, 700 halfway, 350 at the
            // end, with a 1.5 percent wobble six times a second.
            double hz = 1400 * Math.Pow(350.0 / 1400.0, u) * (1 + 0.015 * Synth.Sin(t * 6));
            phase += hz / Synth.Rate;
            // Rises over the first 0.05 s, then holds up until late: still 0.875 halfway, reaching
            // zero only at the end.
            float env = (float)(Math.Min(1, t / 0.05) * (1 - u * u * u));
            float whistle = Synth.Sin(phase) + 0.15f * Synth.Sin(phase * 2);
            float breath = air.Process(noise.Next(), hz * 0.8, 2f);
            s[i] = env * (0.8f * whistle + 0.3f * breath);
        }
        return OneShot(s, 0.7f);
    }

    public static float[] Pendulum()
    {
        var s = new float[Synth.Samples(1.0)];
        var noise = new Noise(51);
        var band = new StateVariableFilter();
        for (int i = 0; i < s.Length; i++)
        {
            double u = (double)i / s.Length;
            double swell = Math.Sin(Math.PI * u);
            // The squared half sine starts and ends at zero and peaks in the middle. It drives
            // both loudness and filter frequency, which goes from 350 to 1250 Hz and back, like
            // something swinging past.
            swell *= swell;
            float y = band.Process(noise.Next(), 350 + 900 * swell, 2f);
            s[i] = y * (float)swell;
        }
        return OneShot(s, 0.6f);
    }

    public static float[] Tick()
    {
        var s = new float[Synth.Samples(0.07)];
        var noise = new Noise(61);
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / Synth.Rate;
            s[i] = Synth.Sin(1800 * t) * (float)Math.Exp(-t / 0.012)
                + 0.5f * noise.Next() * (float)Math.Exp(-t / 0.002);
        }
        // The noise click decays in about 2 ms, so the default 3 ms fade-in would swallow most of
        // it.
        return OneShot(s, 0.5f, fadeIn: 0.001, fadeOut: 0.01);
    }

    public static float[] Win()
    {
        var s = new float[Synth.Samples(2.0)];
        int[] run = [72, 76, 79];
        for (int i = 0; i < run.Length; i++)
            Synth.AddNote(s, Synth.Samples(0.1 * i), Synth.Samples(0.1), Synth.NoteHz(run[i]), 0.3f, Bright,
                attack: 0.003, decay: 0.3, release: 0.08);
        // The chord enters at 0.3 s, where a fourth note of the 0.1 s run would have fallen.
        int chordAt = Synth.Samples(0.3);
        foreach (int note in new[] { 72, 76, 79, 84 })
            Synth.AddNote(s, chordAt, Synth.Samples(1.1), Synth.NoteHz(note), 0.18f, Bright,
                attack: 0.005, decay: 0.9, release: 0.35, vibratoHz: 5, vibratoDepth: 0.003);
        Synth.AddNote(s, chordAt, Synth.Samples(0.5), Synth.NoteHz(88), 0.15f, Bell, attack: 0.003, decay: 0.3, release: 0.2);
        Synth.AddNote(s, Synth.Samples(0.42), Synth.Samples(0.8), Synth.NoteHz(91), 0.15f, Bell, attack: 0.003, decay: 0.4, release: 0.3);
        return OneShot(s, 0.8f);
    }

    public static float[] Fail()
    {
        var s = new float[Synth.Samples(1.75)];
        int[] notes = [67, 66, 65];
        for (int i = 0; i < notes.Length; i++)
            Synth.AddNote(s, Synth.Samples(0.28 * i), Synth.Samples(0.24), Synth.NoteHz(notes[i]), 0.3f, Reed,
                attack: 0.01, decay: 0.6, release: 0.04);
        // The fourth semitone step down, at 3 * 0.28 s, held longer and with vibrato. With its
        // release it ends at 1.69 s, inside the 1.75 s buffer.
        Synth.AddNote(s, Synth.Samples(0.84), Synth.Samples(0.6), Synth.NoteHz(64), 0.3f, Reed,
            attack: 0.01, decay: 0.8, release: 0.25, vibratoHz: 5, vibratoDepth: 0.01);
        Synth.LowPass(s, 2500);
        return OneShot(s, 0.7f);
    }

    public static float[] Button()
    {
        var s = new float[Synth.Samples(0.09)];
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / Synth.Rate;
            // A quick drop from 700 Hz towards 520 Hz gives the click its shape.
            phase += (520 + 180 * Math.Exp(-t / 0.02)) / Synth.Rate;
            s[i] = (Synth.Sin(phase) + 0.2f * Synth.Sin(phase * 2)) * (float)Math.Exp(-t / 0.03);
        }
        return OneShot(s, 0.5f, fadeIn: 0.002, fadeOut: 0.015);
    }

    public static float[] ArrowTap()
    {
        var s = new float[Synth.Samples(0.06)];
        // The pitch is given directly in hertz, not as a note number. Full amplitude is harmless
        // here because OneShot rescales the result to 0.45.
        Synth.AddNote(s, 0, s.Length, 1050, 1f, new Timbre(1f, 0.1f), attack: 0.001, decay: 0.018, release: 0.001);
        return OneShot(s, 0.45f, fadeIn: 0.001, fadeOut: 0.012);
    }

    public static float[] CargoDrop()
    {
        var s = new float[Synth.Samples(0.6)];
        var noise = new Noise(71);
        var wood = new StateVariableFilter();
        float lp = 0;
        // The cutoff is fixed, so one coefficient serves the whole clip, unlike the moving cutoffs
        // in Explosion and Cannon.
        float dust = Synth.LowPassCoefficient(600);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / Synth.Rate;
            phase += (45 + 90 * Math.Exp(-t / 0.04)) / Synth.Rate;
            float thump = Synth.Sin(phase) * (float)Math.Exp(-t / 0.18);
            float n = noise.Next();
            lp += dust * (n - lp);
            float scuff = lp * (float)Math.Exp(-t / 0.05) * 1.5f;
            // A small bounce a moment after the first hit.
            float knock = (float)(Math.Exp(-t / 0.01) + (t >= 0.07 ? 0.4 * Math.Exp(-(t - 0.07) / 0.01) : 0));
            // The envelope is applied before the filter, so the resonance can ring on after each
            // knock instead of being cut off with it.
            float rattle = wood.Process(n * knock, 320, 6f);
            s[i] = thump + scuff + 0.8f * rattle;
        }
        return OneShot(s, 0.85f);
    }

    public static float[] Cannon()
    {
        var s = new float[Synth.Samples(1.5)];
        var noise = new Noise(81);
        float lp1 = 0, lp2 = 0, tail = 0;
        float tailA = Synth.LowPassCoefficient(150);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / Synth.Rate;
            // Sweeps from 5300 Hz towards 300 Hz with a much shorter time constant than Explosion,
            // which makes a sharper report.
            float a = Synth.LowPassCoefficient(300 + 5000 * Math.Exp(-t / 0.06));
            float n = noise.Next();
            lp1 += a * (n - lp1);
            lp2 += a * (lp1 - lp2);
            float bang = lp2 * (float)Math.Exp(-t / 0.3) * 1.5f;
            phase += (35 + 70 * Math.Exp(-t / 0.08)) / Synth.Rate;
            float boom = Synth.Sin(phase) * (float)Math.Exp(-t / 0.5);
            // The same noise sample also feeds this slow 150 Hz filter. Such a low cutoff removes
            // most of the level, which the factor of 3 below partly restores.
            tail += tailA * (n - tail);
            float rumble = tail * (float)Math.Exp(-t / 0.6) * 3f;
            s[i] = bang + boom + rumble;
        }
        return OneShot(s, 0.95f);
    }

    private static float[] OneShot(float[] s, float peak, double fadeIn = 0.003, double fadeOut = 0.015)
    {
        // Fading comes first so the peak is measured on what remains. The other way round, a clip
        // loudest in its first milliseconds would end up below the requested peak. The buffer is
        // changed in place and returned.
        Synth.FadeEdges(s, fadeIn, fadeOut);
        Synth.Normalize(s, peak);
        return s;
    }
}

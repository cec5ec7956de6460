using static Selvor.Host.Audio.Synth;

namespace Selvor.Host.Audio;

/// <summary>
/// The two music loops, written as step patterns (sixteenth notes) and rendered by a small
/// sequencer: a bouncy run loop in C major, and a calm marimba loop for the start and tally
/// screens. Each loop wraps its ringing tails onto its start, so it repeats without a seam.
/// </summary>
internal static class MusicComposer
{
    /// <summary>A note of a pattern: the step it starts on, its MIDI pitch and its length in steps.</summary>
    private readonly record struct Step(int At, int Pitch, int Length);

    /// <summary>The run loop's parts, so one can be rendered alone (to hear or measure it).</summary>
    [Flags]
    public enum RunParts { Pad = 1, Bass = 2, Drums = 4, Lead = 8, All = Pad | Bass | Drums | Lead }

    public static float[] RunLoop() => RunLoop(RunParts.All);

    public static float[] RunLoop(RunParts parts)
    {
        const float bpm = 116f;
        float step = 60f / bpm / 4f;
        const int bars = 8;
        int loop = Samples(bars * 16 * step);
        var mix = new float[loop + Samples(2f)];

        // I - vi - IV - V, twice.
        int[][] chords = { new[] { 60, 64, 67 }, new[] { 57, 60, 64 }, new[] { 53, 57, 60 }, new[] { 55, 59, 62 } };
        int[] roots = { 36, 33, 29, 31 };

        for (int bar = 0; bar < bars; bar++)
        {
            float t0 = bar * 16 * step;
            var chord = chords[bar % 4];
            int root = roots[bar % 4];

            // Pad: a soft detuned chord under everything.
            if (parts.HasFlag(RunParts.Pad))
            {
                foreach (var n in chord)
                {
                    Tone(mix, t0, 16 * step, Note(n) * 0.998f, Note(n) * 0.998f, Wave.Saw, 0.028f, 0.08f, 0f, lowpass: 1100f);
                    Tone(mix, t0, 16 * step, Note(n) * 1.003f, Note(n) * 1.003f, Wave.Saw, 0.028f, 0.08f, 0f, lowpass: 1100f);
                }
            }

            // Bass: a syncopated root-octave figure.
            int[] bassSteps = { 0, 3, 6, 8, 10, 11, 14 };
            int[] bassOffsets = { 0, 0, 12, 0, 7, 0, 12 };
            if (parts.HasFlag(RunParts.Bass))
            {
                for (int i = 0; i < bassSteps.Length; i++)
                    Tone(mix, t0 + bassSteps[i] * step, 2 * step, Note(root + bassOffsets[i]), Note(root + bassOffsets[i]), Wave.Triangle, 0.3f, 0.004f, 0.14f, lowpass: 900f);
            }

            // Drums.
            if (parts.HasFlag(RunParts.Drums))
            {
                for (int s = 0; s < 16; s++)
                {
                    float t = t0 + s * step;
                    bool kick = s == 0 || s == 8 || (s == 10 && bar % 2 == 1) || (s == 14 && bar == bars - 1);
                    if (kick) Kick(mix, t);
                    if (s == 4 || s == 12) Clap(mix, t, bar * 16 + s);
                    if (s % 2 == 0) Hat(mix, t, s % 4 == 2 ? 0.06f : 0.035f, bar * 16 + s);
                }
            }
        }

        // Lead: a hopping pentatonic tune; the second half answers the first.
        var lead = new List<Step>
        {
            new(0, 76, 2), new(2, 79, 2), new(4, 81, 3), new(8, 79, 2), new(10, 76, 2), new(12, 74, 4),
            new(16, 72, 2), new(18, 76, 2), new(20, 79, 3), new(24, 76, 2), new(26, 72, 2), new(28, 69, 4),
            new(32, 72, 2), new(34, 74, 2), new(36, 77, 3), new(40, 76, 2), new(42, 74, 2), new(44, 72, 4),
            new(48, 71, 2), new(50, 74, 2), new(52, 79, 4), new(58, 77, 2), new(60, 74, 4),
            new(64, 76, 2), new(66, 79, 2), new(68, 84, 3), new(72, 81, 2), new(74, 79, 2), new(76, 76, 4),
            new(80, 72, 2), new(82, 76, 2), new(84, 81, 3), new(88, 79, 2), new(90, 76, 2), new(92, 72, 4),
            new(96, 77, 2), new(98, 76, 2), new(100, 74, 2), new(102, 72, 2), new(104, 74, 4), new(108, 77, 4),
            new(112, 79, 3), new(116, 77, 2), new(118, 74, 2), new(120, 71, 2), new(122, 74, 2), new(124, 72, 4),
        };
        if (parts.HasFlag(RunParts.Lead))
        {
            foreach (var n in lead)
            {
                float t = n.At * step;
                Tone(mix, t, n.Length * step * 1.6f, Note(n.Pitch), Note(n.Pitch), Wave.Square, 0.075f, 0.005f, 0.16f, lowpass: 2400f, vibratoHz: 5f, vibratoDepth: 0.003f);
                // A quiet echo a dotted eighth later gives it air.
                Tone(mix, t + 3 * step, n.Length * step * 1.4f, Note(n.Pitch), Note(n.Pitch), Wave.Triangle, 0.03f, 0.005f, 0.14f);
            }
        }

        var loopBuf = WrapLoop(mix, loop);
        return FinishLoop(loopBuf, 0.075f);
    }

    public static float[] MenuLoop()
    {
        const float bpm = 84f;
        float step = 60f / bpm / 4f;
        const int bars = 4;
        int loop = Samples(bars * 16 * step);
        var mix = new float[loop + Samples(3f)];

        // Fmaj7 - Dm7 - Bbmaj7 - C(add9): warm, unhurried.
        int[][] chords = { new[] { 65, 69, 72, 76 }, new[] { 62, 65, 69, 72 }, new[] { 58, 62, 65, 69 }, new[] { 60, 64, 67, 74 } };
        int[] roots = { 41, 38, 34, 36 };
        int[] arp = { 0, 1, 2, 3, 2, 1, 2, 3 };

        for (int bar = 0; bar < bars; bar++)
        {
            float t0 = bar * 16 * step;
            var chord = chords[bar];
            foreach (var n in chord)
                Tone(mix, t0, 16 * step + 0.3f, Note(n), Note(n), Wave.Triangle, 0.035f, 0.4f, 0f, lowpass: 1500f, vibratoHz: 4.5f, vibratoDepth: 0.002f);
            Tone(mix, t0, 8 * step, Note(roots[bar]), Note(roots[bar]), Wave.Sine, 0.32f, 0.02f, 0.9f);
            Tone(mix, t0 + 8 * step, 8 * step, Note(roots[bar] + 7), Note(roots[bar] + 7), Wave.Sine, 0.22f, 0.02f, 0.8f);
            // Marimba eighths over the chord.
            for (int e = 0; e < 8; e++)
            {
                int pitch = chord[arp[e]] + (e >= 4 && bar % 2 == 1 ? 12 : 0);
                Marimba(mix, t0 + e * 2 * step, Note(pitch), e % 4 == 0 ? 0.2f : 0.14f, bar * 8 + e);
            }
            for (int s = 2; s < 16; s += 4) Hat(mix, t0 + s * step, 0.02f, bar * 16 + s);
        }
        var loopBuf = WrapLoop(mix, loop);
        return FinishLoop(loopBuf, 0.065f);
    }

    // ------------------------------------------------------------ instruments

    private static void Kick(float[] mix, float t)
    {
        Tone(mix, t, 0.3f, 130f, 42f, Wave.Sine, 0.55f, 0.001f, 0.12f);
        Noise(mix, t, 0.015f, 0.08f, NoiseBand.Low, 2000f, 1000f, 0.7f, 0.0005f, 0.004f, 7);
    }

    private static void Clap(float[] mix, float t, int seed)
    {
        Noise(mix, t, 0.18f, 0.22f, NoiseBand.Band, 1700f, 1300f, 1.2f, 0.001f, 0.05f, 1000 + seed);
        Tone(mix, t, 0.09f, 210f, 160f, Wave.Sine, 0.1f, 0.001f, 0.03f);
    }

    private static void Hat(float[] mix, float t, float amp, int seed)
        => Noise(mix, t, 0.05f, amp, NoiseBand.High, 6500f, 6500f, 0.7f, 0.0005f, 0.012f, 2000 + seed);

    private static void Marimba(float[] mix, float t, float freq, float amp, int seed)
    {
        Tone(mix, t, 0.7f, freq, freq, Wave.Sine, amp, 0.002f, 0.22f);
        Tone(mix, t, 0.2f, freq * 4f, freq * 4f, Wave.Sine, amp * 0.18f, 0.001f, 0.03f);
        Noise(mix, t, 0.02f, amp * 0.15f, NoiseBand.Band, freq * 3f, freq * 3f, 2f, 0.0005f, 0.005f, 3000 + seed);
    }

    // A loop is not faded at its ends (that would dip at every repeat); it is levelled (under the
    // effects, so they read over it) and rounded off.
    private static float[] FinishLoop(float[] loop, float loudness)
    {
        float rms = LoudestRms(loop, loop.Length);
        if (rms > 1e-6f)
        {
            float gain = loudness / rms;
            for (int i = 0; i < loop.Length; i++) loop[i] *= gain;
        }
        SoftClip(loop, 1.2f);
        return loop;
    }
}

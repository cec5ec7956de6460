namespace Selvor.Host.Audio;

/// <summary>Oscillator shapes. The sharp ones are band-limited so high notes do not alias into hiss.</summary>
internal enum Wave
{
    Sine,
    Triangle,
    Saw,
    Square,
}

/// <summary>Which part of a filtered noise burst is kept.</summary>
internal enum NoiseBand
{
    Low,
    Band,
    High,
}

/// <summary>
/// The small synthesiser every sound of the game is made with: oscillators with pitch glides,
/// filtered noise, envelopes that start and end at zero (so nothing clicks) and the finishing
/// steps (DC removal, level matching, edge fades). Mono float samples at <see cref="Rate"/>.
/// </summary>
internal static class Synth
{
    public const int Rate = 44100;
    private const float Tau = MathF.PI * 2f;

    public static float[] Buffer(float seconds) => new float[Math.Max(1, (int)(seconds * Rate))];

    public static int Samples(float seconds) => (int)MathF.Round(seconds * Rate);

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float Note(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    /// <summary>
    /// Adds a tone: <paramref name="f0"/> gliding to <paramref name="f1"/> over its length, a linear
    /// attack, an exponential decay with time constant <paramref name="decay"/> (0 for none) and a
    /// short release at the end. Optional low-pass on the tone itself for softer sharp waves.
    /// </summary>
    public static void Tone(float[] buf, float at, float length, float f0, float f1, Wave wave, float amp,
        float attack = 0.004f, float decay = 0f, float lowpass = 0f, float vibratoHz = 0f, float vibratoDepth = 0f)
    {
        int start = Samples(at), n = Samples(length);
        if (n <= 0) return;
        int rel = Math.Min(Samples(0.012f), n / 2);
        int att = Math.Max(1, Math.Min(Samples(attack), n - rel));
        double phase = 0;
        float lp = 0f;
        float lpK = lowpass > 0f ? OnePoleK(lowpass) : 1f;
        float ratio = f1 / f0;
        for (int i = 0; i < n; i++)
        {
            int k = start + i;
            if (k >= buf.Length) break;
            float t = i / (float)Rate;
            float u = i / (float)n;
            float f = ratio == 1f ? f0 : f0 * MathF.Pow(ratio, u);
            if (vibratoDepth > 0f) f *= 1f + vibratoDepth * MathF.Sin(Tau * vibratoHz * t);
            float dt = f / Rate;
            float s = Osc(wave, (float)phase, dt);
            phase += dt;
            if (phase >= 1.0) phase -= 1.0;
            if (lowpass > 0f) { lp += lpK * (s - lp); s = lp; }
            float env = Envelope(i, n, att, rel, decay);
            if (k >= 0) buf[k] += s * amp * env;
        }
    }

    /// <summary>
    /// Adds a burst of noise through a resonant filter whose cutoff moves from <paramref name="c0"/>
    /// to <paramref name="c1"/> Hz; envelope as for <see cref="Tone"/>.
    /// </summary>
    public static void Noise(float[] buf, float at, float length, float amp, NoiseBand band, float c0, float c1,
        float q = 0.7f, float attack = 0.002f, float decay = 0f, int seed = 1)
    {
        int start = Samples(at), n = Samples(length);
        if (n <= 0) return;
        int rel = Math.Min(Samples(0.012f), n / 2);
        int att = Math.Max(1, Math.Min(Samples(attack), n - rel));
        uint state = (uint)(seed * 747796405 + 2891336453);
        float low = 0f, bandv = 0f;
        float damp = 1f / MathF.Max(q, 0.5f);
        float ratio = c1 / c0;
        float fixedF = 2f * MathF.Sin(MathF.PI * MathF.Min(c0, 7000f) / Rate);
        for (int i = 0; i < n; i++)
        {
            int k = start + i;
            if (k >= buf.Length) break;
            float u = i / (float)n;
            float f = ratio == 1f ? fixedF : 2f * MathF.Sin(MathF.PI * MathF.Min(c0 * MathF.Pow(ratio, u), 7000f) / Rate);
            float x = NextNoise(ref state);
            // A state-variable filter: low, band and high outputs from one loop.
            low += f * bandv;
            float high = x - low - damp * bandv;
            bandv += f * high;
            float s = band switch { NoiseBand.Low => low, NoiseBand.Band => bandv, _ => high };
            float env = Envelope(i, n, att, rel, decay);
            if (k >= 0) buf[k] += s * amp * env;
        }
    }

    /// <summary>A struck wooden bar: a fundamental, an inharmonic overtone and a tiny knock of noise.</summary>
    public static void Wood(float[] buf, float at, float freq, float amp, float decay = 0.09f, int seed = 3)
    {
        Tone(buf, at, decay * 6f, freq, freq * 0.985f, Wave.Sine, amp, 0.001f, decay);
        Tone(buf, at, decay * 3f, freq * 3.93f, freq * 3.9f, Wave.Sine, amp * 0.35f, 0.001f, decay * 0.3f);
        Noise(buf, at, 0.03f, amp * 0.5f, NoiseBand.Band, freq * 6f, freq * 4f, 1.5f, 0.0005f, 0.008f, seed);
    }

    /// <summary>A small bell or struck metal: inharmonic partials that die away faster the higher they are.</summary>
    public static void Bell(float[] buf, float at, float freq, float amp, float decay = 0.5f)
    {
        float[] ratios = { 1f, 2.01f, 2.76f, 5.4f };
        float[] gains = { 1f, 0.45f, 0.3f, 0.12f };
        for (int i = 0; i < ratios.Length; i++)
            // Partials up where only a glint is heard would just whistle.
            if (freq * ratios[i] < 9000f) Tone(buf, at, decay * 5f / (1 + i), freq * ratios[i], freq * ratios[i], Wave.Sine, amp * gains[i], 0.001f, decay / (1 + i * 0.8f));
    }

    /// <summary>A plucked note: a bright wave through a low-pass, decaying like a string.</summary>
    public static void Pluck(float[] buf, float at, float freq, float amp, float length = 0.4f, float decay = 0.18f, Wave wave = Wave.Triangle)
        => Tone(buf, at, length, freq, freq, wave, amp, 0.003f, decay, lowpass: MathF.Min(freq * 5f, 6000f));

    // ------------------------------------------------------------ finishing

    /// <summary>
    /// Makes a sound ready to play: removes DC, matches its loudest tenth of a second to
    /// <paramref name="loudness"/> (RMS), keeps peaks under 0.9 and fades both ends to zero.
    /// </summary>
    public static float[] Finish(float[] buf, float loudness = 0.16f)
    {
        RemoveDc(buf);
        float rms = LoudestRms(buf, Samples(0.1f));
        if (rms > 1e-6f)
        {
            float gain = loudness / rms;
            float peak = Peak(buf);
            if (peak * gain > 0.9f) gain = 0.9f / peak;
            for (int i = 0; i < buf.Length; i++) buf[i] *= gain;
        }
        FadeEdges(buf, Samples(0.002f), Samples(0.01f));
        return buf;
    }

    /// <summary>The RMS of the loudest window of the sound, a plain stand-in for how loud it feels.</summary>
    public static float LoudestRms(float[] buf, int window)
    {
        window = Math.Max(1, Math.Min(window, buf.Length));
        double sum = 0, best = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            sum += buf[i] * (double)buf[i];
            if (i >= window) sum -= buf[i - window] * (double)buf[i - window];
            if (i >= window - 1 && sum > best) best = sum;
        }
        return (float)Math.Sqrt(Math.Max(best, 0) / window);
    }

    public static float Peak(float[] buf)
    {
        float p = 0f;
        for (int i = 0; i < buf.Length; i++) p = MathF.Max(p, MathF.Abs(buf[i]));
        return p;
    }

    public static void FadeEdges(float[] buf, int fadeIn, int fadeOut)
    {
        fadeIn = Math.Min(fadeIn, buf.Length / 2);
        fadeOut = Math.Min(fadeOut, buf.Length / 2);
        for (int i = 0; i < fadeIn; i++) buf[i] *= HalfCos(i / (float)fadeIn);
        for (int i = 0; i < fadeOut; i++) buf[buf.Length - 1 - i] *= HalfCos(i / (float)fadeOut);
    }

    /// <summary>A gentle saturation for mixes: near-linear when quiet, rounds off peaks.</summary>
    public static void SoftClip(float[] buf, float drive = 1f)
    {
        for (int i = 0; i < buf.Length; i++) buf[i] = MathF.Tanh(buf[i] * drive) / drive;
    }

    /// <summary>Cuts a mix down to its loop length, adding whatever rang on past the end onto its start.</summary>
    public static float[] WrapLoop(float[] buf, int loopLength)
    {
        var loop = new float[loopLength];
        for (int i = 0; i < buf.Length; i++) loop[i % loopLength] += buf[i];
        return loop;
    }

    public static short[] ToPcm16(float[] buf)
    {
        var pcm = new short[buf.Length];
        for (int i = 0; i < buf.Length; i++)
            pcm[i] = (short)MathF.Round(Math.Clamp(buf[i], -1f, 1f) * 32767f);
        return pcm;
    }

    private static void RemoveDc(float[] buf)
    {
        float x1 = 0f, y1 = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            float x = buf[i];
            float y = x - x1 + 0.9985f * y1;
            x1 = x;
            y1 = y;
            buf[i] = y;
        }
    }

    private static float HalfCos(float u) => 0.5f - 0.5f * MathF.Cos(MathF.PI * u);

    private static float Envelope(int i, int n, int att, int rel, float decay)
    {
        float env = i < att ? i / (float)att : 1f;
        if (decay > 0f && i >= att) env *= MathF.Exp(-(i - att) / (decay * Rate));
        int left = n - 1 - i;
        if (left < rel) env *= HalfCos(left / (float)rel);
        return env;
    }

    private static float OnePoleK(float cutoff) => 1f - MathF.Exp(-Tau * MathF.Min(cutoff, Rate * 0.45f) / Rate);

    private static float Osc(Wave wave, float phase, float dt)
    {
        switch (wave)
        {
            case Wave.Sine:
                return MathF.Sin(Tau * phase);
            case Wave.Triangle:
                return 1f - 4f * MathF.Abs(phase - 0.5f);
            case Wave.Saw:
                return 2f * phase - 1f - PolyBlep(phase, dt);
            default:
                float sq = phase < 0.5f ? 1f : -1f;
                sq += PolyBlep(phase, dt);
                float p2 = phase + 0.5f;
                if (p2 >= 1f) p2 -= 1f;
                return sq - PolyBlep(p2, dt);
        }
    }

    // Smooths the jump of a saw or square over one sample, which takes most of the aliasing away.
    private static float PolyBlep(float t, float dt)
    {
        if (t < dt) { t /= dt; return t + t - t * t - 1f; }
        if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
        return 0f;
    }

    private static float NextNoise(ref uint s)
    {
        s ^= s << 13;
        s ^= s >> 17;
        s ^= s << 5;
        return (s / (float)uint.MaxValue) * 2f - 1f;
    }
}

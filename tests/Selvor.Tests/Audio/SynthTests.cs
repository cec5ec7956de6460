using Selvor.Host.Audio;

namespace Selvor.Tests.Audio;

/// <summary>The synthesiser's pitch, glides and envelopes, the music loops' lengths and the run loop's kick, measured on the samples.</summary>
public class SynthTests
{
    /// <summary>The frequency of a sine stretch from its rising zero crossings.</summary>
    private static float Pitch(float[] buf, int from, int to)
    {
        int first = -1, last = -1, cycles = -1;
        for (int i = from + 1; i < to; i++)
            if (buf[i - 1] < 0f && buf[i] >= 0f)
            {
                if (first < 0) first = i;
                last = i;
                cycles++;
            }
        return cycles * Synth.Rate / (float)(last - first);
    }

    [Theory]
    [InlineData(69f, 440f)]
    [InlineData(81f, 880f)]
    [InlineData(57f, 220f)]
    [InlineData(60f, 261.63f)]
    public void Notes_are_tuned_to_A440_in_equal_steps(float note, float hz)
    {
        Assert.Equal(hz, Synth.Note(note), 1);
        var buf = Synth.Buffer(0.5f);
        Synth.Tone(buf, 0f, 0.5f, Synth.Note(note), Synth.Note(note), Wave.Sine, 0.5f);
        Assert.Equal(hz, Pitch(buf, Synth.Samples(0.05f), Synth.Samples(0.45f)), 0);
    }

    [Fact]
    public void A_glide_ends_near_its_end_frequency()
    {
        var buf = Synth.Buffer(1f);
        Synth.Tone(buf, 0f, 1f, 200f, 800f, Wave.Sine, 0.5f);
        Assert.InRange(Pitch(buf, Synth.Samples(0.02f), Synth.Samples(0.06f)), 195f, 215f);
        Assert.InRange(Pitch(buf, Synth.Samples(0.97f), Synth.Samples(0.987f)), 765f, 800f);
    }

    [Fact]
    public void A_tone_rises_over_its_attack_and_fades_to_silence_at_its_end()
    {
        var buf = Synth.Buffer(0.5f);
        Synth.Tone(buf, 0f, 0.5f, 1000f, 1000f, Wave.Sine, 1f, attack: 0.1f);
        float Loudest(float from, float to) => buf[Synth.Samples(from)..Synth.Samples(to)].Max(MathF.Abs);
        // Linear attack: a quarter, half and all of the way up at a quarter, half and all of its length.
        Assert.InRange(Loudest(0.024f, 0.026f), 0.22f, 0.27f);
        Assert.InRange(Loudest(0.049f, 0.051f), 0.47f, 0.52f);
        Assert.InRange(Loudest(0.2f, 0.3f), 0.98f, 1f);
        // The release: full until its last 12 ms, then down to nothing without a click.
        Assert.InRange(Loudest(0.48f, 0.487f), 0.9f, 1f);
        Assert.True(Loudest(0.4985f, 0.5f) < 0.05f, "the end clicks");
        Assert.Equal(0f, buf[^1], 2);
    }

    [Theory]
    [InlineData("run", 116f, 8)]
    [InlineData("menu", 84f, 4)]
    public void A_music_loop_lasts_its_bars_of_sixteen_steps(string loop, float bpm, int bars)
    {
        var samples = loop == "run" ? MusicComposer.RunLoop() : MusicComposer.MenuLoop();
        Assert.Equal(Synth.Samples(bars * 16 * (60f / bpm / 4f)), samples.Length);
    }

    [Fact]
    public void The_run_loop_kicks_on_both_half_bars_pushes_every_second_bar_and_fills_the_last()
    {
        // The drums alone, below 120 Hz: the thump of a kick fills the first 40 ms of its step.
        var drums = MusicComposer.RunLoop(MusicComposer.RunParts.Drums);
        var low = new float[drums.Length];
        float a = 1f - MathF.Exp(-2f * MathF.PI * 120f / Synth.Rate), y1 = 0f, y2 = 0f;
        for (int i = 0; i < drums.Length; i++) { y1 += a * (drums[i] - y1); y2 += a * (y1 - y2); low[i] = y2; }
        float step = 60f / 116f / 4f;
        int window = Synth.Samples(0.04f);
        var thump = Enumerable.Range(0, 8 * 16).Select(s =>
        {
            int at = Synth.Samples(s * step);
            double e = 0;
            for (int i = at; i < at + window; i++) e += low[i] * low[i];
            return e;
        }).ToArray();

        var kicked = Enumerable.Range(0, thump.Length).Where(s => thump[s] > 0.5 * thump.Max()).ToArray();
        var pattern = Enumerable.Range(0, 8).SelectMany(bar => new[] { 0, 8, bar % 2 == 1 ? 10 : -1, bar == 7 ? 14 : -1 }
            .Where(s => s >= 0).Select(s => bar * 16 + s)).ToArray();
        Assert.Equal(pattern, kicked);
    }
}

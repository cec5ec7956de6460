/*
 * Checks sound cues from both ends: game code must raise them in the right frame, and the samples
 * rendered for them must be fit to play. The first three tests drive a TestWorld and ask its Audio
 * what was raised after a step, a cut or a tap. The others render samples through SoundBank,
 * measure them with Synth and need no world. DeclaredCues feeds the per-cue test by reflection,
 * while the loudness test walks SoundCues.Effects, so a cue reaches that one only by being listed
 * there.
 */
using System.Reflection;
using Selvor.Host.Audio;

namespace Selvor.Tests.Audio;

public class SoundCueTests
{
    /// <summary>
    /// Plays in its first Update and never again, so the empty list after the second step can only
    /// come from the world clearing it.
    /// </summary>
    private sealed class RaiseOnce : Behaviour
    {
        public string Cue = "";
        private bool done;

        protected override void Update()
        {
            if (done) return;
            done = true;
            Sound.Play(Cue, 0.5f);
        }
    }

    [Fact]
    public void A_cue_is_readable_in_the_frame_that_raised_it_and_gone_in_the_next()
    {
        using var w = new TestWorld();
        w.Add<RaiseOnce>().Cue = SoundCues.TreeHit;
        w.Step();
        Assert.Equal(new[] { new SoundCue(SoundCues.TreeHit, 0.5f) }, w.World.Audio.Raised);
        w.Step();
        Assert.Empty(w.World.Audio.Raised);
    }

    [Fact]
    public void Cutting_a_tree_knocks_on_each_hit_and_sounds_the_fall_on_the_last()
    {
        using var w = new TestWorld();
        var spot = Selvor.Content.TreePrefabs.MultiTree(true, 10f);
        Objects.Spawn(spot);
        var tree = spot.GetComponentInChildren<Tree>()!;
        w.Step();
        int hits = tree.currentLife;
        Assert.True(hits >= 2);
        // Counting from 1 makes hits - 1 cuts: with a life of 3 the loop cuts twice and leaves the
        // third for after it. The step before each cut clears the previous cue, so WasRaised
        // speaks of this cut alone.
        for (int i = 1; i < hits; i++)
        {
            w.Step();
            tree.Cut(Vector3.Zero, 1);
            Assert.True(w.World.Audio.WasRaised(SoundCues.TreeHit));
            Assert.False(w.World.Audio.WasRaised(SoundCues.TreeFall));
        }
        w.Step();
        tree.Cut(Vector3.Zero, 1);
        Assert.True(w.World.Audio.WasRaised(SoundCues.TreeFall));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_tapped_control_makes_its_click_sound_only_when_it_takes_the_tap(bool interactable, bool heard)
    {
        using var w = new TestWorld();
        var b = w.CentredButton();
        b.ClickCue = SoundCues.Tap;
        b.Interactable = interactable;
        w.Press(270f, 480f);
        // The press must stay silent even on an interactable control, since the tap is complete
        // only at the release.
        Assert.False(w.World.Audio.WasRaised(SoundCues.Tap));
        w.Release();
        Assert.Equal(heard, w.World.Audio.WasRaised(SoundCues.Tap));
    }

    /// <summary>Every name the game's cue list declares, found by reflection so a new one cannot be forgotten.</summary>
    public static IEnumerable<object[]> DeclaredCues() =>
        typeof(SoundCues).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => new object[] { (string)f.GetRawConstantValue()! });

    [Theory]
    [MemberData(nameof(DeclaredCues))]
    public void Every_cue_the_game_names_is_listed_and_has_a_sound_that_is_heard(string cue)
    {
        // The exclusive or fails a cue that is in neither list as well as one that is in both.
        Assert.True(SoundCues.Effects.Contains(cue) ^ SoundCues.Music.Contains(cue), cue + " is listed once, as an effect or as music");
        Assert.True(SoundBank.Has(cue));
        var samples = SoundBank.Render(cue);
        Assert.All(samples, s => Assert.True(float.IsFinite(s)));
        // The floor catches a cue rendered as near silence, the ceiling one that comes too close
        // to full scale at 1.
        Assert.InRange(Synth.Peak(samples), 0.1f, 0.95f);
    }

    [Fact]
    public void Effects_start_and_end_in_silence_and_are_about_equally_loud()
    {
        var levels = new List<float>();
        foreach (var cue in SoundCues.Effects)
        {
            var s = SoundBank.Render(cue);
            // A sound that starts or stops away from zero clicks.
            Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[^1]) < 0.01f, cue + " ends abruptly");
            // Faded in its last samples but at full strength just before them, it sounds cut off.
            int window = Synth.Samples(0.03f), lastSound = Array.FindLastIndex(s, v => MathF.Abs(v) > 0.002f);
            // The tail is the 30 ms that end 12 ms before the last audible sample, so the final
            // fade itself is left out. The two Max calls keep the range valid when a sound is
            // shorter than that.
            var tail = s[Math.Max(0, lastSound - Synth.Samples(0.012f) - window)..Math.Max(1, lastSound - Synth.Samples(0.012f))];
            Assert.True(Synth.LoudestRms(tail, window) < 0.5f * Synth.LoudestRms(s, window), cue + " stops at full strength");
            // The loudest tenth of a second stands for the whole effect, so a long quiet tail does
            // not make it count as quieter.
            levels.Add(Synth.LoudestRms(s, Synth.Rate / 10));
        }
        float loudest = levels.Max(), quietest = levels.Min();
        // Within a factor of 2.5 (8 dB): nothing blares over the rest or is lost under it.
        Assert.True(loudest / quietest < 2.5f, "levels range from " + quietest + " to " + loudest);
    }

    [Theory]
    [InlineData(SoundCues.MusicRun)]
    [InlineData(SoundCues.MusicMenu)]
    public void Music_loops_join_without_a_seam(string track)
    {
        var s = SoundBank.Render(track);
        Assert.True(s.Length > Synth.Rate * 4, "a loop of a few bars");
        // Across the seam the wave moves about as much as it does from sample to sample just before it.
        float typical = 0f;
        // Averages the last 200 steps between neighbouring samples. The 1e-4 added in the check
        // below leaves room for a loop that ends almost silent, where this average is close to
        // zero.
        for (int i = s.Length - 200; i < s.Length; i++) typical += MathF.Abs(s[i] - s[i - 1]);
        typical /= 200f;
        Assert.True(MathF.Abs(s[0] - s[^1]) <= typical * 4f + 1e-4f, "seam step " + MathF.Abs(s[0] - s[^1]) + " against " + typical);
    }
}

/*
 * Checks the helpers that effects rely on: random numbers, curves, gradients and particle effects.
 * Curve and gradient tests just evaluate values, with no world. The random and particle tests
 * create a TestWorld, whose seed sets the sequence that the static Rand draws from. Particle tests
 * give an effect its Emission, call Play, advance the world and then look at IsPlaying,
 * ParticleCount or Live.
 */
namespace Selvor.Tests.Engine;

public class RandomCurveParticleTests
{
    [Fact]
    public void Integer_ranges_exclude_the_top_and_floats_stay_within_both_ends()
    {
        using var w = new TestWorld(seed: 3);
        // Collects the distinct integers drawn. As each is checked to lie in -1 to 1, a count of 3
        // at the end proves that both ends and the middle came up.
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = Rand.Range(-1, 2);
            Assert.InRange(v, -1, 1);
            seen.Add(v);
            Assert.InRange(Rand.Range(0.5f, 1.5f), 0.5f, 1.5f);
            Assert.InRange(Rand.Range(2f, -2f), -2f, 2f); // bounds in either order
            Assert.InRange(Rand.Value, 0f, 1f);
        }
        Assert.Equal(3, seen.Count);
        // An empty integer range returns its bound, although the top is otherwise excluded.
        Assert.Equal(4, Rand.Range(4, 4));
        Assert.Equal(2.5f, Rand.Range(2.5f, 2.5f));
    }

    [Fact]
    public void The_same_seed_gives_the_same_sequence()
    {
        static List<float> Draw(int seed)
        {
            using var w = new TestWorld(seed);
            // Whole and fractional draws alternate, so the two kinds are checked as parts of one
            // sequence. ToList forces the draws while the world is still alive; a lazy query would
            // run after it had been disposed.
            return Enumerable.Range(0, 50).Select(i => i % 2 == 0 ? Rand.Range(0, 1000) : Rand.Value).ToList();
        }
        Assert.Equal(Draw(11), Draw(11));
        Assert.NotEqual(Draw(11), Draw(12));

        var r = new RandomSource(5);
        var first = r.Range(0, 1_000_000);
        // Reseeding with the same number rewinds the source, so the next draw repeats the first
        // one.
        r.Reseed(5);
        Assert.Equal(first, r.Range(0, 1_000_000));
    }

    /// <summary>
    /// With s as the fraction of the way between the keys, the flat curve is 3s² - 2s³: at 0.25
    /// that is 0.1875 - 0.03125 = 0.15625. At the middle a start slope of 1 adds 0.125, giving
    /// 0.625, and an end slope of 2 takes away 0.25, giving 0.25.
    /// </summary>
    [Theory]
    // Keys (0, 0) and (1, 1) in units of half the curve's span; flat tangents ease in and out.
    [InlineData(0f, 0f, 0.5f, 0.5f)]
    [InlineData(0f, 0f, 0.25f, 0.15625f)]
    [InlineData(1f, 0f, 0.5f, 0.625f)]
    [InlineData(0f, 2f, 0.5f, 0.25f)]
    [InlineData(0f, 0f, -3f, 0f)]
    [InlineData(0f, 0f, 9f, 1f)]
    public void A_curve_follows_its_keys_and_tangents_and_is_clamped_outside_them(float outA, float inB, float s, float expected)
    {
        // The keys sit 2 apart and arrive out of order; tangents are slopes per unit of time.
        var c = new Curve(new Keyframe(2f, 1f, inB / 2f, 0f), new Keyframe(0f, 0f, 0f, outA / 2f));
        // The keys are at times 0 and 2, so s is doubled here and the slopes are halved above. The
        // segment's length then multiplies the slopes back to the table's values.
        Assert.Equal(expected, c.Evaluate(s * 2f), 4);
    }

    [Fact]
    public void Curves_with_several_keys_pick_the_right_segment()
    {
        var c = new Curve(new Keyframe(0, 0), new Keyframe(1, 10), new Keyframe(3, 0));
        Assert.Equal(10f, c.Evaluate(1f), 4);
        // Time 2 is the middle of the segment from 1 to 3, so the value is halfway between 10 and
        // 0.
        Assert.Equal(5f, c.Evaluate(2f), 4);
        Assert.Equal(0f, c.Evaluate(5f), 4);
        Assert.Equal(1f, Curve.Linear(0, 0, 4, 2).Evaluate(2f), 4);
        Assert.Equal(3f, Curve.Arc(3f).Evaluate(0.5f), 4);
        Assert.Equal(0f, Curve.Arc(3f).Evaluate(1f), 4);
        Assert.Equal(7f, Curve.Constant(7f).Evaluate(-2f));
        // A curve without keys evaluates to 0 and does not throw.
        Assert.Equal(0f, new Curve().Evaluate(1f));
    }

    [Fact]
    public void Gradients_blend_between_stops_and_hold_their_ends()
    {
        // The stops are given out of order, so the gradient has to sort them or search them by
        // position. At 0.75 it is halfway from red to black, at 0.25 halfway from white to red.
        var g = new Gradient((1f, Color.Black), (0f, Color.White), (0.5f, Color.Red));
        Assert.Equal(Color.White, g.Evaluate(-1f));
        Assert.Equal(Color.Red, g.Evaluate(0.5f));
        Assert.Equal(new Color(0.5f, 0f, 0f), g.Evaluate(0.75f));
        Assert.Equal(new Color(1f, 0.5f, 0.5f), g.Evaluate(0.25f));
        Assert.Equal(Color.Black, g.Evaluate(2f));
        // With no stops at all the result is white.
        Assert.Equal(Color.White, new Gradient().Evaluate(0.3f));
    }

    [Fact]
    public void A_burst_plays_until_its_particles_die_and_a_stream_stops_on_stop()
    {
        using var w = new TestWorld();
        var burst = w.Add<ParticleEffect>("Burst");
        // The particles appear in Play itself, before any step. They live 0.5 s, so the burst
        // still plays at 0.3 s and has ended at 0.6 s.
        burst.Emission = new Emission { Burst = 10, Lifetime = 0.5f };
        Assert.False(burst.IsPlaying);
        burst.Play();
        Assert.True(burst.IsPlaying);
        Assert.Equal(10, burst.ParticleCount);
        w.StepSeconds(0.3f);
        Assert.True(burst.IsPlaying);
        w.StepSeconds(0.3f);
        Assert.False(burst.IsPlaying);

        var stream = w.Add<ParticleEffect>("Stream");
        // 30 particles a second living 0.2 s make about 6 alive at a time, and the range 3 to 7
        // leaves room for frame timing. Running for 2 s with a Duration of 1 shows that Loop keeps
        // it going.
        stream.Emission = new Emission { Burst = 0, RatePerSecond = 30, Duration = 1f, Loop = true, Lifetime = 0.2f };
        stream.Play();
        w.StepSeconds(2f);
        Assert.True(stream.IsPlaying);
        Assert.InRange(stream.ParticleCount, 3, 7);
        stream.Stop();
        // Longer than one lifetime, so the last particle emitted before Stop has died too.
        w.StepSeconds(0.25f);
        Assert.False(stream.IsPlaying);
        Assert.Equal(0, stream.ParticleCount);

        stream.Play();
        w.StepSeconds(0.5f);
        stream.Node.SetActive(false);
        // Switching the node off ends the effect at once, with no step in between.
        Assert.False(stream.IsPlaying);
    }

    [Fact]
    public void Particles_fly_from_the_node_and_copies_start_still_with_their_own_emission()
    {
        using var w = new TestWorld();
        var fx = w.Add<ParticleEffect>("Fx");
        fx.Node.Position = new Vector3(5, 0, 0);
        // The burst asks for 20 but MaxParticles caps it at 8. Zero spread and no gravity keep x
        // at the node's 5 while y grows.
        fx.Emission = new Emission { Burst = 20, Spread = 0f, Gravity = 0f, Speed = 2f, MaxParticles = 8 };
        fx.Play();
        Assert.Equal(8, fx.ParticleCount);
        w.Step();
        foreach (var p in fx.Live)
        {
            Assert.Equal(5f, p.Position.X, 3);
            Assert.True(p.Position.Y > 0f, "a zero spread shoots along the node's up axis");
        }

        var copy = Objects.Instantiate(fx.Node).GetComponent<ParticleEffect>()!;
        Assert.False(copy.IsPlaying);
        // The copy has equal settings in an Emission object of its own, so changing one effect
        // does not change the other.
        Assert.NotSame(fx.Emission, copy.Emission);
        Assert.Equal(8, copy.Emission.MaxParticles);
    }

    [Fact]
    public void Effects_playing_together_keep_their_own_particles_and_a_finished_one_plays_again()
    {
        using var w = new TestWorld();
        var a = w.Add<ParticleEffect>("A");
        var b = w.Add<ParticleEffect>("B");
        // The nodes are 100 apart and the particles fly straight up, so x tells which effect a
        // particle belongs to.
        a.Node.Position = new Vector3(-50, 0, 0);
        b.Node.Position = new Vector3(50, 0, 0);
        var still = new Emission { Burst = 6, Spread = 0f, Gravity = 0f, Speed = 1f, Lifetime = 0.3f, MaxParticles = 8 };
        a.Emission = still;
        b.Emission = still;

        // A plays out and goes idle; B then starts while A is played again.
        a.Play();
        // Longer than the lifetime of 0.3 s, so A has gone idle before B starts. If B took over
        // storage that A had used, playing A again would show it.
        w.StepSeconds(0.5f);
        Assert.False(a.IsPlaying);
        b.Play();
        a.Play();
        w.Step();
        Assert.Equal(6, a.ParticleCount);
        Assert.Equal(6, b.ParticleCount);
        foreach (var p in a.Live) Assert.Equal(-50f, p.Position.X, 3);
        foreach (var p in b.Live) Assert.Equal(50f, p.Position.X, 3);
    }

    [Fact]
    public void Streams_draw_from_the_shared_random_in_the_order_the_effects_were_made_not_played()
    {
        // Both streams emit every frame from the world's one random stream: what each gets must
        // not depend on which was started first.
        Particle[] FirstOf(bool aFirst)
        {
            using var w = new TestWorld(seed: 5);
            var a = w.Add<ParticleEffect>("A");
            var b = w.Add<ParticleEffect>("B");
            var stream = new Emission { Burst = 0, RatePerSecond = 120f, Duration = 1f, MaxParticles = 64 };
            a.Emission = stream;
            b.Emission = stream;
            // Only the order of Play differs between the two runs. The effects are made in the
            // same order, A first, and that is what must decide who draws first.
            if (aFirst) { a.Play(); b.Play(); }
            else { b.Play(); a.Play(); }
            w.StepSeconds(0.2f);
            // Copied to an array because the world is disposed on return.
            return a.Live.ToArray();
        }
        var inOrder = FirstOf(aFirst: true);
        // Two empty arrays would also be equal, so the comparison below needs this check first.
        Assert.NotEmpty(inOrder);
        Assert.Equal(inOrder, FirstOf(aFirst: false));
    }
}

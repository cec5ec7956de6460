/*
 * Checks how buttons, spirals and worms move. A runner node carries an ObstacleSystem, and a small
 * driver calls its update each frame; obstacles register there on starting and advance while the
 * runner is in range. Tests place an obstacle, step once so that it starts, then overwrite its
 * random direction or position and measure the motion over a known number of frames. One frame is
 * a sixtieth of a second, so 60 steps are one second.
 */
namespace Selvor.Tests.Obstacles;

/// <summary>Runs the runner's per-frame obstacle update, as the runner does every frame.</summary>
internal sealed class ObstacleDriver : Behaviour
{
    internal ObstacleSystem system = null!;
    protected override void Update() => system.UpdateObstackes();
}

public class ObstacleMovementTests
{
    /// <summary>A runner node with the obstacle system, driven every frame.</summary>
    internal static ObstacleSystem Runner(Vector3 at)
    {
        var n = new Node("Runner") { Position = at };
        var system = n.AddComponent<ObstacleSystem>();
        n.AddComponent<ObstacleDriver>().system = system;
        Objects.Spawn(n);
        return system;
    }

    /// <summary>
    /// Hangs the center 1.5 to the side, so that a turn about the vertical shows as a change of
    /// position. The setup runs before Spawn because the obstacle needs its center and values when
    /// it starts.
    /// </summary>
    private static T Place<T>(Vector3 at, Action<T, Node> setup) where T : Obstacle, new()
    {
        var n = new Node(typeof(T).Name) { Position = at };
        var center = new Node("Center");
        center.SetParent(n, false);
        center.LocalPosition = new Vector3(1.5f, 0f, 0f);
        var o = n.AddComponent<T>();
        setup(o, center);
        Objects.Spawn(n);
        return o;
    }

    /// <summary>
    /// Travels 4 units at 1 a second, so one way takes 4 s, with a pause of 2 s at the end.
    /// </summary>
    private static ButtonObstacle Button(Vector3 at) => Place<ButtonObstacle>(at, (o, c) => o.Bind(new ButtonObstacleRefs { Speed = 1f, ActiveRange = 10f, Down = -2f, Up = 2f, Delay = 2f, Center = c }));

    [Fact]
    public void A_button_from_the_bottom_passes_the_top_after_just_over_four_seconds_then_pauses_two()
    {
        using var w = new TestWorld();
        var runner = Runner(Vector3.Zero);
        var button = Button(new Vector3(0f, 0f, 5f));
        w.Step();
        // The button has registered itself with the runner's system during the first step.
        Assert.Single(runner.allObstacles);
        // Start from the bottom, rising.
        button.toUp = true;
        button.center.Position = new Vector3(button.center.Position.X, -2f, 5f);

        int frames = 0;
        // The frame limit, between six and seven seconds, keeps a button that never turns from
        // hanging the test.
        while (button.toUp && frames < 400) { w.Step(); frames++; }
        float top = button.center.Position.Y;
        // 4 units at 1 a second are 240 frames. The button turns after it has passed the top, not
        // on reaching it, so a few frames more are allowed.
        Assert.InRange(frames * TestWorld.Dt, 4f, 4.05f);
        Assert.True(top > 2f, "turned at " + top);
        Assert.Equal(2f, button.delayTimer);

        // Just short of the 2 s pause, so the button must not have moved at all; the next 0.1 s
        // takes it past the end.
        w.StepSeconds(1.98f);
        Assert.Equal(top, button.center.Position.Y);
        w.StepSeconds(0.1f);
        Assert.True(button.center.Position.Y < top, "still pausing after 2 s");
    }

    [Fact]
    public void Out_of_range_nothing_advances_not_even_the_pause()
    {
        using var w = new TestWorld();
        var runner = Runner(Vector3.Zero);
        var button = Button(new Vector3(0f, 0f, 10f)); // exactly at the range: out
        w.Step();
        float y = button.center.Position.Y;
        button.delayTimer = 1f;
        w.Step(30);
        Assert.Equal(y, button.center.Position.Y);
        Assert.Equal(1f, button.delayTimer);

        runner.Node.Position = new Vector3(0f, 0f, 0.5f); // 9.5 away: in
        w.Step(30);
        // 30 frames are 0.5 s, which takes the timer from 1 to about 0.5; the rest is roughly one
        // frame of slack.
        Assert.True(button.delayTimer < 0.52f);
    }

    [Fact]
    public void A_button_starts_at_one_end_heading_for_the_other()
    {
        using var w = new TestWorld();
        // Keeps the buttons out of range, so they are still exactly at the end they started from
        // when checked.
        Runner(new Vector3(0f, 0f, -100f));
        // The starting end is random, so twenty buttons are used to make it very unlikely that all
        // of them head the same way.
        var buttons = Enumerable.Range(0, 20).Select(i => Button(new Vector3(i * 3f, 0f, 0f))).ToList();
        w.Step();
        foreach (var b in buttons)
        {
            Assert.Equal(b.toUp ? -2f : 2f, b.center.Position.Y);
            Assert.Equal(b.toUp ? 2f : -2f, b.target.Y);
        }
        Assert.Contains(buttons, b => b.toUp);
        Assert.Contains(buttons, b => !b.toUp);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void A_spiral_at_90_circles_a_quarter_turn_a_second_about_its_vertical(float direction)
    {
        using var w = new TestWorld();
        Runner(Vector3.Zero);
        var spiral = Place<SpiralObstacle>(new Vector3(0f, 0f, 4f), (o, c) => o.Bind(new ObstacleRefs { Speed = 90f, ActiveRange = 10f, Center = c }));
        w.Step();
        Assert.NotNull(spiral.helper);
        // On starting, the spiral moves its center under a separate helper node that has no
        // parent, and turning the helper carries the center round.
        Assert.Same(spiral.helper, spiral.center.Parent);
        Assert.Null(spiral.helper!.Parent);
        // Replaces the random direction, so that the sign of the result can be predicted.
        spiral.direction = direction;
        var start = spiral.center.Position - spiral.Node.Position;

        w.Step(60);
        var now = spiral.center.Position - spiral.Node.Position;
        Assert.Equal(start.Y, now.Y, 3);
        Assert.Equal(start.Length(), now.Length(), 3);
        // Offset (1.5, 0, 0) turned by +90 about up goes to (0, 0, -1.5).
        Assert.Equal(-1.5f * direction, now.Z, 1);
        Assert.Equal(0f, now.X, 1);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void A_worm_at_90_spins_a_quarter_turn_a_second_about_its_own_z_after_starting_half_round(float direction)
    {
        using var w = new TestWorld();
        Runner(Vector3.Zero);
        var worm = Place<WormObstacle>(new Vector3(0f, 0f, 4f), (o, c) =>
        {
            o.Bind(new ObstacleRefs { Speed = 90f, ActiveRange = 10f, Center = c });
            // The yaw of 30 must survive the spin, which shows that the bar turns about its own z
            // axis and not a world axis.
            c.LocalRotation = MathX.Euler(0f, 30f, 0f);
        });
        w.Step();
        // The half turn is added to the rotation already set. The allowance of 1.5 degrees is what
        // one frame turns at 90 a second.
        Assert.True(MathX.Angle(MathX.Euler(0f, 30f, 180f), worm.center.LocalRotation) < 1.5f, "half a turn at the start");
        worm.direction = direction;
        var before = worm.center.LocalRotation;
        float z0 = worm.center.LocalEulerAngles.Z;

        w.Step(60);
        var e = worm.center.LocalEulerAngles;
        Assert.Equal(30f, e.Y, 1);
        // An angle just under zero reads as nearly 360. Shifting by 0.5 before wrapping turns
        // 359.9 into -0.1, which then compares as close to 0.
        Assert.Equal(0f, MathX.Wrap360(e.X + 0.5f) - 0.5f, 1);
        Assert.Equal(MathX.Wrap360(z0 + 90f * direction), e.Z, 0.1f);
        // This angle has no sign, so it is 90 for both directions; the line above is what tells
        // them apart.
        Assert.Equal(90f, MathX.Angle(before, worm.center.LocalRotation), 0.1f);
    }

    [Fact]
    public void Spin_directions_come_out_both_ways()
    {
        using var w = new TestWorld();
        Runner(new Vector3(0f, 0f, -100f));
        var worms = Enumerable.Range(0, 60).Select(i => Place<WormObstacle>(new Vector3(i * 2f, 0f, 0f), (o, c) => o.Bind(new ObstacleRefs { Speed = 1f, ActiveRange = 10f, Center = c }))).ToList();
        var spirals = Enumerable.Range(0, 60).Select(i => Place<SpiralObstacle>(new Vector3(i * 2f, 0f, 8f), (o, c) => o.Bind(new ObstacleRefs { Speed = 1f, ActiveRange = 10f, Center = c }))).ToList();
        w.Step();
        // An even choice gives about 30 of 60. The band is wide enough that chance should hardly
        // ever leave it, yet a one-sided choice fails.
        Assert.InRange(worms.Count(o => o.direction > 0f), 15, 45);
        Assert.InRange(spirals.Count(o => o.direction > 0f), 15, 45);
        Assert.All(worms, o => Assert.Equal(1f, MathF.Abs(o.direction)));
    }

    [Fact]
    public void Active_moves_an_obstacle_every_frame_on_its_own_until_deactivated()
    {
        using var w = new TestWorld();
        Runner(new Vector3(0f, 0f, -100f));
        var worm = Place<WormObstacle>(new Vector3(0f, 0f, 0f), (o, c) => o.Bind(new ObstacleRefs { Speed = 90f, ActiveRange = 10f, Center = c }));
        w.Step();
        var before = worm.center.LocalRotation;
        // The runner is 100 units away, so the range-based update does not move the worm and all
        // the motion measured comes from Active.
        worm.Active();
        Assert.True(worm.Actived);
        worm.Active(); // a second call does not start a second mover
        // 59 steps of 1.5 degrees make 88.5. The missing 1.5 comes from Active, which moves the
        // worm once straight away. Two movers would turn it about twice as far.
        w.Step(59);
        Assert.Equal(90f, MathX.Angle(before, worm.center.LocalRotation), 0.1f);
        worm.DeActive();
        var stopped = worm.center.LocalRotation;
        w.Step(10);
        Assert.Equal(stopped, worm.center.LocalRotation);
    }
}

/*
 * Checks the hint arrows and the creatures that watch the runner, inside a TestWorld advanced by
 * hand in fixed steps. The arrow tests build a row, let the runner's distance or a direct Activate
 * call start it, and read back which arrow is lit. The creature tests spawn a runner and an
 * AiManager, and the smokes and enemies get their runner through that manager. The order of
 * spawning matters: a creature that registers while the manager has no runner stays idle, so the
 * shared scene puts the runner in first.
 */
using Selvor.Content;

namespace Selvor.Tests.Obstacles;

public class HighlighterTests
{
    /// <summary>
    /// Builds a row by hand, with the arrows as children of the hint node. Bind comes before Spawn
    /// so that the component has its arrows when it starts; a count of 0 gives an empty array, not
    /// null.
    /// </summary>
    private static Highlighter Row(Vector3 at, int arrows)
    {
        var n = new Node("Hint") { Position = at };
        var h = n.AddComponent<Highlighter>();
        h.Bind(new HighlighterRefs
        {
            Arrows = Enumerable.Range(0, arrows).Select(i =>
            {
                var a = new Node("Arrow " + i);
                a.SetParent(n, false);
                return a;
            }).ToArray(),
        });
        Objects.Spawn(n);
        return h;
    }

    /// <summary>
    /// Gives the index of the lit arrow, or -1 when the row is dark. It also asserts that at most
    /// one arrow is lit, so a loop that polls it checks that rule at every step.
    /// </summary>
    private static int Lit(Highlighter h)
    {
        var lit = h.arrows.Where(a => a.ActiveSelf).ToList();
        Assert.True(lit.Count <= 1, "more than one arrow lit");
        return lit.Count == 0 ? -1 : Array.IndexOf(h.arrows, lit[0]);
    }

    [Theory]
    [InlineData(19.9f, true)]
    [InlineData(20f, false)]
    public void A_highlighter_starts_only_within_20_units(float distance, bool starts)
    {
        using var w = new TestWorld();
        ObstacleMovementTests.Runner(Vector3.Zero);
        var h = Row(new Vector3(0f, 0f, distance), 4);
        w.Step(2);
        Assert.Equal(starts, h.show);
        // Folds any lit index into 0, so the assertion asks whether some arrow is lit and does not
        // depend on which one the chase has reached.
        Assert.Equal(starts ? 0 : -1, Lit(h) == -1 ? -1 : 0);
    }

    [Theory]
    [InlineData(12f, false)]
    [InlineData(8.5f, true)]
    public void A_painted_row_lights_only_once_the_runner_is_close_to_its_first_arrow(float shortOfRow, bool starts)
    {
        using var w = new TestWorld();
        ObstacleMovementTests.Runner(Vector3.Zero);
        // Uses the prefab in place of a hand-bound row. Both distances are under the 20 units at
        // which a hand-bound row starts, so the 12 case shows that the painted row waits until the
        // runner is nearer.
        var row = ObstaclePrefabs.Arrows(4);
        row.Position = new Vector3(0f, 0f, shortOfRow);
        Objects.Spawn(row);
        var h = row.GetComponentInChildren<Highlighter>(true)!;
        w.Step(2);
        Assert.Equal(starts, h.show);
    }

    [Fact]
    public void Four_arrows_chase_every_0_07_s_and_all_go_dark_for_good_after_about_a_second()
    {
        using var w = new TestWorld();
        // No runner is spawned here, so the Activate call below is what starts the chase and its
        // time can be measured from there.
        var h = Row(new Vector3(0f, 0f, 50f), 4);
        w.Step();
        Assert.Equal(-1, Lit(h));
        double start = w.World.TimeSinceStart;
        h.Activate();
        // Activate lights the first arrow at once, so the list opens with 0 before any step. Later
        // entries are added on a change, which makes changes[i] the time at which order[i + 1]
        // appeared.
        var order = new List<int> { Lit(h) };
        var changes = new List<double>();
        while (w.World.TimeSinceStart - start < 1.3)
        {
            w.Step();
            int lit = Lit(h);
            if (lit != order[^1]) { order.Add(lit); changes.Add(w.World.TimeSinceStart - start); }
        }

        Assert.Equal(new[] { 0, 1, 2, 3, 0, 1, 2, 3 }, order.Take(8));
        // The last change is to dark, and nothing lights again in the rest of the 1.3 s.
        Assert.Equal(-1, order[^1]);
        // About 15 steps in the second; at 60 frames a second each 0.07 s wait takes five frames.
        Assert.InRange(order.Count - 2, 11, 16);
        // The precision of one decimal rounds both sides: five frames are about 0.083 s, which
        // rounds to 0.1, as does 0.07.
        Assert.Equal(0.07, changes[0], 1);
        // The last recorded change is the row going dark, so this bounds the length of the whole
        // show.
        Assert.InRange(changes[^1], 1.0, 1.1);
        Assert.True(h.deactived);

        // Coming near again does not restart it.
        h.Activate();
        w.Step(10);
        Assert.Equal(-1, Lit(h));
        Assert.False(h.show);
    }

    [Fact]
    public void Standing_near_during_the_show_does_not_restart_it()
    {
        using var w = new TestWorld();
        ObstacleMovementTests.Runner(Vector3.Zero);
        var h = Row(new Vector3(0f, 0f, 5f), 3);
        // Longer than the show of about 1.1 s, with the runner 5 units away throughout, so the row
        // has had both the time and the reason to start again.
        w.StepSeconds(1.2f);
        Assert.True(h.deactived);
        Assert.Equal(-1, Lit(h));
        w.StepSeconds(1f);
        Assert.Equal(-1, Lit(h));
    }

    [Fact]
    public void A_highlighter_with_no_arrows_does_nothing()
    {
        using var w = new TestWorld();
        ObstacleMovementTests.Runner(Vector3.Zero);
        // An empty row must end up deactivated without showing, and must log its complaint once
        // over the five steps, not once a frame.
        var h = Row(new Vector3(0f, 0f, 5f), 0);
        w.Step(5);
        Assert.False(h.show);
        Assert.True(h.deactived);
        Assert.Single(w.LogLines, l => l.Contains("has no arrows"));
    }
}

public class RoamingHazardTests
{
    /// <summary>
    /// The runner is spawned before the manager so that the manager already knows it when creatures
    /// register. In the reverse order they would stay idle, as the last test here shows.
    /// </summary>
    private static (AiManager manager, Node runner) Scene()
    {
        var runner = new Node("Runner");
        runner.AddComponent<Player>();
        Objects.Spawn(runner);
        var manager = new Node("AiManager").AddComponent<AiManager>();
        Objects.Spawn(manager.Node);
        return (manager, runner);
    }

    /// <summary>
    /// Binds a drop distance of 7 and gives the animator its controller before the node is spawned,
    /// since the tests read the "drop" parameter and the state name from it.
    /// </summary>
    private static GerenageSmoke Smoke(Vector3 at)
    {
        var n = new Node("Smoke") { Position = at };
        var s = n.AddComponent<GerenageSmoke>();
        var animator = n.AddComponent<Animator>();
        animator.Controller = GameAnimators.Load("smoke");
        s.Bind(new GerenageSmokeRefs { ActiveDistance = 7f, Animator = animator });
        Objects.Spawn(n);
        return s;
    }

    private static EnemyAi Enemy(Vector3 at, Quaternion? rotation = null)
    {
        var n = new Node("Enemy") { Position = at, Rotation = rotation ?? Quaternion.Identity };
        var e = n.AddComponent<EnemyAi>();
        Objects.Spawn(n);
        return e;
    }

    [Fact]
    public void A_smoke_thinks_from_30_but_drops_once_within_7()
    {
        using var w = new TestWorld();
        var (manager, runner) = Scene();
        // 25 lies between the two limits: within 30, so the smoke gets its player, but beyond 7,
        // so it must not drop.
        var smoke = Smoke(new Vector3(0f, 0f, 25f));
        w.Step(3);
        Assert.Same(runner, smoke.player);
        Assert.False(smoke.dropped);
        Assert.False(smoke.animator!.GetBool("drop"));

        // Leaves a gap of 6.9, just inside the drop distance of 7.
        runner.Position = new Vector3(0f, 0f, 25f - 6.9f);
        w.Step();
        Assert.True(smoke.dropped);
        Assert.True(smoke.animator.GetBool("drop"));
        // Gives the animator time to move from the drop into its "Smoking" state.
        w.Step(40);
        Assert.Equal("Smoking", smoke.animator.CurrentState.Name);

        // Away and back: no second drop.
        smoke.animator.SetBool("drop", false);
        runner.Position = new Vector3(0f, 0f, -40f);
        w.Step(3);
        // One unit from the smoke, well within 7. The flag was cleared by hand above, so a second
        // drop would show as the flag being set again.
        runner.Position = new Vector3(0f, 0f, 24f);
        w.Step(3);
        Assert.False(smoke.animator.GetBool("drop"));
        Assert.Single(manager.gerenageSmokes);
    }

    [Theory]
    [InlineData(25f, true)]
    [InlineData(29.9f, true)]
    [InlineData(30f, false)]
    public void Smoke_thinks_only_within_30_of_the_runner(float distance, bool drops)
    {
        using var w = new TestWorld();
        Scene();
        var smoke = Smoke(new Vector3(0f, 0f, distance));
        // Raising the drop distance above every tested distance leaves the 30 unit limit as the
        // thing that decides. That limit is exclusive, so exactly 30 does not drop.
        smoke.activeDistance = 40f; // it would drop at once if it thought
        w.Step(3);
        Assert.Equal(drops, smoke.dropped);
    }

    [Fact]
    public void An_enemy_above_or_tilted_ends_up_level_facing_the_runners_horizontal_direction()
    {
        using var w = new TestWorld();
        var (_, runner) = Scene();
        runner.Position = new Vector3(2f, 0f, 0f);
        var above = Enemy(new Vector3(-4f, 6f, 3f));
        var tilted = Enemy(new Vector3(5f, 0.5f, 10f), MathX.Euler(25f, 10f, -30f));
        w.Step(2);

        foreach (var e in new[] { above, tilted })
        {
            var f = e.Node.Forward;
            // The wanted direction ignores height. For the enemy at (-4, 6, 3) and the runner at
            // (2, 0, 0) it is (6, 0, -3) normalised, about (0.89, 0, -0.45).
            var want = Vector3.Normalize(new Vector3(runner.Position.X - e.Node.Position.X, 0f, runner.Position.Z - e.Node.Position.Z));
            Assert.Equal(0f, f.Y, 4);
            Assert.True(Vector3.Dot(f, want) > 0.9999f, "forward " + f + " want " + want);
            // The forward vector alone would not reveal a roll, and the tilted enemy starts with
            // one of -30 degrees, so the up vector is checked too.
            Assert.True(Vector3.Dot(e.Node.Up, Vector3.UnitY) > 0.9999f, "rolled");
        }
    }

    [Fact]
    public void A_deactivated_enemy_is_skipped_even_near_the_runner()
    {
        using var w = new TestWorld();
        var (manager, runner) = Scene();
        // Far enough away that both enemies register with the manager but keep their starting
        // heading of 90.
        runner.Position = new Vector3(0f, 0f, -100f);
        var e = Enemy(new Vector3(0f, 0f, 3f), MathX.Euler(0f, 90f, 0f));
        var child = Enemy(new Vector3(3f, 0f, 3f), MathX.Euler(0f, 90f, 0f));
        w.Step();
        Assert.Equal(2, manager.enemyAiList.Count);
        e.Node.SetActive(false);
        var holder = new Node("Holder");
        Objects.Spawn(holder);
        // The child stays active itself and is switched off through its parent, so the manager has
        // to respect the state of the whole hierarchy. Passing true keeps its world position and
        // heading.
        child.Node.SetParent(holder, true);
        holder.SetActive(false);
        runner.Position = Vector3.Zero;
        w.Step(3);
        Assert.Equal(90f, MathX.Heading(e.Node.Rotation), 1);
        Assert.Equal(90f, MathX.Heading(child.Node.Rotation), 1);

        e.Node.SetActive(true);
        w.Step();
        // One step after being switched on again, the enemy at z = 3 faces the runner at the
        // origin, which is a heading of 180. It was therefore skipped while inactive, not dropped
        // from the list.
        Assert.Equal(180f, MathX.Heading(e.Node.Rotation), 1);
    }

    [Fact]
    public void Without_a_manager_a_creature_logs_once_and_stays_idle()
    {
        using var w = new TestWorld();
        var runner = new Node("Runner");
        runner.AddComponent<Player>();
        Objects.Spawn(runner);
        var e = Enemy(new Vector3(0f, 0f, 3f), MathX.Euler(0f, 90f, 0f));
        // At 1 unit this smoke would drop at once if it had a manager, so staying undropped proves
        // that it is idle.
        var s = Smoke(new Vector3(0f, 0f, 1f));
        w.Step(5);
        Assert.Null(e.player);
        Assert.False(s.dropped);
        Assert.Single(w.LogLines, l => l.Contains("'Enemy'") && l.Contains("no AiManager"));
        Assert.Single(w.LogLines, l => l.Contains("'Smoke'") && l.Contains("no AiManager"));
    }

    [Fact]
    public void The_gameplay_scene_has_a_manager_that_knows_the_runner()
    {
        using var rig = Selvor.Tests.Runner.RunnerRig.Create();
        Assert.NotNull(AiManager.instance);
        Assert.Same(rig.Player.Node, AiManager.instance!.player);
    }

    [Fact]
    public void A_creature_registered_before_the_manager_knew_the_runner_stays_idle()
    {
        using var w = new TestWorld();
        var manager = new Node("AiManager").AddComponent<AiManager>();
        Objects.Spawn(manager.Node);
        var e = Enemy(new Vector3(0f, 0f, 3f), MathX.Euler(0f, 90f, 0f));
        // The enemy registers during this step, while the manager has no runner yet. Setting the
        // runner afterwards does not reach it, because it is not handed out again.
        w.Step();
        var runner = new Node("Runner");
        runner.AddComponent<Player>();
        Objects.Spawn(runner);
        manager.player = runner; // the manager learns of the runner only later
        w.Step(3);
        Assert.Null(e.player);
        Assert.Equal(90f, MathX.Heading(e.Node.Rotation), 1);
    }
}

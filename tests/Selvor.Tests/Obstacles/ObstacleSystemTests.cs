/*
 * Tests how a runner loses wood to obstacles and mud, and how its obstacle system keeps its lists
 * of obstacles and highlighters. The wood tests call CollideWithObstacle or CollideWithMud
 * directly on a rig from Rig, step the test world, and compare wood count, body material and
 * game-over flag with times since the hit. The mud game-over test lets a runner reach a real
 * volume instead. The last two tests spawn and destroy nodes and switch the runner off and on,
 * reading listener counts from static members of Obstacle and Highlighter.
 */
using Selvor.Tests.Collecting;
using Selvor.Tests.Runner;

namespace Selvor.Tests.Obstacles;

public class ObstacleSystemTests
{
    private static readonly Material Own = new("Shirt", Color.Rgb(200, 50, 40));
    private static readonly Material Flash = new("Flash", Color.White);

    /// <summary>The wood rig with the obstacle system on the runner, a body renderer and its flash material.</summary>
    private static (WoodRig rig, ObstacleSystem sys, MeshRenderer body) Rig(TestWorld w, int woods)
    {
        // Both locals are assigned inside the tune callback, so WoodRig.Build has to run that
        // callback before it returns; otherwise Init below would be called on null.
        ObstacleSystem sys = null!;
        MeshRenderer body = null!;
        var rig = WoodRig.Build(tune: r =>
        {
            sys = r.Root.AddComponent<ObstacleSystem>();
            var b = new Node("Body");
            b.SetParent(r.Root, false);
            body = b.AddComponent<MeshRenderer>();
            // Own is the material the body must return to after a flash, so it is in place before
            // Bind hands the renderer to the system.
            body.SharedMaterial = Own;
            sys.Bind(new ObstacleSystemRefs { PlayerRenderer = body, Highlightmat = new[] { Flash } });
        });
        // Init needs the finished rig's player, stack, bag and cues, so it comes after Build. One
        // frame then passes before the woods are stacked, and callers receive a rig that already
        // carries them.
        sys.Init(rig.Player, rig.Gm, rig.Stack, rig.Bag, rig.Cues_);
        w.Step();
        rig.StackWoods(w, woods);
        return (rig, sys, body);
    }

    /// <summary>
    /// Looks at the first material slot only, and compares it with the very Flash material given to
    /// Bind.
    /// </summary>
    private static bool Flashing(MeshRenderer body) => body.SharedMaterials[0] == Flash;

    /// <summary>Steps frame by frame for <paramref name="seconds"/>, noting the time since the start of every change of a reading.</summary>
    private static List<(float at, T value)> Timeline<T>(TestWorld w, float seconds, Func<T> read)
    {
        double start = w.World.TimeSinceStart;
        // The first entry is the reading before any step, at time 0. A state that began inside the
        // preceding call is therefore caught as the starting value.
        var changes = new List<(float, T)> { (0f, read()) };
        while (w.World.TimeSinceStart - start < seconds)
        {
            w.Step();
            var v = read();
            // Only a value that differs from the last noted one is added, so a flash that goes on
            // and then off yields two entries: true at 0 and false at the frame where it ended.
            if (!EqualityComparer<T>.Default.Equals(v, changes[^1].Item2)) changes.Add(((float)(w.World.TimeSinceStart - start), v));
        }
        return changes;
    }

    [Fact]
    public void Three_woods_and_a_hit_go_at_0_0_1_and_0_2_the_level_fails_at_0_3_and_the_body_flashes_twice()
    {
        using var w = new TestWorld();
        var (rig, sys, body) = Rig(w, 3);
        // The last entry of collected is the top wood. It is fetched before the hit, because
        // afterwards the list ends with another one.
        var top = rig.Stack.collected[^1];
        float gauge = rig.Gauge.Amount;

        var woods = new List<(float, int)>();
        var flashes = new List<(float, bool)>();
        var failed = new List<(float, bool)>();
        // The clock is read just before the hit, so all times below count from the hit and not
        // from the start of the world.
        double start = w.World.TimeSinceStart;
        sys.CollideWithObstacle();
        // The first wood goes within the call.
        Assert.Equal(2, rig.Stack.TotalWoods);
        Assert.False(top.ActiveSelf);
        Assert.True(sys.advance);
        Assert.True(Flashing(body));
        // 0.7 seconds runs well past the expected failure at 0.3, so a late extra flash or a
        // second change of the game-over flag would show up as another entry.
        while (w.World.TimeSinceStart - start < 0.7)
        {
            w.Step();
            float t = (float)(w.World.TimeSinceStart - start);
            // An empty list takes the first reading whatever it is. Each list thus opens with the
            // state after the first frame (2 woods, flashing, not failed), and index 1 is the
            // first real change.
            if (woods.Count == 0 || woods[^1].Item2 != rig.Stack.TotalWoods) woods.Add((t, rig.Stack.TotalWoods));
            if (flashes.Count == 0 || flashes[^1].Item2 != Flashing(body)) flashes.Add((t, Flashing(body)));
            if (failed.Count == 0 || failed[^1].Item2 != rig.Gm.GameOver) failed.Add((t, rig.Gm.GameOver));
        }

        // Readings are taken after each frame: a change at t shows in the first frame at or past t.
        Assert.Equal(new[] { 2, 1, 0 }, woods.Select(x => x.Item2));
        // Precision 1 compares after rounding to one decimal: a change seen a frame late, at about
        // 0.117, still counts as 0.1.
        Assert.Equal(0.1f, woods[1].Item1, 1);
        Assert.Equal(0.2f, woods[2].Item1, 1);
        Assert.Equal(new[] { false, true }, failed.Select(x => x.Item2));
        // The failure time gets a tighter window than the rounded checks: from 0.29 to 0.32, about
        // two frames wide.
        Assert.InRange(failed[1].Item1, 0.29f, 0.32f);
        Assert.Equal(new[] { true, false, true, false }, flashes.Select(x => x.Item2));
        Assert.Equal(0.1f, flashes[1].Item1, 1);
        Assert.Equal(0.2f, flashes[2].Item1, 1);
        Assert.Equal(0.3f, flashes[3].Item1, 1);
        // After the flashes the slot holds the system's own mat entry. The next line checks only
        // that entry's colour against Own, not that it is the same object.
        Assert.Same(sys.mat[0], body.SharedMaterials[0]);
        Assert.Equal(Own.Color, sys.mat[0].Color);
        Assert.False(sys.advance);
        Assert.Equal(0, rig.Bag.woodsCollected);
        // Losing woods to an obstacle must leave the gauge where it stood before the hit.
        Assert.Equal(gauge, rig.Gauge.Amount);
        Assert.Equal(1, sys.Hits);
    }

    [Fact]
    public void A_second_hit_within_half_a_second_does_nothing_one_after_it_takes_again()
    {
        using var w = new TestWorld();
        var (rig, sys, _) = Rig(w, 12);
        sys.CollideWithObstacle();
        w.StepSeconds(0.3f);
        // This hit comes 0.3 seconds after the first and must be ignored. The third, at about 0.6,
        // is past the half second and counts.
        sys.CollideWithObstacle();
        w.StepSeconds(0.3f);
        // One hit takes five woods when there are enough: 12 - 5 = 7. Had the ignored hit counted,
        // more would be gone and Hits would be 2.
        Assert.Equal(7, rig.Stack.TotalWoods);
        Assert.Equal(1, sys.Hits);

        sys.CollideWithObstacle();
        w.StepSeconds(0.6f);
        // 7 - 5 = 2. Woods remain after the second hit, so the run goes on.
        Assert.Equal(2, rig.Stack.TotalWoods);
        Assert.Equal(2, sys.Hits);
        Assert.False(rig.Gm.GameOver);
    }

    [Fact]
    public void Each_mud_contact_takes_exactly_the_top_wood_flashes_once_and_leaves_the_gauge()
    {
        using var w = new TestWorld();
        var (rig, sys, body) = Rig(w, 4);
        float gauge = rig.Gauge.Amount;
        var top = rig.Stack.collected[^1];

        sys.CollideWithMud();
        // Read with no step in between: the wood, its node and the bag's count must all change
        // within the call itself.
        Assert.Equal(3, rig.Stack.TotalWoods);
        Assert.False(top.ActiveSelf);
        Assert.Equal(3, rig.Bag.woodsCollected);
        var flashes = Timeline(w, 0.5f, () => Flashing(body));
        // The flash is already on when Timeline takes its reading at time 0, so one flash is
        // exactly two entries. A second flash would add more.
        Assert.Equal(new[] { true, false }, flashes.Select(x => x.value));
        Assert.Equal(0.1f, flashes[1].at, 1);

        sys.CollideWithMud();
        w.StepSeconds(0.5f);
        Assert.Equal(2, rig.Stack.TotalWoods);
        Assert.Equal(gauge, rig.Gauge.Amount);
        Assert.Equal(2, sys.MudContacts);
        Assert.False(rig.Gm.GameOver);
    }

    [Fact]
    public void Mud_with_no_wood_left_ends_the_run_through_the_runners_game_over_once()
    {
        using var rig = RunnerRig.Create(new StageShape(8));
        var w = rig.W;
        rig.Volume("Mud", new Vector3(0f, 0.5f, 14f), new Vector3(8f, 1f, 3f));
        rig.Start();
        var sys = rig.Player.obstacleSystem;
        // StepUntil ends on the first frame in which a contact is counted. The checks below run
        // without another step, so they see the state of that very frame.
        Assert.True(w.StepUntil(() => sys.MudContacts > 0, 6f), "the runner never reached the mud");

        // In the frame of the contact, not only once the animation has caught up.

        Assert.Equal(PlayState.GameOver, rig.Player.pState);
        Assert.True(rig.Gm.GameOver);
        Assert.False(rig.Player.animator.GetBool("Runnung"));
        Assert.True(rig.Player.itemCollector.gameOver);
        // The runner stops where it failed.
        float z = rig.Player.Node.Position.Z;
        w.StepSeconds(1f);
        Assert.Equal(z, rig.Player.Node.Position.Z, 2);
    }

    [Fact]
    public void Announced_obstacles_and_highlighters_are_listed_and_a_destroyed_one_is_skipped()
    {
        using var w = new TestWorld();
        var runner = ObstacleMovementTests.Runner(Vector3.Zero);
        var a = new Node("A") { Position = new Vector3(0f, 0f, 3f) };
        var ca = new Node("C"); ca.SetParent(a, false);
        var wa = a.AddComponent<WormObstacle>();
        // The obstacle gets its child node as centre and its ranges before it is spawned, so it is
        // fully bound when the world first runs it.
        wa.Bind(new ObstacleRefs { Speed = 90f, ActiveRange = 10f, Center = ca });
        var h = new Node("H").AddComponent<Highlighter>();
        Objects.Spawn(a);
        Objects.Spawn(h.Node);
        w.Step();
        // Compares the whole list, so an obstacle listed twice would fail here as well as a
        // missing one.
        Assert.Equal(new Obstacle[] { wa }, runner.allObstacles);
        Assert.Equal(new[] { h }, runner.allHighlighters);
        Objects.Destroy(a);
        Objects.Destroy(h.Node);
        w.Step(3); // no fault on the dead entries
        // The destroyed obstacle stays in the list. Code that walks allObstacles has to skip dead
        // entries, because nothing removes them here.
        Assert.Single(runner.allObstacles);

        // A system switched off no longer listens.
        runner.Node.SetActive(false);
        // The count belongs to the type and not to this runner, so zero requires that no other
        // system is still subscribed.
        Assert.Equal(0, Obstacle.AddObstacle.Count);
        Assert.Equal(0, Highlighter.AddHighlighter.Count);
    }

    [Fact]
    public void A_system_switched_off_and_on_again_hears_each_announcement_once()
    {
        using var w = new TestWorld();
        var runner = ObstacleMovementTests.Runner(Vector3.Zero);
        runner.Node.SetActive(false);
        runner.Node.SetActive(true);
        // One listener after off and on means that switching off took the old subscription away.
        // Without that the count would be 2.
        Assert.Equal(1, Obstacle.AddObstacle.Count);
        Assert.Equal(1, Highlighter.AddHighlighter.Count);

        var a = new Node("A");
        var c = new Node("C"); c.SetParent(a, false);
        a.AddComponent<WormObstacle>().Bind(new ObstacleRefs { Speed = 1f, ActiveRange = 10f, Center = c });
        Objects.Spawn(a);
        w.Step();
        Assert.Single(runner.allObstacles);
    }
}

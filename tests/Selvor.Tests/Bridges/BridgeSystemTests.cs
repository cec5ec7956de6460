/*
 * Tests how the bridge layer spends stacked woods as planks while the runner is over a hole, what
 * happens when they run out, and how the final bridge sets its fort pieces. A test builds a rig
 * with Ready, adds holes with NewHole and steps once more, then raises the static PlayerCollider
 * events itself instead of running into a hole. From there it only steps the world and watches the
 * stack, the bag, the hole's count and the player's state change.
 */
using Selvor.Tests.Collecting;

namespace Selvor.Tests.Bridges;

public class BridgeSystemTests
{
    /// <summary>
    /// Builds a bare hole by hand, bound before it is spawned. The label sits under the root and
    /// the root under the hole, so hiding the root hides the number too but leaves the hole's own
    /// node active.
    /// </summary>
    private static HoleScript NewHole(int lenght = 12)
    {
        var n = new Node("Hole");
        var root = new Node("Root");
        root.SetParent(n, false);
        var hole = n.AddComponent<HoleScript>();
        var label = new Node("Number");
        label.SetParent(root, false);
        hole.Bind(new HoleScriptRefs { Root = root, Lenght = lenght, NumberText = label.AddComponent<TextLabel>() });
        Objects.Spawn(n);
        return hole;
    }

    /// <summary>
    /// The step comes before the stacking because the stack lays out its anchors as the level
    /// starts, and the woods need those to land on.
    /// </summary>
    private static WoodRig Ready(TestWorld w, int woods)
    {
        var rig = WoodRig.Build();
        w.Step();
        rig.StackWoods(w, woods);
        return rig;
    }

    /// <summary>
    /// Raises the event the layer listens to, with true for being over a hole and the list of holes
    /// the runner is over.
    /// </summary>
    private static void Enter(params HoleScript[] holes) =>
        PlayerCollider.ChangeHoleState.Raise(true, new List<HoleScript?>(holes));

    [Fact]
    public void Over_a_hole_ten_woods_leave_one_per_tick_count_the_hole_down_and_land_as_planks()
    {
        using var w = new TestWorld();
        var rig = Ready(w, 10);
        var hole = NewHole(12);
        w.Step();
        Assert.Equal(10, rig.Bag.woodsCollected);

        Enter(hole);
        var taken = new List<double>();
        var landed = new List<double>();
        int stack = 10, bag = 10;
        // The limit of 3 s ends the loop for a runner that never falls, so the checks below fail
        // instead of the test hanging.
        while (w.World.TimeSinceStart < 3.0 && rig.Player.pState != PlayState.FallingToGameOver)
        {
            w.Step();
            // A drop in the count is noted once per frame however large it is, so two woods taken
            // in the same frame would give one entry and fail the count of ten.
            if (rig.Stack.TotalWoods < stack) { taken.Add(w.World.TimeSinceStart); stack = rig.Stack.TotalWoods; }
            if (rig.Bag.woodsCollected < bag) { landed.Add(w.World.TimeSinceStart); bag = rig.Bag.woodsCollected; }
        }

        Assert.Equal(10, taken.Count);
        Assert.Equal(10, landed.Count);
        // Each of the ten planks took one off the hole's number: 12 - 10 = 2.
        Assert.Equal(2, hole.Lenght);
        // One tick per buildDelay, resumed on the first frame after it: never sooner, never a frame late.
        for (int i = 1; i < taken.Count; i++)
            Assert.InRange(taken[i] - taken[i - 1], 0.04 - 1e-4, 0.04 + TestWorld.Dt + 1e-4);
        // Each plank's flight takes a fifth of a second before the bag counts it gone.
        for (int i = 0; i < 10; i++) Assert.InRange(landed[i] - taken[i], 0.18, 0.22);
        // Out of wood: one jump, then the fall 0.4 s later since the runner is still over the hole.
        Assert.Equal(PlayState.FallingToGameOver, rig.Player.pState);
    }

    [Fact]
    public void A_plank_lands_where_the_layer_was_when_it_left_the_stack_flat_and_loose()
    {
        using var w = new TestWorld();
        var rig = Ready(w, 1);
        var plank = rig.Stack.collected[0];
        var hole = NewHole();
        w.Step();
        Enter(hole);
        Assert.True(w.StepUntil(() => rig.Stack.TotalWoods == 0, 0.2f));
        // Read in the frame the wood left the stack and before the runner is moved on, so a plank
        // that aimed at the layer's later place would miss this point.
        var end = rig.Bridge.Node.Position;
        rig.Root.Position += new Vector3(0f, 0f, 1f); // the runner runs on meanwhile
        w.StepSeconds(0.3f);

        Assert.Null(plank.Parent);
        Assert.True(Vector3.Distance(end, plank.Position) < 1e-3f, $"{end} vs {plank.Position}");
        Assert.Equal(new Vector3(0.2f, 1.1f, 0.56f), plank.LocalScale);
        Assert.True(plank.ActiveSelf);
    }

    [Fact]
    public void A_plank_swings_up_and_forward_on_its_way_and_loses_the_swing_as_it_lands()
    {
        using var w = new TestWorld();
        var rig = Ready(w, 1);
        // With the rig turned by a quarter, a forward swing fixed to a world axis would not match
        // the one computed from the layer's own Forward.
        rig.Root.Rotation = MathX.Yaw(90f);
        var plank = rig.Stack.collected[0];
        var hole = NewHole();
        w.Step();
        var start = plank.Position;
        var end = rig.Bridge.Node.Position;
        var forward = rig.Bridge.Node.Forward;
        Enter(hole);
        // Taken on the next tick; then its own steps at 1/60 × 5 each: half way after six.
        Assert.True(w.StepUntil(() => rig.Stack.TotalWoods == 0, 0.2f));
        // The frame that took the wood already made the first of the six steps, so five more bring
        // the flight to 6 × 5 / 60 = 0.5.
        w.Step(5);

        var swing = Vector3.UnitY * rig.Bridge.curve.Evaluate(0.5f) + forward * rig.Bridge.curveForward.Evaluate(0.5f);
        Assert.True(Vector3.Distance(start + (end - start) * 0.5f + swing, plank.Position) < 1e-3f, $"{plank.Position}");
        Assert.True(rig.Bridge.curve.Evaluate(0.5f) > 0f && rig.Bridge.curveForward.Evaluate(0.5f) > 0f);
        // Half way the plank must still be clearly off its landing point, otherwise the last check
        // would also pass for a plank that had jumped there at once.
        Assert.True(Vector3.Distance(end, plank.Position) > 0.3f);
        w.StepSeconds(0.2f);
        Assert.True(Vector3.Distance(end, plank.Position) < 1e-3f);
    }

    [Fact]
    public void The_layer_hears_the_hole_lists_only_while_enabled()
    {
        using var w = new TestWorld();
        var rig = Ready(w, 3);
        var hole = NewHole();
        w.Step();
        // With the layer enabled the event hides the hole's root. This shows that it gets through,
        // which gives meaning to the silence checked after the layer is switched off.
        PlayerCollider.EnterHoleEnd.Raise(hole);
        Assert.False(hole.root!.ActiveSelf);

        var next = NewHole();
        w.Step();
        rig.Bridge.Node.SetActive(false);
        // No step lies between switching the layer off and raising the events, so it must stop
        // listening within SetActive itself and not a frame later.
        Enter(next);
        PlayerCollider.EnterHoleEnd.Raise(next);
        Assert.False(rig.Bridge.haveToSpawn);
        Assert.True(next.root!.ActiveSelf);
        Assert.Equal(3, rig.Stack.TotalWoods);
    }

    [Fact]
    public void Over_two_overlapping_holes_every_plank_counts_both_down()
    {
        using var w = new TestWorld();
        var rig = Ready(w, 5);
        var a = NewHole(12);
        var b = NewHole(8);
        w.Step();
        PlayerCollider.ChangeHoleState.Raise(true, new List<HoleScript?> { a, null, b });
        w.StepSeconds(0.5f);
        // Five planks each count against both holes: 12 - 5 = 7 and 8 - 5 = 3. The null between
        // them in the list must be passed over without ending the walk to the second hole.
        Assert.Equal(7, a.Lenght);
        Assert.Equal(3, b.Lenght);
    }

    [Theory]
    [InlineData("stay", true)]
    [InlineData("leave", false)]
    [InlineData("ledge", false)]
    public void Out_of_wood_the_runner_jumps_once_and_falls_only_if_still_over_the_hole(string after, bool falls)
    {
        using var w = new TestWorld();
        var rig = Ready(w, 0);
        var hole = NewHole();
        w.Step();
        Enter(hole);
        int jumps = 0;
        // Six frames are about 0.1 s, well before the fall is decided at 0.4 s, so leaving or
        // reaching the ledge still comes in time. The cue is taken in every frame, so a second
        // jump would be counted.
        for (int i = 0; i < 6; i++) { w.Step(); if (rig.TakeCue("Jump")) jumps++; }
        if (after == "leave") PlayerCollider.ChangeHoleState.Raise(false, new List<HoleScript?>());
        if (after == "ledge") rig.Bridge.EndHoleAfterLedge();
        float until = 1f;
        while (until > 0f) { w.Step(); until -= TestWorld.Dt; if (rig.TakeCue("Jump")) jumps++; }

        Assert.Equal(1, jumps);
        // By the end of the extra second the fall may already have turned into GameOver, so both
        // states count as having fallen.
        if (falls) Assert.Contains(rig.Player.pState, new[] { PlayState.FallingToGameOver, PlayState.GameOver });
        else Assert.Equal(PlayState.Intro, rig.Player.pState);
        // Made it across: the landing cue instead of the fall.
        Assert.Equal(!falls, rig.TakeCue("Fall"));
        // Without wood no plank was laid, so the hole's number has not moved.
        Assert.Equal(12, hole.Lenght);
    }

    [Fact]
    public void Leaving_one_hole_and_entering_the_next_allows_a_new_jump()
    {
        using var w = new TestWorld();
        var rig = Ready(w, 0);
        w.Step();
        Enter(NewHole());
        w.Step(3);
        // Taking the cue clears it, so the same check at the end can be met only by a second jump.
        Assert.True(rig.TakeCue("Jump"));
        PlayerCollider.ChangeHoleState.Raise(false, new List<HoleScript?>());
        // Half a second carries the test past the 0.4 s after which the fall is decided, so the
        // first hole is settled before the next one is entered.
        w.StepSeconds(0.5f);
        Enter(NewHole());
        w.StepSeconds(0.2f);
        Assert.True(rig.TakeCue("Jump"));
    }

    [Fact]
    public void With_the_gauge_empty_no_wood_leaves_the_stack_and_the_runner_jumps()
    {
        using var w = new TestWorld();
        var rig = Ready(w, 2);
        // Emptied after the stacking, because collecting wood fills the gauge.
        rig.Gauge.SetAmount(0f);
        var hole = NewHole();
        w.Step();
        Enter(hole);
        w.StepSeconds(0.3f);

        // The woods stay stacked, on their anchors and counted, for whatever comes after the hole.
        Assert.Equal(2, rig.Stack.TotalWoods);
        Assert.Same(rig.Stack.dots[1], rig.Stack.collected[1].Parent);
        Assert.Equal(2, rig.Bag.woodsCollected);
        Assert.Equal(12, hole.Lenght);
        Assert.True(rig.TakeCue("Jump"));
    }

    // Forts made ahead for 0, 5 and 12 planks: none, one (the second is copied when laid), three.
    [Theory]
    [InlineData(0, 0)]
    [InlineData(5, 0)]
    [InlineData(12, 1)]
    public void The_final_bridge_sets_a_fort_piece_with_every_fifth_plank_facing_the_runners_way(int readyFor, int leftReady)
    {
        using var w = new TestWorld();
        var rig = Ready(w, 12);
        rig.Bridge.ReadyForts(readyFor);
        // Made ahead, they wait outside the scene.
        Assert.Empty(Objects.FindAll<FortBuilder>());
        rig.Root.Rotation = MathX.Yaw(90f);
        w.Step();
        rig.Bridge.FinalBridge();
        var forts = new List<(int planks, Node fort)>();
        while (rig.Stack.TotalWoods > 0)
        {
            w.Step();
            // A laid fort has no parent. Each node is noted once, in the frame it first appears,
            // with the planks used by then: 7 woods left means 12 - 7 = 5.
            foreach (var f in Objects.FindAll<FortBuilder>())
                if (f.Node.Parent == null && forts.All(x => x.fort != f.Node)) forts.Add((12 - rig.Stack.TotalWoods, f.Node));
        }
        Assert.Equal(new[] { 5, 10 }, forts.Select(f => f.planks));
        Assert.All(forts, f => Assert.Equal(90f, MathX.Heading(f.fort.Rotation), 2));
        Assert.Equal(2, rig.Bridge.fort);
        // Two forts are laid in each case. Three made ahead leave 3 - 2 = 1, a single one is used
        // up by the first, and with none ready both are made on the spot.
        Assert.Equal(leftReady, rig.Bridge.FortsReady);
        // Two seconds is ample for the last fort, which needs 0.2 s to fly in and then four gaps
        // of about 0.07 s to finish blinking.
        for (int i = 0; i < 120; i++) w.Step();
        // Each laid fort built itself: its pieces flew home and wear their own material again.
        Assert.All(forts, f => Assert.All(f.fort.GetComponent<FortBuilder>()!.parts, p => Assert.NotSame(p.secondaryMat, p.myRenderer!.SharedMaterial)));
    }
}

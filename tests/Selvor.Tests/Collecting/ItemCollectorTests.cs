/*
 * Tests the stack of carried woods: laying out its anchors, flying items in, handing woods out and
 * dropping them all. Most tests build a WoodRig, step once so that the anchors start to appear,
 * call Collect and then step until the flights end. A wood joins the collected list and the bag's
 * count only when it lands, taking the anchor with the same index and a name to match.
 * DropAllItems is final: later calls to Collect do nothing, and a wood still in the air is let go
 * when it lands.
 */
namespace Selvor.Tests.Collecting;

public class ItemCollectorTests
{
    private static readonly Vector3 Spot = new(1f, 1f, 5f);

    /// <summary>
    /// Compares by distance, so eps is the radius of the allowed error and not a limit on each
    /// axis.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float eps = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void Grid_is_laid_out_as_the_level_starts_rising_from_the_bag_and_running_back()
    {
        using var w = new TestWorld();
        // Here periud is the number of rows in a column: place i is in column i / 20 and row i %
        // 20, and 100 columns make 2000 anchors. A row is 0.12 higher than the last and a column
        // 0.12 further back, so place 25 lies 5 × 0.12 = 0.6 up and 0.12 back.
        var rig = WoodRig.Build(periud: 20);
        var bag = rig.Bag.BagPosition;
        w.Step();

        // The runner moves while the anchors are still being made: the late ones keep the start's layout.
        rig.Root.Position += new Vector3(3f, 0f, 10f);
        w.Step(20);
        Assert.Equal(2000, rig.Stack.dots.Count);
        Assert.Equal("0) dot", rig.Stack.dots[0].Name);
        Assert.Equal("1999) dot", rig.Stack.dots[1999].Name);
        // Anchor 25: column 1, row 5; anchor 1999: column 99, row 19.
        AssertNear(bag + new Vector3(3f, 0.6f, 9.88f), rig.Stack.dots[25].Position);
        AssertNear(bag + new Vector3(3f, 2.28f, 10f - 11.88f), rig.Stack.dots[1999].Position);
        Assert.All(rig.Stack.dots, d => Assert.Same(rig.Stack.Node, d.Parent));

        // The grid moves with the runner and is never rebuilt.
        rig.Root.Position += new Vector3(1f, 0f, 1f);
        w.Step(3);
        Assert.Equal(2000, rig.Stack.dots.Count);
        AssertNear(bag + new Vector3(4f, 0.6f, 10.88f), rig.Stack.dots[25].Position);
    }

    [Fact]
    public void A_stack_place_the_grid_has_not_reached_yet_gets_its_anchor_at_once()
    {
        using var w = new TestWorld();
        var rig = WoodRig.Build(periud: 20);
        var bag = rig.Bag.BagPosition;
        w.Step();
        // Makes sure that the grid is still unfinished after one step; with all anchors present
        // the test would prove nothing.
        Assert.True(rig.Stack.dots.Count < 2000);
        // The list is filled directly, without flights, so that the next free place is 1990 while
        // the grid is still far from it.
        for (int i = 0; i < 1990; i++) rig.Stack.collected.Add(new Node("Wood"));

        // Place 1990: column 99, row 10.
        AssertNear(bag + new Vector3(0f, 1.2f, -11.88f), rig.Stack.NextItemPose());
        // For this index to exist the anchors before it must have been made too, so the list keeps
        // its order and an anchor's index stays equal to its place.
        Assert.Equal("1990) dot", rig.Stack.dots[1990].Name);
    }

    [Theory]
    [InlineData(CollectingKind.Wood)]
    [InlineData(CollectingKind.BigTree)]
    public void A_wood_flies_to_anchor_zero_and_later_woods_take_the_bottom_items_scale(CollectingKind kind)
    {
        using var w = new TestWorld();
        var rig = WoodRig.Build();
        w.Step();
        var first = WoodRig.LooseWood(Spot);
        // Read before the flight, which shrinks the item to three quarters of this size.
        var startScale = first.LocalScale;
        rig.Stack.Collect(first, kind, 1);
        // The flight starts within the call.
        Assert.NotEqual(Spot, first.Position);
        w.StepSeconds(0.4f);

        Assert.Equal("0) Wood", first.Name);
        Assert.Same(rig.Stack.dots[0], first.Parent);
        AssertNear(Vector3.Zero, first.LocalPosition);
        AssertNear(startScale * 0.75f, first.LocalScale);
        Assert.True(MathX.Angle(MathX.Euler(0f, 0f, 90f), first.LocalRotation) < 0.1f);
        Assert.Equal(1, rig.Bag.woodsCollected);
        // One wood adds a quarter to the gauge, so four would fill it to 1.
        Assert.Equal(0.25f, rig.Gauge.Amount);

        // A bigger log still sits on the stack at the bottom item's size.
        var second = WoodRig.LooseWood(Spot);
        // At twice the size, three quarters of its own scale would be 1.5 times the loose wood's.
        // Ending equal to the first wood shows that the size is taken from the bottom item.
        second.LocalScale *= 2f;
        rig.Stack.Collect(second, kind, 1);
        w.StepSeconds(0.4f);
        Assert.Equal("1) Wood", second.Name);
        Assert.Same(rig.Stack.dots[1], second.Parent);
        AssertNear(first.LocalScale, second.LocalScale);
        Assert.Equal(new[] { first, second }, rig.Stack.collected);
    }

    [Fact]
    public void Collecting_three_flies_the_item_at_once_and_two_copies_later_each_taking_a_fifth_of_a_second()
    {
        using var w = new TestWorld();
        var rig = WoodRig.Build();
        w.Step();
        var item = WoodRig.LooseWood(Spot);
        rig.Stack.Collect(item, CollectingKind.Wood, 3);

        // The copies are made at once where the item is and wait there for their turn.
        var copies = Objects.FindAll<MeshRenderer>().Select(r => r.Node).Where(n => n.Name == "Wood" && n != item).ToList();
        Assert.Equal(2, copies.Count);
        Assert.All(copies, c => AssertNear(item.Position, c.Position));
        w.Step(2);
        Assert.All(copies, c => AssertNear(copies[0].Position, c.Position));

        // With the two frames before it this makes about 0.15 s, short of the 0.2 s a flight
        // takes, so nothing has landed yet.
        w.StepSeconds(0.12f);
        Assert.Equal(0, rig.Stack.TotalWoods);
        // The total is now about 0.21 s: the item itself has landed, while the copies, which set
        // off later, are still on their way.
        w.StepSeconds(0.06f);
        Assert.Equal(1, rig.Stack.TotalWoods);
        Assert.Same(item, rig.Stack.collected[0]);
        w.StepSeconds(0.2f);
        // Each joins when its own flight ends: the item, then the copies in their turn.
        Assert.Equal(new[] { item, copies[0], copies[1] }, rig.Stack.collected);
        Assert.Equal(3, rig.Bag.woodsCollected);
        // The gauge counts the copies like the item itself: 3 × 0.25 = 0.75.
        Assert.Equal(0.75f, rig.Gauge.Amount);
    }

    [Fact]
    public void A_wood_flight_lobs_over_the_straight_path_shrinking_and_turning_on_the_way()
    {
        using var w = new TestWorld();
        var rig = WoodRig.Build();
        w.Step();
        var item = WoodRig.LooseWood(Spot);
        var startScale = item.LocalScale;
        var startRotation = item.Rotation;
        // The runner stands still in this test, so the anchor's place read here is still the
        // target half way through the flight.
        var target = rig.Stack.dots[0].Position;
        rig.Stack.Collect(item, CollectingKind.Wood, 1);
        // One step within the call and five frames: half way, t = 6 × (1/60) × 5.
        w.Step(5);

        AssertNear(Spot + (target - Spot) * 0.5f + new Vector3(0f, rig.Stack.yCurve.Evaluate(0.5f), 0f), item.Position);
        Assert.True(rig.Stack.yCurve.Evaluate(0.5f) > 0.5f, "the authored arc lifts the item clear of the runner");
        // Half way between full size and three quarters of it: 1 - 0.25 × 0.5 = 0.875.
        AssertNear(startScale * 0.875f, item.LocalScale);
        Assert.True(MathX.Angle(MathX.Slerp(startRotation, MathX.Euler(0f, 0f, 90f), 0.5f), item.Rotation) < 0.1f);
        Assert.Equal(0, rig.Stack.TotalWoods);
    }

    [Fact]
    public void The_stack_takes_items_in_the_order_their_flights_end_not_the_order_they_were_collected()
    {
        using var w = new TestWorld();
        var rig = WoodRig.Build();
        w.Step();
        var three = WoodRig.LooseWood(Spot);
        rig.Stack.Collect(three, CollectingKind.Wood, 3);
        // Searched before the single wood is made, so that one cannot slip in among the copies.
        var copies = Objects.FindAll<MeshRenderer>().Select(r => r.Node).Where(n => n.Name == "Wood" && n != three).ToList();
        // Collected after the three but flown at once: it lands before the delayed copies.
        var single = WoodRig.LooseWood(Spot + new Vector3(-2f, 0f, 0f));
        rig.Stack.Collect(single, CollectingKind.Wood, 1);
        w.StepSeconds(0.5f);

        var order = new[] { three, single, copies[0], copies[1] };
        Assert.Equal(order, rig.Stack.collected);
        for (int i = 0; i < order.Length; i++)
        {
            // Names and anchors are given on landing as well, so they must follow the order of the
            // list and not that of the calls.
            Assert.Equal(i + ") Wood", order[i].Name);
            Assert.Same(rig.Stack.dots[i], order[i].Parent);
        }
    }

    /// <summary>
    /// The first two cases have no positive count; the third has a valid one but comes after the
    /// drop, so each condition is tested on its own.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(-2, false)]
    [InlineData(1, true)]
    public void Nothing_is_collected_with_no_count_or_after_the_drop(int count, bool dropFirst)
    {
        using var w = new TestWorld();
        var rig = WoodRig.Build();
        w.Step();
        // The stack is still empty here, yet the drop must end collecting all the same.
        if (dropFirst) rig.Stack.DropAllItems();
        var item = WoodRig.LooseWood(Spot);
        rig.Stack.Collect(item, CollectingKind.Wood, count);
        w.StepSeconds(0.5f);

        AssertNear(Spot, item.Position);
        Assert.True(item.ActiveSelf);
        Assert.Equal(0, rig.Stack.TotalWoods);
        Assert.Equal(0, rig.Bag.woodsCollected);
    }

    [Fact]
    public void A_jewel_vanishes_into_the_bag_without_touching_stack_or_gauge()
    {
        using var w = new TestWorld();
        var rig = WoodRig.Build();
        w.Step();
        var jewel = Objects.NewNode("Jewel");
        jewel.Position = Spot;
        rig.Stack.Collect(jewel, CollectingKind.Jewel, 1);
        w.StepSeconds(0.4f);

        Assert.False(jewel.ActiveSelf);
        AssertNear(rig.Bag.BagPosition, jewel.Position);
        // The bag counts the jewel although it never joins the stack, so woodsCollected and
        // TotalWoods can differ.
        Assert.Equal(1, rig.Bag.woodsCollected);
        Assert.Equal(0, rig.Stack.TotalWoods);
        Assert.Equal(0f, rig.Gauge.Amount);
    }

    [Fact]
    public void Woods_are_taken_from_the_top_and_machines_hide_what_they_take()
    {
        using var w = new TestWorld();
        var rig = WoodRig.Build();
        w.Step();
        rig.StackWoods(w, 3);
        var (a, b, c) = (rig.Stack.collected[0], rig.Stack.collected[1], rig.Stack.collected[2]);

        // GetWood only takes the wood off the list. It stays visible and on its anchor, as the
        // next two checks show, and moving it is left to the caller. UseWoodsForMachine hides the
        // wood it takes.
        Assert.Same(c, rig.Stack.GetWood());
        Assert.True(c.ActiveSelf);
        Assert.Same(rig.Stack.dots[2], c.Parent);
        Assert.True(rig.Stack.UseWoodsForMachine());
        Assert.False(b.ActiveSelf);
        Assert.Same(a, rig.Stack.GetWood());
        // All three woods are gone, and an empty stack answers with null or false instead of
        // throwing.
        Assert.Null(rig.Stack.GetWood());
        Assert.False(rig.Stack.UseWoodsForMachine());
        Assert.Equal(0, rig.Stack.TotalWoods);
    }

    [Fact]
    public void More_woods_than_anchors_wait_at_anchor_zero_on_the_bag_holder()
    {
        using var w = new TestWorld();
        // With one row per column there are 100 anchors, indices 0 to 99, so of the 101 woods only
        // the last, at index 100, finds no anchor of its own.
        var rig = WoodRig.Build(periud: 1);
        w.Step();
        rig.StackWoods(w, 101);

        var extra = rig.Stack.collected[100];
        Assert.Equal("100) Wood", extra.Name);
        Assert.Same(rig.Bag.BagHolder, extra.Parent);
        AssertNear(rig.Stack.dots[0].Position, extra.Position);
        Assert.True(MathX.Angle(rig.Stack.collected[0].Rotation, extra.Rotation) < 0.1f);
    }

    [Fact]
    public void Dropping_throws_every_anchored_item_off_once_hidden_ones_included()
    {
        using var w = new TestWorld();
        var rig = WoodRig.Build();
        w.Step();
        rig.StackWoods(w, 4);
        // A copy of the list, because the machine takes the top wood off it on the next line and
        // the test still needs to look at that wood.
        var items = rig.Stack.collected.ToList();
        rig.Stack.UseWoodsForMachine(); // hidden but still on its anchor
        // Carried logs throw no shadow; falling free they do.
        Assert.All(items, item => Assert.False(item.GetComponent<MeshRenderer>()!.CastShadow));

        rig.Stack.DropAllItems();
        // The second call must change nothing: a second body or collider on an item would fail the
        // Single checks below.
        rig.Stack.DropAllItems();
        w.Step(2);

        foreach (var item in items)
        {
            Assert.Null(item.Parent);
            Assert.Single(item.GetComponents<Rigidbody>());
            Assert.Single(item.GetComponents<CapsuleCollider>());
            Assert.True(item.GetComponent<MeshRenderer>()!.CastShadow);
        }
        // The last item is the one the machine hid. It is let go with the others but must not
        // become visible again.
        Assert.False(items[3].ActiveSelf);
        Assert.True(items[0].ActiveSelf);
        // Dropped items stay in the stack list.
        Assert.Equal(3, rig.Stack.TotalWoods);
        Assert.All(rig.Stack.dots, d => Assert.Equal(0, d.ChildCount));
    }

    [Fact]
    public void An_item_still_flying_at_the_drop_is_released_when_it_lands()
    {
        using var w = new TestWorld();
        var rig = WoodRig.Build();
        w.Step();
        var late = WoodRig.LooseWood(Spot);
        rig.Stack.Collect(late, CollectingKind.Wood, 1);
        // Two frames into a flight of 0.2 s the wood is still in the air, neither in the list nor
        // on an anchor, so the drop cannot reach it there.
        w.Step(2);
        rig.Stack.DropAllItems();
        // Long enough for the flight to end, since the wood is let go on landing and not at the
        // drop.
        w.StepSeconds(0.4f);
        Assert.Null(late.Parent);
        Assert.NotNull(late.GetComponent<Rigidbody>());
    }

    [Fact]
    public void An_axe_flies_to_the_axe_point_then_hides_counts_and_glints()
    {
        using var w = new TestWorld();
        var rig = WoodRig.Build();
        var hud = Selvor.Content.HudPrefab.Build(rig.Gm);
        rig.Gm.uiManager = hud.GetComponent<UiManager>()!;
        Objects.Spawn(hud);
        w.Step();
        var axe = Objects.Spawn(Selvor.Content.PickupPrefabs.Axe());
        axe.Position = Spot;
        rig.Stack.CollectAxe(axe);
        // In the middle of the flight the axe must still be visible and not yet counted.
        w.StepSeconds(0.1f);
        Assert.True(axe.ActiveSelf);
        Assert.Equal(0, SaveSystem.GetAxe);
        // Now 0.3 s after the call, when the flight is over. Hiding, counting and the effect
        // belong to the arrival, not to the call.
        w.StepSeconds(0.2f);

        Assert.False(axe.ActiveSelf);
        AssertNear(rig.Stack.axePosition!.Position, axe.Position);
        Assert.Equal(1, SaveSystem.GetAxe);
        Assert.True(rig.Stack.axeEffect!.IsPlaying);
    }
}

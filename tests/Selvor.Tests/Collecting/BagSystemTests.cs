/*
 * Checks the bag's count and what follows from it: the size of the bag, the React trigger and the
 * counter on the HUD. Collect and Drop move the count by one and update the rest within the call,
 * so the checks after them need no step. NewBag gets a GameManager only in the HUD test; the
 * others show that the bag works without one.
 */
namespace Selvor.Tests.Collecting;

public class BagSystemTests
{
    /// <summary>
    /// One node serves as the bag's owner, its holder and the place of its animator, so scaling the
    /// holder scales this node. Bind and, where there is a manager, Init run before the spawn.
    /// </summary>
    private static (BagSystem bag, Animator cues) NewBag(GameManager? gm = null)
    {
        var n = new Node("Bag");
        var bag = n.AddComponent<BagSystem>();
        var cues = WoodRig.CueAnimator(n);
        var puff = new Node("Puff");
        puff.SetParent(n, false);
        bag.Bind(new BagSystemRefs { BagHolder = n, BagAnimator = cues, BagDropeffect = puff.AddComponent<ParticleEffect>() });
        if (gm != null) bag.Init(gm);
        Objects.Spawn(n);
        return (bag, cues);
    }

    /// <summary>
    /// The scale runs in a straight line from 1.6 at 0 to 3 at 500, so 250 gives 1.6 + 1.4 × 250 /
    /// 500 = 2.3. Counts of 600 and -2 are held at the ends.
    /// </summary>
    [Theory]
    [InlineData(0, 1.6f)]
    [InlineData(250, 2.3f)]
    [InlineData(500, 3f)]
    [InlineData(600, 3f)]
    [InlineData(-2, 1.6f)]
    public void The_bag_grows_with_its_count_up_to_full_size(int count, float scale)
    {
        using var w = new TestWorld();
        var (bag, _) = NewBag();
        // Set one short because Collect adds one: -3 becomes -2.
        bag.woodsCollected = count - 1;
        bag.Collect();
        Assert.Equal(count, bag.woodsCollected);
        Assert.Equal(scale, bag.BagHolder.LocalScale.X, 4);
        Assert.Equal(bag.BagHolder.LocalScale.X, bag.BagHolder.LocalScale.Y);
        Assert.Equal(bag.BagHolder.LocalScale.X, bag.BagHolder.LocalScale.Z);
    }

    [Fact]
    public void Starts_at_its_smallest_and_a_collect_and_drop_cancel_out_reacting_each_time()
    {
        using var w = new TestWorld();
        var (bag, cues) = NewBag();
        // Set to another size first, so that the 1.6 found after the step must come from the bag's
        // own start.
        bag.BagHolder.LocalScale = Vector3.One;
        w.Step();
        Assert.Equal(1.6f, bag.BagHolder.LocalScale.X, 4);

        bag.woodsCollected = 99;
        bag.Collect();
        Assert.True(cues.IsTriggerSet("React"));
        // Cleared by hand, so the next check sees the trigger set by Drop and not the one left
        // over from Collect.
        cues.ResetTrigger("React");
        var grown = bag.BagHolder.LocalScale;
        bag.Drop();
        Assert.True(cues.IsTriggerSet("React"));
        Assert.Equal(99, bag.woodsCollected);
        Assert.True(bag.BagHolder.LocalScale.X < grown.X);
        bag.Collect();
        // Compared exactly, since the same count must give the same size with no drift from
        // growing and shrinking.
        Assert.Equal(grown, bag.BagHolder.LocalScale);
    }

    [Fact]
    public void The_drop_effect_only_puffs()
    {
        using var w = new TestWorld();
        var (bag, _) = NewBag();
        w.Step();
        var scale = bag.BagHolder.LocalScale;
        bag.DropEffect();
        Assert.True(bag.bagDropeffect!.IsPlaying);
        Assert.Equal(0, bag.woodsCollected);
        Assert.Equal(scale, bag.BagHolder.LocalScale);
    }

    [Fact]
    public void The_hud_wood_counter_follows_the_count_and_hides_at_zero_or_below()
    {
        using var w = new TestWorld();
        var control = new Node("Control");
        var gm = control.AddComponent<GameManager>();
        // Manager and HUD need each other: Build takes the manager, and the manager then gets the
        // UiManager found on the result. Both links are in place before either node is spawned.
        gm.gameSetup = control.AddComponent<GameSetup>();
        var hud = Selvor.Content.HudPrefab.Build(gm);
        gm.uiManager = hud.GetComponent<UiManager>()!;
        Objects.Spawn(control);
        Objects.Spawn(hud);
        var (bag, _) = NewBag(gm);
        w.Step();
        var counter = hud.FindDeep("WoodCounter")!;

        bag.Collect();
        bag.Collect();
        Assert.True(counter.ActiveSelf);
        Assert.Equal("2", counter.Find("Count")!.GetComponent<UiText>()!.Text);
        // Four drops from 2 end at -2. The counter is hidden by then, yet its text is still kept
        // up to date and the count is not held at zero.
        for (int i = 0; i < 4; i++) bag.Drop();
        Assert.False(counter.ActiveSelf);
        Assert.Equal("-2", counter.Find("Count")!.GetComponent<UiText>()!.Text);
    }
}

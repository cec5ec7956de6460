/*
 * Moves tagged volumes onto and off the waiting runner and checks what PlayerCollider does with
 * each contact. Contacts are reported in fixed steps, so a test places a volume, steps the world,
 * then reads the collider's counters, the runner's state or its animator triggers. Hole and ledge
 * contacts are also announced through static events, which the tests subscribe to and must release
 * again. Most checks run in Intro, where the runner stays put and a state change can only come
 * from the contact.
 */
namespace Selvor.Tests.Runner;

/// <summary>Contact routing by tag: the runner's trigger volume touches real volumes in the scene.</summary>
public class PlayerColliderTests
{
    // The runner waits at the origin; its volume spans y 0..1.8 around x = z = 0.
    private static readonly Vector3 AtRunner = new(0f, 1f, 0f);
    /// <summary>
    /// Far enough along x to end an overlap without despawning the volume, so the same node can
    /// enter again.
    /// </summary>
    private static readonly Vector3 Away = new(50f, 1f, 0f);

    private static PlayerCollider Contacts(RunnerRig rig) => rig.Player.Node.GetComponentInChildren<PlayerCollider>()!;

    /// <summary>
    /// Two frames last about 0.033 s, longer than one 0.02 s fixed step, so at least one round of
    /// contact reports runs. A single frame of 1/60 s could pass without any.
    /// </summary>
    private static void Touch(RunnerRig rig, Node volume, Vector3 at)
    {
        volume.Position = at;
        rig.W.Step(2);
    }

    [Fact]
    public void Overlapping_holes_raise_on_every_entry_and_clear_when_the_last_is_left()
    {
        using var rig = RunnerRig.Create();
        var raised = new List<(bool, int)>();
        List<HoleScript?>? seen = null;
        void Listen(bool inHole, List<HoleScript?> list) { raised.Add((inHole, list.Count)); seen = list; }
        // The event is static and outlives the rig, so the finally block has to unsubscribe or the
        // listener would keep hearing other tests.
        PlayerCollider.ChangeHoleState.Subscribe(Listen);
        try
        {
            var a = rig.Volume("Hole", Away);
            var holeA = a.AddComponent<HoleScript>();
            var b = rig.Volume("Hole", Away);
            var holeB = b.AddComponent<HoleScript>();
            var c = Contacts(rig);

            Touch(rig, a, AtRunner);
            Touch(rig, b, AtRunner);
            Assert.Equal(new[] { (true, 1), (true, 2) }, raised);
            // The event hands out the collider's own live list, which is why Listen stores the
            // count at once instead of reading the list later.
            Assert.Same(c.holeScipts, seen);
            Assert.Equal(new HoleScript?[] { holeA, holeB }, c.holeScipts);

            Touch(rig, a, Away);
            // Leaving one of two overlapping holes raises nothing; the count of raises stays at 2
            // until the last hole is left.
            Assert.Equal(2, raised.Count);
            Assert.Equal(new HoleScript?[] { holeB }, c.holeScipts);
            Touch(rig, b, Away);
            Assert.Equal((false, 0), raised[^1]);
            Assert.Equal(0, c.holes);

            // Entering the same hole again keeps one entry per stay.
            Touch(rig, a, AtRunner);
            Assert.Equal((true, 1), raised[^1]);
        }
        finally
        {
            PlayerCollider.ChangeHoleState.Unsubscribe(Listen);
        }
    }

    [Fact]
    public void A_hole_without_its_script_still_counts_once()
    {
        using var rig = RunnerRig.Create();
        var a = rig.Volume("Hole", Away);
        Touch(rig, a, AtRunner);
        var c = Contacts(rig);
        Assert.Equal(1, c.holes);
        // The missing script is stored as a null entry, so the list length still agrees with the
        // hole count and users of the list must accept null.
        Assert.Equal(new HoleScript?[] { null }, c.holeScipts);
        Assert.True(rig.Player.inHole);
    }

    /// <summary>
    /// The plank layer is told at all three heights, but the runner is caught only down to a limit
    /// between -0.1 and -0.2.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(-0.1f, true)]
    [InlineData(-0.2f, false)]
    public void A_ledge_tells_the_plank_layer_and_catches_the_runner_unless_it_is_too_low(float height, bool reaches)
    {
        using var rig = RunnerRig.Create();
        var p = rig.Player;
        var c = Contacts(rig);
        var hole = rig.Volume("Hole", Away);
        var holeScript = hole.AddComponent<HoleScript>();
        Touch(rig, hole, AtRunner);
        Assert.Equal(1, c.holes);

        var ledge = rig.Volume("Ledge", Away);
        var end = ledge.AddComponent<HoleEnd>();
        end.Bind(new HoleEndRefs { HoleScript = holeScript });
        var told = new List<HoleScript?>();
        void Listen(HoleScript? h) => told.Add(h);
        PlayerCollider.EnterHoleEnd.Subscribe(Listen);
        try
        {
            // Hold the runner at the height under test (falling moves it, so stand it still in Intro).
            p.Node.Position = new Vector3(0f, height, 0f);
            // Placed one unit above the runner's node, the same offset as AtRunner, so the volumes
            // overlap whatever the height.
            ledge.Position = new Vector3(0f, height + 1f, 0f);
            Assert.True(rig.W.StepUntil(() => told.Count > 0, 1f));
            Assert.Equal(new HoleScript?[] { holeScript }, told);
            // The ledge zeroes the count although the hole volume still overlaps the runner. Its
            // later exit therefore takes the count from 0 to -1, and inHole must treat that as no
            // hole.
            Assert.Equal(0, c.holes);
            Assert.Equal(reaches, p.pState == PlayState.Run);

            // The hole is left afterwards: the count goes below zero and the runner is over no hole.
            p.SetState(PlayState.Intro);
            Touch(rig, hole, Away);
            Assert.Equal(-1, c.holes);
            Assert.False(p.inHole);
        }
        finally
        {
            PlayerCollider.EnterHoleEnd.Unsubscribe(Listen);
        }
    }

    [Fact]
    public void A_machine_is_handed_over_once_in_a_row()
    {
        using var rig = RunnerRig.Create();
        var p = rig.Player;
        var c = Contacts(rig);
        var a = rig.Volume("Machine", Away);
        var ma = a.AddComponent<MachineSystem>();
        var b = rig.Volume("Machine", Away);
        var mb = b.AddComponent<MachineSystem>();

        void Visit(Node n)
        {
            // Going back to Intro first means OnMachine afterwards proves that this visit handed
            // the machine over.
            p.SetState(PlayState.Intro);
            Touch(rig, n, AtRunner);
            Touch(rig, n, Away);
        }

        Visit(a);
        Assert.Equal(PlayState.OnMachine, p.pState);
        Assert.Same(ma, c.oldMachine);
        // Only the last machine is remembered: a second visit to a is ignored, but after b has
        // replaced it in oldMachine, a is accepted again.
        Visit(a);
        Assert.Equal(PlayState.Intro, p.pState);
        Visit(b);
        Assert.Equal(PlayState.OnMachine, p.pState);
        Assert.Same(mb, c.oldMachine);
        Visit(a);
        Assert.Equal(PlayState.OnMachine, p.pState);
        Assert.Same(ma, c.oldMachine);
    }

    [Fact]
    public void A_tree_takes_one_cut_per_entry_and_hands_out_one_wood()
    {
        using var rig = RunnerRig.Create();
        var p = rig.Player;
        var treeNode = rig.Volume("Tree", Away);
        var tree = treeNode.AddComponent<Tree>();
        rig.W.Step(1);
        tree.currentLife = 3;
        var piece = Objects.Spawn(new Node("piece"));
        piece.SetActive(false);
        piece.SetParent(treeNode, false);
        tree.woods.Add(piece);

        Touch(rig, treeNode, AtRunner);
        Assert.Equal(2, tree.currentLife);
        Assert.Empty(tree.Woods);
        // The wood leaves the tree's list, loses its parent and is switched on, so it can travel
        // to the runner independently of the tree.
        Assert.Null(piece.Parent);
        Assert.True(piece.ActiveSelf);
        Assert.True(p.animator.IsTriggerSet("SlashRun") || p.animator.CurrentState.Name == "SlashRun");

        // With no wood left the tree still takes the cut.
        Touch(rig, treeNode, Away);
        Touch(rig, treeNode, AtRunner);
        Assert.Equal(1, tree.currentLife);
        rig.W.StepSeconds(0.5f);
        // Two cuts were made but only the first found a piece, so the total is 1. The half second
        // lets the piece arrive.
        Assert.Equal(1, p.itemCollector.TotalWoods);
    }

    [Fact]
    public void A_big_tree_is_cut_on_the_first_stay_and_then_every_seventeenth()
    {
        using var rig = RunnerRig.Create();
        var c = Contacts(rig);
        var treeNode = rig.Volume("BigTree", Away);
        var tree = treeNode.AddComponent<Tree>();
        rig.W.Step(1);
        tree.currentLife = 1000;

        var counter = rig.W.Add<FixedStepCounter>("Counter");
        treeNode.Position = AtRunner;
        var cuts = new List<int>();
        int reports = 0;
        // Count stay reports through the fixed steps: each frame of 1/60 s runs at most one 0.02 s step.
        for (int frame = 0; frame < 200; frame++)
        {
            int life = tree.currentLife;
            int steps = counter.Steps;
            rig.W.Step(1);
            int ran = counter.Steps - steps;
            // At 60 frames and 50 fixed steps a second, about one frame in six runs no step and
            // must not count as a report.
            if (ran == 0) continue;
            reports++;
            if (tree.currentLife < life) cuts.Add(reports);
        }
        // 200 frames hold about 166 fixed steps, so cuts at reports 2, 19, 36 and so on fit
        // easily; three are needed to compare two gaps.
        Assert.True(cuts.Count >= 3);
        // The first report is the entry, the second the first stay, which cuts at once.
        Assert.Equal(2, cuts[0]);
        for (int i = 1; i < cuts.Count; i++) Assert.Equal(17, cuts[i] - cuts[i - 1]);

        // Leaving resets the timer, so a new stay cuts at once.
        treeNode.Position = Away;
        rig.W.Step(3);
        Assert.Equal(0f, c.slashTimer);
        // The timer is cleared on leaving, yet the last tree stays remembered.
        Assert.Same(tree, c.cTree);
    }

    [Fact]
    public void Mud_takes_wood_at_most_every_half_second()
    {
        using var rig = RunnerRig.Create();
        var p = rig.Player;
        // Five pieces outlast the three expected drops, so the runner never runs out of wood,
        // which would lose the run.
        rig.GiveWoods(5);
        var mud = rig.Volume("Mud", AtRunner);
        int drops = 0;
        for (int i = 0; i < 66; i++)
        {
            rig.W.Step(1);
            // Waiting in Intro the controller keeps the trigger, so each drop shows as one set trigger.
            if (p.animator.IsTriggerSet("Obstacle")) drops++;
            p.animator.ResetTrigger("Obstacle");
        }
        // 66 frames are 1.1 s of unbroken contact: one drop on entry, then one near 0.5 s and one
        // near 1.0 s. The last wait is still running at the end, so mudReset is false.
        Assert.Equal(3, drops);
        Assert.False(Contacts(rig).mudReset);
    }

    [Fact]
    public void An_axe_switches_its_own_volume_off_and_is_counted()
    {
        using var rig = RunnerRig.Create();
        var axe = rig.Volume("Iron", Away);
        var volume = axe.GetComponent<BoxCollider>()!;
        Touch(rig, axe, AtRunner);
        Assert.False(volume.Enabled);
        // The volume goes off at contact, but the saved count is only read after a second has
        // passed.
        rig.W.StepSeconds(1f);
        Assert.Equal(1, SaveSystem.GetAxe);
    }

    [Theory]
    [InlineData("Machine")]
    [InlineData("Tree")]
    public void A_machine_or_tree_volume_without_its_script_is_ignored(string tag)
    {
        using var rig = RunnerRig.Create();
        var p = rig.Player;
        var c = Contacts(rig);
        var v = rig.Volume(tag, Away);
        Touch(rig, v, AtRunner);
        Assert.Equal(PlayState.Intro, p.pState);
        Assert.Null(c.oldMachine);
        Assert.False(p.animator.IsTriggerSet("SlashRun"));
        Assert.Equal("Idle", p.animator.CurrentState.Name);
    }

    [Theory]
    [InlineData("Obstacle")]
    [InlineData("Water")]
    [InlineData("HoleEnd")]
    public void Run_ending_and_landing_tags_reach_the_runner(string tag)
    {
        using var rig = RunnerRig.Create();
        var p = rig.Player;
        var c = Contacts(rig);
        // Preset above zero so that the HoleEnd case can show the count being cleared.
        c.holes = 2;
        var v = rig.Volume(tag, Away);
        v.Position = AtRunner;
        // One frame only, so that the water case is read while the runner is still falling and not
        // yet in GameOver.
        rig.W.Step(1);
        switch (tag)
        {
            case "Obstacle": Assert.Equal(PlayState.GameOver, p.pState); break;
            case "Water": Assert.Equal(PlayState.FallingToGameOver, p.pState); break;
            case "HoleEnd":
                Assert.Equal(0, c.holes);
                // The animator may already have consumed the trigger within the frame, so the
                // landing state counts as well.
                Assert.True(p.animator.IsTriggerSet("Fall") || p.animationStates!.GetState() == AnimState.Landing);
                break;
        }
    }
}

/// <summary>Counts fixed steps: each one brings one round of contact reports.</summary>
public sealed class FixedStepCounter : Behaviour
{
    /// <summary>
    /// The difference across one frame tells whether contacts were reported in it.
    /// </summary>
    public int Steps;
    protected override void FixedUpdate() => Steps++;
}

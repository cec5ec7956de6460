/*
 * Plays whole climbs in the real gameplay scene and checks what they cost and how they end. A test
 * builds a MachineRig with a group 20 or 25 units along the track, loads wood and gauge, then
 * hands the rig to Climb, which starts the run and steps until the manager leaves OnMachines. Wood
 * and gauge must be set before Climb, because the plan is made at contact. Climb returns when the
 * paying is over but before the jump or fall has finished, so tests of the landing or of the game
 * over step the world further themselves.
 */
using Selvor.Content;

namespace Selvor.Tests.Machines;

/// <summary>A climb as the player meets it: the plan at contact, the paid steps, the ending over the wall or back down.</summary>
public class MachineClimbTests
{
    private static readonly Color Red = Color.Rgb(230, 70, 60);

    /// <summary>Steps through a whole climb, noting every gauge value seen while it runs.</summary>
    private static List<float> Climb(MachineRig rig)
    {
        // The first entry is the gauge before the run starts, so a climb with five paid steps
        // yields six entries.
        var seen = new List<float> { rig.Gauge.Amount };
        rig.RunIntoMachine();
        // The gauge is read before each step, so a value set by the step that ends the climb is
        // not recorded. That is why a failing climb can leave a negative last entry while the
        // gauge itself reads 0 afterwards.
        while (rig.Manager.OnMachines)
        {
            if (seen[^1] != rig.Gauge.Amount) seen.Add(rig.Gauge.Amount);
            rig.W.Step();
            // Turns a climb that never finishes into a failed test instead of an endless loop.
            Assert.True(rig.W.World.TimeSinceStart < 60, "the climb never ended");
        }
        return seen;
    }

    [Theory]
    // gauge at contact, crosses, gauge after the climb
    [InlineData(1.0f, true, 0.7f)]
    [InlineData(0.25f, false, 0f)]
    [InlineData(0.3f, true, 0f)] // exactly the cost: over, with nothing left
    public void Twelve_woods_on_a_five_step_thirty_percent_machine(float gauge, bool crosses, float after)
    {
        // 30 % of 12 woods is 3.6 and the plan takes 4, leaving 8. The gauge pays 0.3 in five
        // steps of 0.06. The wood plan is the same in all three rows; only the gauge decides who
        // crosses.
        using var rig = MachineRig.Create(25f, new MachineSpec(5, 30, Red));
        rig.GiveWood(12);
        rig.Gauge.SetAmount(gauge);
        var machine = rig.Machine(0);

        var seen = Climb(rig);

        var m = rig.Manager;
        Assert.Contains("Woods: 12 - 4 = 8", rig.W.LogLines);
        Assert.Equal(8, m.willLastWoods);
        // Compared exactly, so the step must be computed as the cost share divided by the limit in
        // single precision.
        Assert.Equal(0.3f / 5, m.steps);
        Assert.Equal(crosses, m.canCross);
        Assert.Equal(6, machine.FillAmount);              // limit + 1 rises
        Assert.Equal(8, rig.Stack.TotalWoods);            // four paid woods, then none
        Assert.Equal(8, rig.Player.bagSystem!.woodsCollected);
        Assert.Equal(6, seen.Count);                      // the start and five paid gauge steps
        // Four decimals allow for the rounding that repeated subtraction gathers. From 0.25 the
        // last value is 0.25 - 0.3 = -0.05.
        Assert.Equal(gauge - 5 * (0.3f / 5), seen[^1], 4);
        // Exact again: the failing row ends at 0 although its last value during the climb was
        // -0.05.
        Assert.Equal(after, rig.Gauge.Amount);
        Assert.False(machine.MachineStep.GetComponent<MeshRenderer>()!.Enabled);
        Assert.All(machine.breakablePlatform, b => Assert.False(b.IsKinematic));
        Assert.Equal(crosses ? 5 : 0, rig.R.Gm.scoreSystem.machineScore);
        // A wall counts as met on contact whatever the outcome, and as crossed only when the
        // runner gets over.
        Assert.Equal((crosses ? 1 : 0, 1), (m.MachinesCrossed, m.MachinesMet));
        // The climb is over but its ending is still playing: a crossing is already in the jump,
        // while a fall stays in OnMachine until the run ends.
        Assert.Equal(crosses ? PlayState.WallJump : PlayState.OnMachine, rig.Player.pState);
        if (!crosses) Assert.True(seen.Min() < 0f, "a failing climb runs the gauge below zero");
    }

    [Fact]
    public void A_crossing_lands_beyond_the_wall_and_runs_on()
    {
        // The gauge is not set here, so the crossing relies on the rig and the wood leaving at
        // least the 0.3 the machine costs.
        using var rig = MachineRig.Create(25f, new MachineSpec(5, 30, Red));
        rig.GiveWood(12);
        Climb(rig);
        var ground = rig.Machine(0).GroundSpot.Position;
        Assert.True(rig.W.StepUntil(() => rig.Player.pState == PlayState.Run, 2f));
        // Must be read on the very frame the state turns to Run; one more step would carry the
        // runner off the ground spot.
        Assert.Equal(ground, rig.Player.Node.Position);
        // The figure leaves the climb: it plays the machine landing, then runs, and does not climb again.
        var anim = rig.Player.animator;
        // The landing animation is passed through and gone by the end, so the state names are
        // gathered over all 60 frames.
        var shown = new HashSet<string>();
        for (int i = 0; i < 60; i++)
        {
            rig.W.Step();
            shown.Add(anim.CurrentState.Name);
        }
        Assert.Contains("MachineLand", shown);
        Assert.Equal("Run", anim.CurrentState.Name);
        Assert.False(anim.GetBool("OnMachine"));
        Assert.Equal(PlayState.Run, rig.Player.pState);
        Assert.True(rig.Player.Node.Position.Z > ground.Z + 2f, "the runner ran on after landing");
        Assert.Equal(0f, rig.Player.Node.Position.Y);
    }

    [Fact]
    public void A_failing_climb_falls_back_and_ends_the_run_reported_as_failed()
    {
        using var w = new TestWorld(phone: true);
        using var rig = MachineRig.Create(w, 25f, new MachineSpec(5, 30, Red));
        // Wood does not save the climb: the gauge of 0.25 is below the 0.3 cost.
        rig.GiveWood(2);
        rig.Gauge.SetAmount(0.25f);
        Climb(rig);
        var back = rig.Machine(0).FallBack.Position;
        Assert.True(rig.W.StepUntil(() => rig.Player.pState == PlayState.GameOver, 1.5f));
        Assert.Equal(back, rig.Player.Node.Position);
        Assert.True(rig.R.Gm.GameOver);
        // Exactly one report is expected, so ending the run twice would fail here too.
        Assert.Equal(1, w.AppEvents.Events.Count(e => e.Name == "Level Failed"));
        Assert.Equal(0f, rig.Gauge.Amount);
    }

    [Theory]
    // the number of rises follows the single-precision remainder
    [InlineData(5, 30, 6)]
    [InlineData(4, 20, 5)]
    [InlineData(10, 50, 10)]
    public void Rises_follow_the_repeated_step_share(int limit, int percent, int rises)
    {
        using var rig = MachineRig.Create(25f, new MachineSpec(limit, percent, Red));
        // A full gauge covers the dearest row, 50 %, so no row falls short. The first two rows
        // rise once more than their limit and the last exactly as often, so the count is neither
        // simply the limit nor the limit plus one.
        rig.Gauge.SetAmount(1f);
        Climb(rig);
        Assert.Equal(rises, rig.Machine(0).FillAmount);
    }

    [Fact]
    public void With_no_wood_nothing_leaves_the_stack_and_the_gauge_alone_decides()
    {
        using var rig = MachineRig.Create(25f, new MachineSpec(5, 30, Red));
        rig.Gauge.SetAmount(0.5f);
        Climb(rig);
        Assert.Contains("Woods: 0 - 0 = 0", rig.W.LogLines);
        Assert.Equal(0, rig.Player.bagSystem!.woodsCollected);
        Assert.Equal(0.2f, rig.Gauge.Amount, 5);
        Assert.Equal(PlayState.WallJump, rig.Player.pState);
    }

    [Fact]
    public void A_cost_above_the_whole_stack_never_counts_wood_that_is_not_there()
    {
        // A powered-up gauge (cap 1.3) pays a 120 % machine; the plan wants more woods than are carried.
        using var rig = MachineRig.Create(25f, new MachineSpec(3, 120, Red));
        // 120 % of 2 woods is 2.4, which the plan rounds up to 3, so it ends at 2 - 3 = -1.
        rig.GiveWood(2);
        rig.Gauge.SetAmount(1.3f);
        Climb(rig);
        // The planned figure may go below zero, but the stack and the bag stop at 0.
        Assert.Equal(-1, rig.Manager.willLastWoods);
        Assert.Equal(0, rig.Stack.TotalWoods);
        Assert.Equal(0, rig.Player.bagSystem!.woodsCollected);
    }

    [Fact]
    public void The_next_machine_plans_afresh_from_what_is_left()
    {
        using var w = new TestWorld();
        using var rig = MachineRig.Create(w, 20f, new MachineSpec(5, 30, Red));
        // Stands 16 units behind the first wall, which leaves room to land and run on before the
        // next contact.
        var second = MachinePrefabs.Group(MachineRig.TrackWidth, new[] { new MachineSpec(4, 20, Red) });
        second.Position = new Vector3(0f, 0f, 36f);
        Objects.Spawn(second);
        rig.GiveWood(12);
        rig.Gauge.SetAmount(1f);
        Climb(rig);
        // Climb has returned with OnMachines false, so this waits for a new contact and not for
        // the old one.
        Assert.True(rig.W.StepUntil(() => rig.Manager.OnMachines, 10f), "the runner never reached the second machine");
        // 8 woods left, gauge 0.7: 20 % of 8 is 1.6, so two woods go in.
        Assert.Contains("Woods: 8 - 2 = 6", rig.W.LogLines);
        // Read at contact, before the second climb has been paid: 0.7 - 0.2 = 0.5.
        Assert.Equal(0.5f, rig.Manager.willLastAmount, 5);
        Assert.Equal(2, rig.Manager.MachinesMet);
    }
}

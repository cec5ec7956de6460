/*
 * Checks how a MachineList hands its value arrays to its machines and mixes their places. Values
 * go by index in levelMachines, while the shuffle only moves the nodes, so the tests look machines
 * up by index and compare positions separately. The group does its work once it is spawned and the
 * world has stepped, so anything that should influence it, such as switching a machine off or
 * shortening an array, is done before the spawn. Seeds passed to TestWorld vary the shuffle.
 */
using Selvor.Content;

namespace Selvor.Tests.Machines;

/// <summary>A group of machines: announced to the manager, each machine given its own values, active ones shuffled.</summary>
public class MachineListTests
{
    /// <summary>
    /// Woods, percentage and colour differ in all three, so a value given to the wrong machine
    /// shows.
    /// </summary>
    private static readonly MachineSpec[] Three =
    {
        new(3, 20, Color.Rgb(230, 70, 60)), new(5, 30, Color.Rgb(60, 140, 230)), new(8, 50, Color.Rgb(250, 200, 40)),
    };

    [Fact]
    public void Each_machine_keeps_its_own_values_wherever_the_shuffle_puts_it()
    {
        for (int seed = 1; seed <= 6; seed++)
        {
            using var w = new TestWorld(seed);
            using var rig = MachineRig.Create(w, 25f, Three);
            for (int i = 0; i < 3; i++)
            {
                // Index i is the order in the list, not the lane: after a shuffle machine 0 may
                // stand elsewhere but must still ask 3 woods.
                Assert.Equal(Three[i].Woods, rig.Machine(i).Limit);
                Assert.Equal(Three[i].Percentage, rig.Machine(i).Percentage);
                Assert.Equal(Three[i].Color, rig.Machine(i).myColor);
            }
            // The manager holds the machines in the group's own order, which the shuffle leaves
            // alone.
            Assert.Equal(rig.Group.levelMachines, rig.Manager.AllMachines);
            Assert.Same(rig.Group, Assert.Single(rig.Manager.allLevelScripts));
        }
    }

    [Fact]
    public void Only_active_machines_trade_places()
    {
        var seenOrders = new HashSet<string>();
        for (int seed = 1; seed <= 12; seed++)
        {
            using var w = new TestWorld(seed);
            var group = MachinePrefabs.Group(6f, Three);
            var list = group.GetComponent<MachineList>()!;
            // ToArray takes the positions now; a lazy query would read them again after the
            // shuffle and compare them with themselves.
            var places = list.levelMachines.Select(m => m.Node.LocalPosition).ToArray();
            // Switched off before the spawn, so the group already finds it inactive when it
            // shuffles.
            list.levelMachines[1].Node.SetActive(false);
            var manager = Objects.Spawn(new Node("Manager")).AddComponent<MachinesManager>();
            Objects.Spawn(group);
            w.Step();

            // The inactive machine keeps the middle place, yet still gets its values and is known
            // to the manager.
            Assert.Equal(places[1], list.levelMachines[1].Node.LocalPosition);
            Assert.Equal(5, list.levelMachines[1].Limit);
            Assert.Contains(list.levelMachines[1], manager.AllMachines);
            var first = list.levelMachines[0].Node.LocalPosition;
            var last = list.levelMachines[2].Node.LocalPosition;
            // With two active machines there are only two outcomes: both stay or both swap.
            Assert.True((first == places[0] && last == places[2]) || (first == places[2] && last == places[0]));
            seenOrders.Add(first == places[0] ? "stay" : "swap");
        }
        // Both outcomes must turn up within the twelve seeds; otherwise a shuffle that never moves
        // anything would pass.
        Assert.Equal(2, seenOrders.Count);
    }

    [Fact]
    public void A_lone_machine_stays_where_it_was_placed()
    {
        using var w = new TestWorld(3);
        var group = MachinePrefabs.Group(6f, new[] { Three[0] });
        var m = group.GetComponent<MachineList>()!.levelMachines[0];
        var place = m.Node.LocalPosition;
        Objects.Spawn(group);
        w.Step();
        Assert.Equal(place, m.Node.LocalPosition);
    }

    [Theory]
    [InlineData(0, 30, false)]
    [InlineData(4, 0, false)]
    [InlineData(1, 1, true)] // the least a machine may ask
    public void A_machine_without_steps_or_cost_is_taken_out_of_play_and_left_unset(int woods, int percent, bool inPlay)
    {
        using var w = new TestWorld();
        // The second machine is valid and shows that a refused neighbour does not stop the rest of
        // the group.
        var group = MachinePrefabs.Group(6f, new[] { new MachineSpec(woods, percent, Three[0].Color), Three[1] });
        var list = group.GetComponent<MachineList>()!;
        Objects.Spawn(group);
        w.Step();
        var m = list.levelMachines[0];
        Assert.Equal(inPlay, m.Node.ActiveSelf);
        Assert.True(list.levelMachines[1].Node.ActiveSelf);
        Assert.Equal(!inPlay, w.LogLines.Any(l => l.Contains("machine 0 needs at least 1 step and 1 %")));
        // A refused machine gets none of its values, not even the valid ones: with 0 woods and 30
        // % its percentage stays 0 as well.
        Assert.Equal(inPlay ? (woods, percent, Three[0].Color) : (0, 0, default(Color)), (m.Limit, m.Percentage, m.myColor));
    }

    [Theory]
    [InlineData("woods")]
    [InlineData("percentage")]
    [InlineData("color")]
    public void A_hand_built_group_short_of_values_takes_the_extra_machine_out_of_play(string shortOf)
    {
        using var w = new TestWorld();
        var group = MachinePrefabs.Group(6f, new[] { Three[0], Three[1] });
        var list = group.GetComponent<MachineList>()!;
        // One array per row is cut to a single entry, so machine 1 still has entries in the other
        // two.
        if (shortOf == "woods") list.Woods = new[] { Three[0].Woods };
        if (shortOf == "percentage") list.Percentage = new[] { Three[0].Percentage };
        if (shortOf == "color") list.Color = new[] { Three[0].Color };
        Objects.Spawn(group);
        w.Step();
        Assert.True(list.levelMachines[0].Node.ActiveSelf);
        Assert.Equal(Three[0].Woods, list.levelMachines[0].Limit);
        var extra = list.levelMachines[1];
        Assert.False(extra.Node.ActiveSelf);
        // Values are not applied in part: when only the colour is short, Woods[1] is 5 but the
        // limit stays 0.
        Assert.Equal((0, default(Color)), (extra.Limit, extra.myColor));
        Assert.Contains(w.LogLines, l => l.Contains("no values for machine 1"));
    }
}

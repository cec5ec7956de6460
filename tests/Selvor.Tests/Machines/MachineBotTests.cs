using Selvor.Content;
using Selvor.Content.Levels;
using Selvor.Placements;

namespace Selvor.Tests.Machines;

/// <summary>Shipped levels with machines, played by the bot from the boot scene as the headless host runs them.</summary>
public class MachineBotTests
{
    /// <summary>Every shipped level that places machines, with its number of groups.</summary>
    public static TheoryData<int, int> MachineLevels
    {
        get
        {
            var data = new TheoryData<int, int>();
            var levels = new LevelLibrary(GamePlacements.Registry()).LoadRecipes(null);
            for (int i = 0; i < levels.Count; i++)
            {
                int groups = levels[i].Build().Node.GetComponentsInChildren<MachineList>(true).Count;
                if (groups > 0) data.Add(i, groups);
            }
            return data;
        }
    }

    private static Player Play(TestWorld w, int level, Action<Player>? atStart, Func<Player, bool> until)
    {
        w.Store.SetInt(SaveSystem.levelKey, level);
        GameApp.RegisterScenes(w.World, GamePlacements.Registry());
        GameApp.Start(w.World);
        var pilot = new Autopilot(w.World);
        Player? runner = null;
        for (int frame = 0; frame < 5400; frame++)
        {
            pilot.Drive();
            w.World.Step(TestWorld.Dt);
            runner ??= Objects.FindFirst<Player>();
            if (runner == null) continue;
            if (atStart != null && runner.pState == PlayState.Run)
            {
                atStart(runner);
                atStart = null;
            }
            if (until(runner)) break;
        }
        Assert.NotNull(runner);
        return runner!;
    }

    [Theory]
    [MemberData(nameof(MachineLevels))]
    public void The_bot_climbs_over_every_machine_group_of_the_level(int level, int groups)
    {
        using var w = new TestWorld(seed: 1);
        var runner = Play(w, level, null, p => p.pState is PlayState.EndBridge or PlayState.GameOver);
        Assert.Equal(PlayState.EndBridge, runner.pState);
        Assert.Equal((groups, groups), (runner.machinesManager.MachinesCrossed, runner.machinesManager.MachinesMet));
        Assert.Contains("machines=" + groups + "/" + groups, RunSummary.Describe(w.World));
    }

    [Fact]
    public void A_run_without_wood_falls_back_from_the_first_wall_and_fails_the_level()
    {
        using var w = new TestWorld(seed: 1, phone: true);
        // The first level to teach machines meets its wall before any hole.
        int level = new LevelLibrary(GamePlacements.Registry()).LoadRecipes(null).FindIndex(l => l.Name == "First Wall");
        // No tree stands: the gauge is empty when the runner reaches the wall.
        var runner = Play(w, level,
            p => { foreach (var tree in Objects.FindAll<Tree>()) tree.Node.SetActive(false); },
            p => p.pState == PlayState.GameOver);
        Assert.Equal(PlayState.GameOver, runner.pState);
        Assert.Equal((0, 1), (runner.machinesManager.MachinesCrossed, runner.machinesManager.MachinesMet));
        Assert.True(runner.gameManager.GameOver);
        Assert.Equal(1, w.AppEvents.Events.Count(e => e.Name == "Level Failed"));
    }
}

/// <summary>Which wall of a group the bot lines up for.</summary>
public class MachineChoiceTests
{
    private static readonly MachineSpec[] Three =
    {
        new(3, 20, Color.Rgb(230, 70, 60)), new(6, 50, Color.Rgb(60, 140, 230)), new(10, 90, Color.Rgb(250, 200, 40)),
    };

    [Theory]
    [InlineData(1.0f, 6)]   // the most steps that still keep half a gauge
    [InlineData(0.6f, 3)]   // nothing keeps the reserve: the cheapest it can pay for
    [InlineData(0.1f, 3)]   // nothing affordable: the cheapest
    public void The_bot_picks_a_wall_by_what_the_gauge_can_pay(float gauge, int steps)
    {
        using var rig = MachineRig.Create(20f, Three);
        rig.Gauge.SetAmount(gauge);
        Assert.Equal(steps, Autopilot.MachineToClimb(rig.Player)!.Limit);
    }

    [Fact]
    public void A_far_wall_leaves_the_bot_to_its_trees()
    {
        using var rig = MachineRig.Create(45f, Three);
        Assert.Null(Autopilot.MachineToClimb(rig.Player));
    }
}

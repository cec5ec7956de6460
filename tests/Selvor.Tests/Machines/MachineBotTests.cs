using Selvor.Content;
using Selvor.Content.Levels;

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
            var levels = LevelLibrary.LoadTemplates(null);
            for (int i = 0; i < levels.Count; i++)
            {
                int groups = levels[i].Node.GetComponentsInChildren<MachineList>(true).Count;
                if (groups > 0) data.Add(i, groups);
            }
            return data;
        }
    }

    private static Player Play(TestWorld w, int level, Action<Player>? atStart, Func<Player, bool> until)
    {
        w.Store.SetInt(SaveSystem.levelKey, level);
        GameApp.RegisterScenes(w.World);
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
        int level = LevelLibrary.LoadTemplates(null).FindIndex(l => l.Node.Name == "First Wall");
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

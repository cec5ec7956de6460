using Selvor.Content;

namespace Selvor.Tests.Levels;

/// <summary>Whole shipped levels played by the bot from the boot scene, as the headless host runs them.</summary>
public class BotRunTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void The_bot_runs_each_shipped_level_to_the_finale(int level)
    {
        using var w = new TestWorld(seed: 1);
        w.Store.SetInt(SaveSystem.levelKey, level);
        GameApp.RegisterScenes(w.World);
        GameApp.Start(w.World);
        var pilot = new Autopilot(w.World);

        Player? runner = null;
        bool started = false;
        var before = (state: PlayState.Intro, at: Vector3.Zero);
        float fastest = 0f;
        for (int frame = 0; frame < 5400; frame++)
        {
            pilot.Drive();
            w.World.Step(TestWorld.Dt);
            runner ??= Objects.FindFirst<Player>();
            if (runner == null) continue;
            started |= runner.pState != PlayState.Intro;
            if (before.state == PlayState.Run && runner.pState == PlayState.Run)
                fastest = MathF.Max(fastest, Vector3.Distance(before.at, runner.Node.Position));
            before = (runner.pState, runner.Node.Position);
            if (runner.pState == PlayState.EndBridge) break;
            Assert.NotEqual(PlayState.GameOver, runner.pState);
        }
        // A careful player: no obstacle hit, and mud only where no other lane was free (none is so narrow).
        Assert.Equal(0, runner!.obstacleSystem.Hits);
        Assert.Equal(0, runner.obstacleSystem.MudContacts);

        Assert.NotNull(runner);
        Assert.True(runner!.Alive(), "the scene was reloaded during the run");
        Assert.True(started);
        Assert.Equal(PlayState.EndBridge, runner.pState);
        Assert.Equal(runner.stages.Count - 1, runner.activeStage);
        Assert.False(runner.gameManager.GameOver);
        Assert.True(runner.itemCollector.TotalWoods > 0);
        // The track pace is about 6 units a second (0.1 a frame): no dash from the start or across a stage joint.
        Assert.True(fastest < 0.2f, "the runner moved " + fastest + " in one frame");
        Assert.Equal(level, SaveSystem.GetLevel);
        Assert.EndsWith("Play in Level " + (level + 1), Objects.FindFirst<GameLevel>()!.Node.Name);
    }
}

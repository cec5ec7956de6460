/*
 * Plays the game through an Autopilot in a simulated world and checks where it gets to: the finale
 * of a shipped level, two level changes in a row, a restart after a failure, and a stop on the
 * accuracy meter. Each test sets up a world or a RunnerRig, then repeats pilot.Drive followed by
 * World.Step, so the bot acts before the frame it plays is run. The loops are capped by a frame
 * count, so a stuck run ends in a failed assertion and not in a hang. Results are read from the
 * live scene objects, from SaveSystem and from RunRecord.
 */
using Selvor.Content;
using Selvor.Placements;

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
        // The level must be in the store before GameApp.Start, because the game takes the level to
        // play from there.
        w.Store.SetInt(SaveSystem.levelKey, level);
        GameApp.RegisterScenes(w.World, GamePlacements.Registry());
        GameApp.Start(w.World);
        var pilot = new Autopilot(w.World);

        Player? runner = null;
        bool started = false;
        var before = (state: PlayState.Intro, at: Vector3.Zero);
        float fastest = 0f;
        // At the pace of 60 frames a second that the speed check below implies, 5400 frames give
        // the bot 90 seconds to reach the end bridge.
        for (int frame = 0; frame < 5400; frame++)
        {
            pilot.Drive();
            w.World.Step(TestWorld.Dt);
            // The first player found is kept for the whole run and not looked up again, so a scene
            // reload shows up later as a runner that is no longer alive.
            runner ??= Objects.FindFirst<Player>();
            if (runner == null) continue;
            started |= runner.pState != PlayState.Intro;
            if (before.state == PlayState.Run && runner.pState == PlayState.Run)
                fastest = MathF.Max(fastest, Vector3.Distance(before.at, runner.Node.Position));
            // Remembered after the speed check, so the next frame compares with this one; a step
            // counts only when both of its ends are in Run, which leaves out moves made by the
            // intro.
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
        // The stored level counts from 0 and the scene's name from 1, so level 0 must show "Play
        // in Level 1"; reaching the end bridge alone does not move the stored level on.
        Assert.Equal(level, SaveSystem.GetLevel);
        Assert.EndsWith("Play in Level " + (level + 1), Objects.FindFirst<GameLevel>()!.Node.Name);
    }
    [Fact]
    public void The_bot_plays_on_from_level_to_level_and_each_reward_lands_in_the_axes()
    {
        using var w = new TestWorld(seed: 1);
        GameApp.RegisterScenes(w.World, GamePlacements.Registry());
        GameApp.Start(w.World);
        var pilot = new Autopilot(w.World, 1);
        var run = RunRecord.Of(w.World);

        // While collecting is set, a reward has been seen on that screen but not yet checked; it
        // holds the old UiManager so that its end marks the change of scene.
        UiManager? collecting = null;
        int axesBefore = 0, reward = 0, credited = 0;
        for (int frame = 0; frame < 9000 && credited < 2; frame++)
        {
            pilot.Drive();
            w.World.Step(TestWorld.Dt);
            var ui = Objects.FindFirst<UiManager>();
            if (collecting != null && !collecting.Alive() && ui != null)
            {
                // The next level's scene: the reward counted on screen is in the store.
                Assert.Equal(axesBefore + reward, SaveSystem.GetAxe);
                credited++;
                collecting = null;
            }
            // The reward is read once per level, in the first frame where the collect button is
            // active, and axesBefore is taken at the same moment so that the sum can be checked in
            // the next scene.
            if (collecting == null && ui != null && Objects.FindFirst<GameManager>()!.canGoNextLevel && ui.CollectButton.ActiveInHierarchy)
            {
                collecting = ui;
                axesBefore = SaveSystem.GetAxe;
                reward = ui.RewardScore;
                Assert.True(reward > 0);
            }
        }

        Assert.Equal(2, credited);
        Assert.Equal(2, run.Completed);
        Assert.Equal(0, run.Failed);
        Assert.Equal(2, SaveSystem.GetLevel);
        Assert.Contains("level=3 ", RunSummary.Describe(w.World));
        // By now reward holds the second level's value, so the score in the summary is that of the
        // latest level and not a total.
        Assert.EndsWith("completed=2 failed=0 score=" + reward, RunSummary.Describe(w.World));
    }
    [Fact]
    public void After_a_failure_the_bot_presses_the_restart_control_and_the_level_is_played_again()
    {
        using var rig = Selvor.Tests.Runner.RunnerRig.Create();
        var pilot = new Autopilot(rig.W.World, 1);
        rig.Start();
        rig.Player.CollideWithObstacle();
        // The manager is held from before the reload; once it is no longer alive, the bot has
        // restarted the scene.
        var old = rig.Gm;
        for (int frame = 0; frame < 120 && old.Alive(); frame++)
        {
            pilot.Drive();
            rig.W.World.Step(TestWorld.Dt);
        }
        Assert.False(old.Alive(), "the scene was not reloaded");
        Assert.Equal(1, RunRecord.Of(rig.W.World).Failed);
        Assert.Equal(0, SaveSystem.GetLevel);
    }
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_bot_stops_the_meter_near_the_centre_and_alike_for_the_same_seed(int seed)
    {
        float Stop()
        {
            using var rig = Selvor.Tests.Runner.RunnerRig.Create();
            var pilot = new Autopilot(rig.W.World, seed);
            rig.Start();
            // Jumping to the last stage skips the track, so the run comes to the meter within the
            // 900 frames.
            rig.Player.activeStage = rig.Player.stages.Count - 1;
            var ui = rig.Gm.uiManager;
            for (int frame = 0; frame < 900 && !ui.AccurracyChoosed; frame++)
            {
                pilot.Drive();
                rig.W.World.Step(TestWorld.Dt);
            }
            Assert.True(ui.AccurracyChoosed);
            return rig.Gm.finalAccuracy;
        }

        float first = Stop();
        // Stopped by a tap (a meter left to hide itself keeps 0), within the bot's aim and a frame's travel.
        Assert.InRange(first, 1f - (-Autopilot.AimEarliest + 2f) / 240f, 1f);
        // The second call builds a new rig and a new pilot from the same seed, so the two stops
        // must match exactly and not just closely.
        Assert.Equal(first, Stop());
    }
}

/*
 * Drives the game manager inside a stepped test world, from assembling the level through start,
 * win or failure to the scene reload. RunnerRig supplies the manager, runner and world; the tests
 * call the manager directly and step frames until the effect shows. SaveSystem is static and works
 * on the current world's store, so a world or rig has to exist before progress is set or read. A
 * reload replaces the manager, so tests keep the old reference to detect the reload and look up
 * the new one afterwards.
 */
using Selvor.Content;
using Selvor.Tests.Runner;

namespace Selvor.Tests.Core;

/// <summary>The controller: start order, one failure per scene, advancing and retrying by reloading, the final score.</summary>
public class GameManagerTests
{
    /// <summary>
    /// Matches the exact event name over the world's recorded list, so the result covers the time
    /// since that world was made.
    /// </summary>
    private static int Count(TestWorld w, string name) => w.AppEvents.Events.Count(e => e.Name == name);

    [Fact]
    public void The_start_step_assembles_the_level_and_wires_runner_rig_and_score()
    {
        using var rig = RunnerRig.Create();
        var gm = rig.Gm;
        Assert.Equal(3, gm.Stages.Count);
        // Same instance, not just equal content: the runner walks the very list the manager holds.
        Assert.Same(gm.Stages, rig.Player.stages);
        Assert.StartsWith("Game_Level (TestLevel) Play in Level 1", Objects.FindFirst<GameLevel>()!.Node.Name);
        Assert.NotNull(gm.LevelSetup);
        Assert.Same(gm, gm.cameraScript.gameManager);
        Assert.Same(gm, gm.scoreSystem.gameManager);
        Assert.False(gm.GameStarted || gm.GameOver);
    }

    /// <summary>
    /// The second column doubles as a multiplier: 1 on a phone, 0 elsewhere, so every expected
    /// count in the test is derived from it.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Level_start_and_failure_are_reported_once_and_only_on_a_phone(bool phone, int reports)
    {
        using var w = new TestWorld(phone: phone);
        using var rig = RunnerRig.Create(w, boot: true);
        rig.Start();
        Assert.True(rig.Gm.GameStarted);
        Assert.Equal(PlayState.Run, rig.Player.pState);
        Assert.Equal(reports, Count(w, "Level Start"));

        // Failure arrives by two routes, the manager and the runner, and must still give a single
        // report.
        rig.Gm.SetGameOver();
        rig.Player.GameOver();
        rig.W.Step(30); // the runner's own game-over step repeats every frame
        Assert.True(rig.Gm.GameOver);
        Assert.True(rig.Gm.uiManager.RestartButton.ActiveSelf);
        Assert.Equal(reports, Count(w, "Level Failed"));

        // A second start call reports again; the runner ignores it.
        rig.Gm.StartGame();
        // On a phone the count goes from 1 to 2 and elsewhere it stays 0; the runner's state shows
        // that a late start does not revive a failed run.
        Assert.Equal(2 * reports, Count(w, "Level Start"));
        Assert.Equal(PlayState.GameOver, rig.Player.pState);
    }

    [Fact]
    public void NextLevel_before_a_win_retries_the_same_level()
    {
        using var rig = RunnerRig.Create();
        // The level is stored after the scene was built, so this checks the stored index alone:
        // without a win it must stay 3 and not become 4.
        SaveSystem.SetLevel(3);
        var old = rig.Gm;
        old.NextLevel();
        Assert.True(RunnerRig.Reloaded(rig.W, old));
        Assert.Equal(3, SaveSystem.GetLevel);
        Assert.Equal(GameApp.GameplayScene, rig.W.World.Scenes.ActiveName);
        var fresh = Objects.FindFirst<GameManager>()!;
        Assert.False(fresh.GameOver || fresh.GameStarted || fresh.canGoNextLevel);
    }

    [Fact]
    public void NextLevel_after_a_win_advances_and_the_tally_reloads_the_scene()
    {
        using var rig = RunnerRig.Create();
        var old = rig.Gm;
        // Sets the win directly, without playing the score tally, so that the next call takes the
        // advancing path.
        old.CanGoNextLevel();
        old.NextLevel();
        // The index is raised during the call, before the reload; the log line shows it plus one,
        // hence "To Level 2".
        Assert.Equal(1, SaveSystem.GetLevel);
        Assert.Contains("To Level 2", rig.W.LogLines);
        Assert.False(old.uiManager.CollectButton.ActiveSelf);
        Assert.True(RunnerRig.Reloaded(rig.W, old, 10f));
        rig.W.Step(1); // the new scene's start step assembles the level
        // Still 1 after the reload, so loading the scene does not advance a second time.
        Assert.Equal(1, SaveSystem.GetLevel);
        Assert.EndsWith("Play in Level 2", Objects.FindFirst<GameLevel>()!.Node.Name);
    }

    [Fact]
    public void A_won_level_is_never_failed_after_and_its_control_advances_exactly_one_level()
    {
        using var rig = RunnerRig.Create();
        rig.Start();
        var ui = rig.Gm.uiManager;
        // These two calls are the winning path; the collect button appears some frames later, so
        // the test steps until it is active.
        ui.ShowScoreOnFinalScene(100, null);
        ui.ShowRestartButton(true);
        Assert.True(rig.W.StepUntil(() => ui.CollectButton.ActiveSelf, 10f));

        // Mud with an empty stack on the end stage, during the tally.
        rig.Player.GameOver();
        // Both failure routes are tried after the win, and neither may change the manager, the
        // button or the runner's state.
        rig.Gm.SetGameOver();
        rig.W.Step(5);
        Assert.False(rig.Gm.GameOver);
        Assert.False(ui.RestartButton.ActiveSelf);
        Assert.NotEqual(PlayState.GameOver, rig.Player.pState);

        // Pressed again and again before the reload: one level on, one reward.
        for (int i = 0; i < 5; i++) rig.Gm.NextLevel();
        // Five calls take the level from 0 to 1 and the axes from 0 to 100, not to 5 and 500.
        Assert.Equal(1, SaveSystem.GetLevel);
        Assert.Equal(100, SaveSystem.GetAxe);
    }

    [Fact]
    public void A_failed_level_cannot_be_won_after()
    {
        using var rig = RunnerRig.Create();
        rig.Start();
        rig.Gm.SetGameOver();
        // The same call that completes a win in the test above; after a failure it must leave
        // canGoNextLevel false, so NextLevel retries level 0.
        rig.Gm.uiManager.ShowRestartButton(true);
        Assert.False(rig.Gm.canGoNextLevel);
        rig.Gm.NextLevel();
        Assert.Equal(0, SaveSystem.GetLevel);
    }

    [Fact]
    public void The_reward_is_saved_with_the_level_advance_and_credited_once()
    {
        // A unique folder per run keeps a save from another run out of the counts.
        string dir = Path.Combine(Path.GetTempPath(), "selvor-reward-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string file = Path.Combine(dir, "progress.json");
            using var w = new TestWorld(store: new FileStore(file));
            using var rig = RunnerRig.Create(w);
            SaveSystem.AddAxe(3);
            var ui = rig.Gm.uiManager;
            ui.ShowScoreOnFinalScene(100, null);
            ui.ShowRestartButton(true);
            Assert.True(w.StepUntil(() => ui.CollectButton.ActiveSelf, 10f));

            var old = rig.Gm;
            old.NextLevel();
            w.Step(1); // the end of this frame saves
            // Flushing first makes sure the second store below reads the finished file.
            w.Store.Flush();
            // A process that stops now finds both the next level and the reward on disk.
            var onDisk = new FileStore(file);
            Assert.Equal(1, onDisk.GetInt(SaveSystem.levelKey));
            // 3 axes owned before plus the reward of 100.
            Assert.Equal(103, onDisk.GetInt(SaveSystem.axeKey));

            // The count on screen still runs up from the axes owned before, a twentieth at a time.
            w.Step(2);
            // A twentieth of 100 is 5, so the first visible step is 3 + 5 = 8, although the store
            // already holds 103.
            Assert.Equal("8", ui.AxeText.Text);
            Assert.True(RunnerRig.Reloaded(w, old, 10f));
            // 203 here would mean the reward was credited again by the tally or the reload.
            Assert.Equal(103, SaveSystem.GetAxe);
        }
        finally
        {
            // The using declarations sit inside the try block, so rig and world are disposed
            // before their folder is deleted.
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void RestartLevel_reloads_the_active_scene_by_name_and_keeps_the_store()
    {
        using var rig = RunnerRig.Create();
        rig.Start();
        SaveSystem.AddAxe(7);
        var old = rig.Gm;
        var oldRunner = rig.Player;
        old.RestartLevel();
        Assert.True(RunnerRig.Reloaded(rig.W, old));
        // The runner is rebuilt along with the scene, while the axes live in the store and
        // survive.
        Assert.False(oldRunner.Alive());
        Assert.Equal(7, SaveSystem.GetAxe);
        Assert.Equal(PlayState.Intro, Objects.FindFirst<Player>()!.pState);
    }

    /// <summary>
    /// A ratio of 0.5 over 3 floors gives 1.5, which counts as 1 passed floor and 100 points. A
    /// ratio of 1 passes all 3 and adds the bonus: 300 + 400 = 700.
    /// </summary>
    [Theory]
    // fill fraction, accuracy, ratio, floors passed, total (3 floors at level 0, 100 a floor, bonus 400)
    [InlineData(0.5f, 1f, 0.5f, 1, 100)]
    [InlineData(0.5f, 0.5f, 1f, 3, 700)]
    [InlineData(0.8f, 0.5f, 1f, 3, 700)]
    [InlineData(0.3f, 0f, 1f, 3, 700)]
    [InlineData(0f, 0.6f, 0f, 0, 0)]
    [InlineData(0f, 0f, 0f, 0, 0)]
    public void The_final_score_divides_the_fill_by_the_accuracy(float fill, float accuracy, float ratio, int passed, int total)
    {
        using var w = new TestWorld(phone: true);
        using var rig = RunnerRig.Create(w, boot: true);
        var gm = rig.Gm;
        gm.fillUiSystem.amountIn_0_1 = fill;
        gm.SetAccuracy(accuracy);
        // This call also sets the total, writes the log line and sends the event checked below, so
        // it has to come first.
        Assert.Equal(ratio, gm.GetFinalScore());
        Assert.Equal(total, gm.uiManager.TotalScore);
        string bonus = ratio == 1f ? "400" : "0";
        Assert.Contains(w.LogLines, l => l.StartsWith("Score: ", StringComparison.Ordinal)
            && l.EndsWith("  floors: 3  floor passed: " + passed + "  big tree score: " + passed * 100
                + "  additional Score: " + bonus + "  final Score: " + total, StringComparison.Ordinal));
        Assert.Equal(1, Count(w, "Level Complete"));
    }

    [Fact]
    public void Counters_and_axes_go_to_the_heads_up_display()
    {
        using var rig = RunnerRig.Create();
        rig.Gm.ChangeScore(12);
        Assert.Equal("12", rig.Gm.uiManager.WoodsText.Text);
        rig.Gm.AddAxe();
        Assert.Equal(1, SaveSystem.GetAxe);
        var setting = new CameraSetting();
        rig.Gm.SetCameraSetting(setting);
        Assert.Same(setting, rig.Player.cameraSetting);
    }
}

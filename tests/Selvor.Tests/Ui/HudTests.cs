/*
 * Tests the HUD: its start screen, wood and axe counters, upgrades, accuracy meter and final
 * tally. Most tests use the nested Hud, which builds the HUD prefab with a bare GameManager in a
 * TestWorld, calls UiManager methods directly and steps the world to let timed effects run. The
 * start control needs a runner, so that test uses RunnerRig instead. Axes, level and power live in
 * SaveSystem, which the Hud constructor fills before the HUD is built. ShowEncourage and
 * OnGameStarted are reached through their types, so tests that listen or count there must mind
 * what is left subscribed.
 */
using System.Globalization;
using Selvor.Content;

namespace Selvor.Tests.Ui;

public class HudTests
{
    /// <summary>A HUD on its own, with a controller that only carries the tuning.</summary>
    private sealed class Hud : IDisposable
    {
        public readonly TestWorld W;
        public readonly UiManager Ui;
        public readonly GameManager Gm;

        /// <summary>
        /// Order matters: the world comes first because SaveSystem works on its store, the saved
        /// values are set before the HUD that displays them is built, and the final step gives the
        /// spawned nodes a frame to start up.
        /// </summary>
        public Hud(int level = 0, int axes = 0)
        {
            W = new TestWorld();
            SaveSystem.SetLevel(level);
            SaveSystem.AddAxe(axes);
            var gmNode = new Node("GameManager");
            Gm = gmNode.AddComponent<GameManager>();
            Gm.gameSetup = gmNode.AddComponent<GameSetup>();
            var root = HudPrefab.Build(Gm);
            Ui = root.GetComponent<UiManager>()!;
            W.Spawn(gmNode);
            W.Spawn(root);
            W.Step();
        }

        public void Dispose() => W.Dispose();
    }

    [Fact]
    public void Start_screen_shows_the_level_counts_and_costs_and_hides_the_rest()
    {
        using var h = new Hud(level: 2, axes: 7);
        // The stored level counts from 0, so a saved 2 reads as "LEVEL 3".
        Assert.Equal("LEVEL 3", h.Ui.LevelText.Text);
        Assert.Equal("7", h.Ui.AxeText.Text);
        Assert.Equal(("50", "10"), (h.Ui.PowerupCostText.Text, h.Ui.RangeCostText.Text));
        Assert.True(h.Ui.StartMessage.ActiveSelf && h.Ui.AxePanel.ActiveSelf);
        Assert.False(h.Ui.RestartButton.ActiveSelf || h.Ui.LevelCompletePanel.ActiveSelf || h.Ui.AccuracyPanel.ActiveSelf
            || h.Ui.CollectButton.ActiveSelf || h.Ui.WoodTextPanel.ActiveSelf);
        Assert.Equal("", h.Ui.WoodsText.Text);
    }

    [Fact]
    public void The_start_control_starts_the_run_hides_the_start_screen_raises_on_game_started_and_plays_the_wind()
    {
        using var rig = Selvor.Tests.Runner.RunnerRig.Create();
        var ui = rig.Gm.uiManager;
        int raised = 0;
        // Kept in a variable so that Unsubscribe gets the same delegate. It runs in a finally
        // block because the event outlives this rig and a failed assert would otherwise leave the
        // counter attached.
        Action count = () => raised++;
        UiManager.OnGameStarted.Subscribe(count);
        try
        {
            var wind = Objects.FindAll<ParticleEffect>().Single(p => p.Name == "Wind");
            Assert.False(wind.IsPlaying);
            rig.Start();
            Assert.Equal(1, raised);
            Assert.True(rig.Gm.GameStarted);
            Assert.Equal(PlayState.Run, rig.Player.pState);
            Assert.False(ui.StartMessage.ActiveSelf || ui.AxePanel.ActiveSelf);
            Assert.True(wind.IsPlaying);
        }
        finally { UiManager.OnGameStarted.Unsubscribe(count); }
    }

    [Fact]
    public void Each_encouragement_shows_one_of_the_messages_and_sets_show_until_the_hud_is_switched_off()
    {
        var h = new Hud();
        var banner = h.Ui.EncourageText.Node.Parent!.GetComponent<Animator>()!;
        var messages = new[] { "AWESOME!", "GREAT!", "AMAZING!", "PERFECT!", "KEEP GOING!", "WELL DONE!" };
        // Two rounds show that the trigger can be used again: raising sets it, and the next step
        // consumes it while the animator enters "Show".
        for (int i = 0; i < 2; i++)
        {
            MachineSystem.ShowEncourage.Raise();
            Assert.Contains(h.Ui.EncourageText.Text, messages);
            Assert.True(banner.IsTriggerSet("Show"));
            h.W.Step();
            Assert.Equal("Show", banner.CurrentState.Name);
            Assert.False(banner.IsTriggerSet("Show"));
        }
        // Switching the HUD off must remove one listener. The count is checked again after
        // Dispose, because a second removal or a late subscription would also be a mistake.
        int listeners = MachineSystem.ShowEncourage.Count;
        h.Ui.Node.SetActive(false);
        Assert.Equal(listeners - 1, MachineSystem.ShowEncourage.Count);
        h.Dispose();
        Assert.Equal(listeners - 1, MachineSystem.ShowEncourage.Count);
    }

    [Fact]
    public void A_hud_switched_off_and_on_again_still_shows_encouragement()
    {
        using var h = new Hud();
        h.Ui.Node.SetActive(false);
        h.Ui.Node.SetActive(true);
        // Emptied first, so that text left over from the prefab cannot pass for a new message.
        h.Ui.EncourageText.Text = "";
        MachineSystem.ShowEncourage.Raise();
        Assert.NotEqual("", h.Ui.EncourageText.Text);
    }

    [Fact]
    public void Wood_counter_shakes_and_a_second_call_restores_the_rest_pose()
    {
        using var h = new Hud();
        var rect = h.Ui.WoodsText.Node.GetComponent<UiRect>()!;
        var rest = (rect.AnchoredPosition, h.Ui.WoodsText.FontSize);

        // A score of 0 updates the number but leaves the panel hidden; the first score above 0
        // brings it up.
        h.Ui.ShowScore(0);
        Assert.False(h.Ui.WoodTextPanel.ActiveSelf);
        Assert.Equal("0", h.Ui.WoodsText.Text);
        h.W.Step(2);
        h.Ui.ShowScore(3); // stops the first shake mid-way
        Assert.True(h.Ui.WoodTextPanel.ActiveSelf);
        // Proves that a shake is under way here; without it the return to the rest pose checked
        // below would mean nothing.
        Assert.NotEqual(rest.FontSize, h.Ui.WoodsText.FontSize);
        h.W.StepSeconds(0.2f);
        // The second call came in mid-shake. Had it taken the shaken position and size as its rest
        // pose, the counter would end up displaced.
        Assert.Equal(rest, (rect.AnchoredPosition, h.Ui.WoodsText.FontSize));
        Assert.Equal("3", h.Ui.WoodsText.Text);
    }

    [Fact]
    public void A_shake_cut_short_leaves_the_next_one_its_full_lift()
    {
        using var h = new Hud();
        var size = h.Ui.WoodsText.FontSize;
        h.Ui.ShowScore(1);
        h.W.Step(1);
        h.Ui.ShowScore(2);
        double second = h.W.World.TimeSinceStart;
        // Until the newer shake's own first beat is over, only it shapes the number.
        while (h.W.World.TimeSinceStart + 1e-6 < second + 0.05)
        {
            Assert.Equal(size + 10f, h.Ui.WoodsText.FontSize);
            h.W.Step(1);
        }
        h.W.StepSeconds(0.2f);
        Assert.Equal(size, h.Ui.WoodsText.FontSize);
    }

    [Fact]
    public void A_counter_updated_every_frame_stays_in_its_box()
    {
        using var h = new Hud();
        var rect = h.Ui.WoodsText.Node.GetComponent<UiRect>()!;
        var rest = rect.AnchoredPosition;
        // A new score each frame cuts each shake short. If offsets were added to one another, ten
        // calls would carry the counter out of the 5 units allowed; the extra 0.01 is for
        // rounding.
        for (int i = 10; i > 0; i--)
        {
            h.Ui.ShowScore(i);
            h.W.Step(1);
            Assert.True(System.Numerics.Vector2.Distance(rest, rect.AnchoredPosition) <= 5.01f);
        }
    }

    [Fact]
    public void Collecting_an_axe_shows_the_panel_and_adds_exactly_one()
    {
        using var h = new Hud(axes: 4);
        // Hidden first, so that the check below shows AddAxe bringing the panel back by itself.
        h.Ui.AxePanel.SetActive(false);
        h.Ui.AddAxe();
        h.Ui.AddAxe();
        Assert.True(h.Ui.AxePanel.ActiveSelf);
        Assert.Equal((6, "6"), (SaveSystem.GetAxe, h.Ui.AxeText.Text));
    }

    /// <summary>
    /// 50 is the first price: 49 axes buy nothing and are kept, exactly 50 are enough and leave 0,
    /// and the next price rises to 60.
    /// </summary>
    [Theory]
    [InlineData(49, 49, 0, "50")]
    [InlineData(50, 0, 1, "60")]
    public void Power_up_spends_the_cost_only_when_enough_axes_are_owned(int axes, int left, int power, string nextCost)
    {
        using var h = new Hud(axes: axes);
        h.Ui.PowerUp();
        Assert.Equal((left, power), (SaveSystem.GetAxe, SaveSystem.GetPower));
        Assert.Equal(nextCost, h.Ui.PowerupCostText.Text);
    }

    [Fact]
    public void Upgrade_label_shows_the_old_value_in_the_first_pulse_and_the_new_one_after()
    {
        using var h = new Hud(axes: 10);
        h.Ui.RangeUp();
        // The price and the axes change at once, while the label follows its animation: after 0.25
        // s it still shows the old 0 and is enlarged, after 0.4 s it shows 1, and by 0.9 s it is
        // back at normal size.
        Assert.Equal(("15", "0"), (h.Ui.RangeCostText.Text, SaveSystem.GetAxe.ToString(CultureInfo.InvariantCulture)));
        h.W.StepSeconds(0.25f);
        Assert.Equal("0", h.Ui.RangeText.Text);
        Assert.True(h.Ui.RangeText.Node.LocalScale.X > 1f);
        h.W.StepSeconds(0.15f);
        Assert.Equal("1", h.Ui.RangeText.Text);
        h.W.StepSeconds(0.5f);
        Assert.Equal(Vector3.One, h.Ui.RangeText.Node.LocalScale);
    }

    /// <summary>
    /// Half the bar is 240 wide, so the result is 1 - |x| / 240: 24 gives 0.9 and -120 gives 0.5.
    /// It is not clamped, so 245, just past the end, gives -5/240. Of these, only the exact centre
    /// counts as perfect.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, true)]
    [InlineData(24f, 0.9f, false)]
    [InlineData(-120f, 0.5f, false)]
    [InlineData(240f, 0f, false)]
    [InlineData(245f, -5f / 240f, false)]
    public void Accuracy_is_one_minus_the_indicators_share_of_the_half_bar(float x, float expected, bool perfect)
    {
        using var h = new Hud();
        h.Ui.AccuracyIndicator.AnchoredPosition = new Vector2(x, 0f);
        Assert.Equal(expected, h.Ui.GetAccuracy(), 5);
        Assert.Equal(perfect, h.Ui.PerfectAccuracy);
        // Asking for the accuracy also leaves it marked as chosen.
        Assert.True(h.Ui.AccurracyChoosed);
    }

    [Fact]
    public void Meter_swings_within_one_step_of_the_bar_ends_and_stops_when_hidden()
    {
        using var h = new Hud();
        h.Ui.ShowAccuracyPanel(false);
        float min = 0, max = 0;
        for (int i = 0; i < 120; i++)
        {
            h.W.Step();
            float x = h.Ui.AccuracyIndicator.AnchoredPosition.X;
            min = MathF.Min(min, x);
            max = MathF.Max(max, x);
        }
        // The indicator turns round only after reaching an end, so it may overshoot 240 by up to
        // one frame's travel, for which 10 is allowed.
        Assert.InRange(max, 240f, 250f);
        Assert.InRange(min, -250f, -240f);
        h.W.StepSeconds(5f);
        Assert.False(h.Ui.AccuracyPanel.ActiveSelf);
        Assert.True(h.Ui.AccurracyChoosed);
        // The panel is hidden by now, so five more frames must not move the indicator.
        float frozen = h.Ui.AccuracyIndicator.AnchoredPosition.X;
        h.W.Step(5);
        Assert.Equal(frozen, h.Ui.AccuracyIndicator.AnchoredPosition.X);
    }

    [Fact]
    public void Failure_shows_only_the_restart_control()
    {
        using var h = new Hud();
        h.Ui.ShowRestartButton(false);
        // Waits long enough for the delayed restart control to appear, and for a wrongly shown
        // completion panel to appear as well.
        h.W.StepSeconds(8f);
        Assert.True(h.Ui.RestartButton.ActiveSelf);
        Assert.False(h.Ui.LevelCompletePanel.ActiveSelf);
        Assert.False(h.Gm.canGoNextLevel);
    }

    /// <summary>
    /// Each count takes a twentieth of the reward in whole numbers, but at least 1. So 100 goes
    /// down by 5 in 20 steps, 19 by 1 in 19 steps, and 55 by 2 in 27 steps with a last one for the
    /// remaining 1, which makes 28.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(19, 19)]
    [InlineData(100, 20)]
    [InlineData(55, 28)]
    public void Reward_is_counted_into_axes_in_twentieths_and_credited_once(int reward, int steps)
    {
        using var h = new Hud(level: 2, axes: 3);
        h.W.World.Scenes.Register("Game Selvor", () => { });
        h.Ui.ShowScoreOnFinalScene(reward, null);
        h.Ui.ShowRestartButton(true);
        Assert.True(h.Gm.canGoNextLevel);
        Assert.Equal("LEVEL 3 COMPLETE", h.Ui.LevelCompleteTitle.Text);
        // The reward can be collected only once the tally is over, so the test waits for the
        // button and not for a fixed time.
        Assert.True(h.W.StepUntil(() => h.Ui.CollectButton.ActiveSelf, 10f));
        Assert.Equal("REWARD: " + reward, h.Ui.LevelRewardText.Text);

        var shown = new List<string> { h.Ui.LevelRewardText.Text };
        h.Ui.FinalUpdate();
        Assert.False(h.Ui.CollectButton.ActiveSelf);
        // Ends when the axes are credited. With a reward of 0 the total stays 3, so that case runs
        // all 400 frames and shows that nothing is added later.
        for (int i = 0; i < 400 && SaveSystem.GetAxe == 3; i++)
        {
            if (shown[^1] != h.Ui.LevelRewardText.Text) shown.Add(h.Ui.LevelRewardText.Text);
            h.W.Step();
        }
        Assert.Equal(3 + reward, SaveSystem.GetAxe);
        // The first entry is the full reward before any step, hence the minus one.
        Assert.Equal(steps, shown.Count(s => s.StartsWith("REWARD: ")) - 1);
        Assert.Equal("0", shown.Where(s => s.StartsWith("REWARD: ")).Last()["REWARD: ".Length..]);
    }

    // The tally's lines are made ahead for the values it usually shows; past them they are made as asked.
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(4095)]
    [InlineData(4096)]
    [InlineData(123456)]
    [InlineData(-3)]
    public void The_tally_lines_read_as_their_values_written_out(int value)
    {
        // The invariant culture makes the expected digits, and the sign of -3, independent of the
        // machine's language.
        string n = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal("REWARD: " + n, UiManager.Reward(value));
        Assert.Equal("+" + n, UiManager.Plus(value));
        using var h = new Hud();
        // Asking for level 1 first and then for another value on the same HUD shows that the
        // second answer is not a line kept from the first.
        Assert.Equal("LEVEL 1 COMPLETE", h.Ui.LevelCompleteText(1));
        Assert.Equal("LEVEL " + n + " COMPLETE", h.Ui.LevelCompleteText(value));
    }

    [Fact]
    public void The_tally_counts_each_score_across_and_rewards_their_sum_with_a_spaced_tick()
    {
        using var h = new Hud();
        h.Ui.ShowScoreOnFinalScene(40, null);
        h.Ui.ShowMachineScore(25);
        h.Ui.ShowRestartButton(true);
        var tree = new List<(int Down, int Up)>();
        var machine = new List<(int Down, int Up)>();
        var ticks = new List<double>();
        // Samples the counters once per frame until the tally offers the collect button; 600
        // frames is only a limit, and the assert after the loop tells which of the two ended it.
        for (int i = 0; i < 600 && !h.Ui.CollectButton.ActiveSelf; i++)
        {
            h.W.Step();
            Note(tree, h.Ui.FinalScoreTotalText, h.Ui.FinalScoreTotalBText);
            Note(machine, h.Ui.MachineScoreText, h.Ui.MachineScoreBText);
            if (h.W.World.Audio.WasRaised(SoundCues.TallyTick)) ticks.Add(h.W.World.TimeSinceStart);
        }
        Assert.True(h.Ui.CollectButton.ActiveSelf);
        Assert.Equal("REWARD: 65", h.Ui.LevelRewardText.Text);
        CountedAcross(tree, 40);
        CountedAcross(machine, 25);
        Assert.True(ticks.Count > 5, "the count ticks");
        // Ticks may not follow each other faster than every 0.07 s, however quickly the figures
        // change; the 1e-4 absorbs rounding of the times.
        for (int i = 1; i < ticks.Count; i++)
            Assert.True(ticks[i] - ticks[i - 1] >= 0.07 - 1e-4, "ticks " + (ticks[i] - ticks[i - 1]) + " s apart");
    }

    /// <summary>Notes a frame's pair of counters while both show a figure.</summary>
    private static void Note(List<(int, int)> seen, UiText down, UiText up)
    {
        // Frames in which either text is empty or not a number are skipped, and so is a pair equal
        // to the last one, which leaves a list of changes only.
        if (int.TryParse(down.Text, out int d) && int.TryParse(up.Text, out int u) && (seen.Count == 0 || seen[^1] != (d, u)))
            seen.Add((d, u));
    }

    /// <summary>One figure runs from the score to 0 as the other runs from 0 to the score, over several frames.</summary>
    private static void CountedAcross(List<(int Down, int Up)> seen, int score)
    {
        // More than ten different pairs rule out a count that jumps straight to its end.
        Assert.True(seen.Count > 10, "counted over " + seen.Count + " frames");
        Assert.Equal((0, score), seen[^1]);
        for (int i = 0; i < seen.Count; i++)
        {
            // The figures are whole numbers, so rounding both down can lose one: halfway through
            // 25 both stand at 12.5 and show 12 and 12, a sum of 24.
            Assert.InRange(seen[i].Down + seen[i].Up, score - 1, score);
            // Neither figure may turn back, though one of them may stay the same while the other
            // changes.
            if (i > 0) Assert.True(seen[i].Down <= seen[i - 1].Down && seen[i].Up >= seen[i - 1].Up);
        }
    }
}

/*
 * Tests the menus and screens around a run: pause and settings panels, upgrade strip, keyboard
 * focus and the failure screen. RunnerRig builds a playable level, and the tests then act as a
 * player would, with input actions and with taps at the screen centre of a button. After that they
 * read the menu's state, World.Paused, the settings, the save data or the log. Animated parts need
 * frames to settle, hence the steps between an action and its check.
 */
using Selvor.Tests.Runner;

namespace Selvor.Tests.Ui;

public class PauseMenuTests
{
    /// <summary>
    /// Looks the menu up in the current world, so a rig must exist before it is called.
    /// </summary>
    private static PauseMenu Menu() => Objects.FindFirst<PauseMenu>()!;

    /// <summary>
    /// Taps are given in screen coordinates, so buttons are hit at the centre of their rectangle on
    /// screen.
    /// </summary>
    private static Vector2 Centre(Node n) => n.GetComponent<UiRect>()!.ScreenRect.Center;

    private static Node Child(Node n, string name) => n.Find(name)!;

    [Fact]
    public void The_pause_key_freezes_the_run_and_taps_reach_only_the_menu()
    {
        // The rig is made with boot on because the test reads the AnalyticsManager's log lines
        // about pausing.
        using var rig = RunnerRig.Create(new TestWorld(), boot: true, new StageShape(8), new StageShape(4));
        var w = rig.W;
        var menu = Menu();
        Assert.False(menu.IsOpen);
        // Tapping the start control while paused must not start the run underneath.
        w.Press(InputActions.Pause);
        Assert.True(menu.IsOpen && w.World.Paused);
        Assert.Contains("[Vintrak/AnalyticsManager] Application pause status changed: True", w.LogLines);
        w.Tap(20f, 20f);
        Assert.Equal(PlayState.Intro, rig.Player.pState);

        w.Tap(Centre(Child(menu.MenuPanel, "Resume")).X, Centre(Child(menu.MenuPanel, "Resume")).Y);
        Assert.False(menu.IsOpen || w.World.Paused);
        // Takes the last line about pausing, not the last line of the log, because the tap may
        // have caused other messages.
        Assert.Equal("[Vintrak/AnalyticsManager] Application pause status changed: False", w.LogLines.Last(l => l.Contains("pause status", StringComparison.Ordinal)));

        rig.Start();
        Assert.False(menu.StartSettingsButton!.ActiveSelf);
        w.Step(10);
        // The position is taken after ten frames of running, so the runner is known to be on the
        // way. Sixty paused frames must leave it exactly equal, and five frames after the second
        // press must change it.
        var at = rig.Player.Node.Position;
        w.Press(InputActions.Pause);
        w.Step(60);
        Assert.Equal(at, rig.Player.Node.Position);
        w.Press(InputActions.Pause);
        w.Step(5);
        Assert.NotEqual(at, rig.Player.Node.Position);
    }

    [Fact]
    public void Losing_focus_pauses_once_and_never_closes_an_open_menu()
    {
        using var rig = RunnerRig.Create(new TestWorld(), boot: true, new StageShape(8), new StageShape(4));
        var menu = Menu();
        rig.W.Press(InputActions.FocusLost);
        // The second loss of focus finds the menu open. If it acted like the pause key it would
        // close the menu and resume; the single log line shows that it does not pause again
        // either.
        rig.W.Press(InputActions.FocusLost);
        Assert.True(menu.IsOpen && rig.W.World.Paused);
        Assert.Single(rig.W.LogLines, l => l.EndsWith("pause status changed: True", StringComparison.Ordinal));
    }

    [Fact]
    public void The_screens_actions_walk_the_menu_and_confirm_presses_the_focused_button()
    {
        using var rig = RunnerRig.Create(new StageShape(8), new StageShape(4));
        var w = rig.W;
        var menu = Menu();
        // Menu keys with the menu shut move nothing and pause nothing.
        w.Press(InputActions.MenuDown);
        Assert.False(menu.IsOpen || w.World.Paused);
        w.Press(InputActions.Pause);
        // Resume, Restart, Settings: two steps down, and one back up from the top wraps to Quit.
        w.Press(InputActions.MenuDown);
        w.Press(InputActions.MenuDown);
        w.Press(InputActions.Confirm);
        // Gives the confirmed button a frame to act before the settings are checked.
        w.Step();
        Assert.True(menu.SettingsShowing);
        // In the settings Back is focused first; pause goes back to the menu, a second one resumes.
        w.Press(InputActions.Pause);
        Assert.True(menu.IsOpen && !menu.SettingsShowing);
        // One step up reaches Quit only if the focus went back to the first button, Resume, on
        // leaving the settings.
        w.Press(InputActions.MenuUp);
        Assert.True(Child(menu.MenuPanel, "Quit").GetComponent<UiButton>()!.KeyDefault);
        w.Press(InputActions.Pause);
        Assert.False(menu.IsOpen || w.World.Paused);
    }

    [Fact]
    public void Restart_level_resumes_and_reloads_the_scene()
    {
        using var rig = RunnerRig.Create(new StageShape(8), new StageShape(4));
        var w = rig.W;
        rig.Start();
        var menu = Menu();
        menu.Open();
        var restart = Centre(Child(menu.MenuPanel, "Restart"));
        w.Tap(restart.X, restart.Y);
        // The pause belongs to the world and not to the scene, so it is checked apart from the
        // reload: a new scene in a paused world would stand still.
        Assert.False(w.World.Paused);
        Assert.True(RunnerRig.Reloaded(w, rig.Gm));
    }

    [Fact]
    public void The_settings_panel_changes_the_players_settings_and_the_sound_at_once()
    {
        using var rig = RunnerRig.Create(new StageShape(8), new StageShape(4));
        var w = rig.W;
        var menu = Menu();
        var s = w.World.Settings;
        // Set before the panel is opened, so that its rows start from a known 50%.
        s.Volume = 0.5f;
        var start = Centre(menu.StartSettingsButton!);
        w.Tap(start.X, start.Y);
        Assert.True(menu.SettingsShowing && w.World.Paused);

        float volume = s.Volume;
        var panel = menu.SettingsPanel;
        // Rows come in two shapes: a name ending in "Volume" has its Value text directly below the
        // row, while an on/off row such as "Music" has it inside its Switch.
        UiText Shown(string row) =>
            (row.EndsWith("Volume") ? Child(Child(panel, row), "Value") : Child(Child(Child(panel, row), "Switch"), "Value")).GetComponent<UiText>()!;
        Assert.Equal(("50%", "50%", "ON"), (Shown("Volume").Text, Shown("MusicVolume").Text, Shown("Effects").Text));
        // Opening the panel puts the keyboard on Back, and on nothing else.
        var focused = panel.GetComponentsInChildren<UiButton>().Where(b => b.KeyDefault).Select(b => b.Node.Name);
        Assert.Equal(new[] { "Back" }, focused);

        var down = Centre(Child(Child(panel, "Volume"), "Down"));
        w.Tap(down.X, down.Y);
        Assert.Equal("40%", Shown("Volume").Text);
        var music = Centre(Child(Child(panel, "Music"), "Switch"));
        w.Tap(music.X, music.Y);
        // One tap on Down takes a single VolumeStep off, here from 50% to 40%; the four digits
        // allow for float rounding.
        Assert.Equal(volume - PlayerSettings.VolumeStep, s.Volume, 4);
        // The audio must already follow the setting while the panel is still open, without a
        // separate step to apply it.
        Assert.Equal(s.Volume, w.World.Audio.Volume);
        Assert.False(s.Music);
        Assert.False(w.World.Audio.MusicOn);
        Assert.Equal("OFF", Child(Child(Child(panel, "Music"), "Switch"), "Value").GetComponent<UiText>()!.Text);
        // The music's own level moves alone, the master volume stays.
        var musicUp = Centre(Child(Child(panel, "MusicVolume"), "Up"));
        w.Tap(musicUp.X, musicUp.Y);
        Assert.Equal(("60%", "40%"), (Shown("MusicVolume").Text, Shown("Volume").Text));
        Assert.Equal(0.6f, w.World.Audio.MusicVolume, 4);

        // From the start screen, Back returns to the start screen, not to the pause menu.
        menu.Back();
        Assert.False(menu.IsOpen || w.World.Paused);
    }
}

/// <summary>
/// The upgrade buttons slide off the screen during a run and come back after a failure. The tests
/// therefore look at where a button is and whether it can be pressed, as the panel's active flag
/// alone does not tell.
/// </summary>
public class UpgradeStripTests
{
    [Fact]
    public void The_axe_counter_is_always_there_and_the_upgrades_stay_off_the_track_until_a_failure_brings_them_back()
    {
        using var rig = RunnerRig.Create(new StageShape(8), new StageShape(4));
        var ui = rig.Gm.uiManager;
        var counter = ui.Node.Find("AxeCounter")!;
        var power = ui.AxePanel.Find("PowerButton")!;
        var rect = power.GetComponent<UiRect>()!;
        // The resting height on the start screen, kept to check that the strip returns to the same
        // place after the failure.
        float shown = rect.ScreenRect.Y;
        Assert.True(shown >= 0f);

        rig.Start();
        rig.W.Step(60);
        // Before the first axe the counter is already in the top bar.
        Assert.True(counter.ActiveInHierarchy && counter.GetComponent<UiRect>()!.ScreenRect.Y > 0f);
        ui.AddAxe();
        rig.W.Step(60);
        // Picking up an axe switches the panel on during the run, which must not bring the upgrade
        // buttons back onto the track.
        Assert.True(ui.AxePanel.ActiveSelf);
        // Wholly below the bottom edge, and no tap reaches it.
        Assert.True(rect.ScreenRect.YMax <= 0f, "top edge at " + rect.ScreenRect.YMax);
        Assert.False(power.GetComponent<UiButton>()!.Interactable);

        rig.Gm.SetGameOver();
        rig.W.Step(60);
        // Compared to one decimal, since the strip arrives here by an animation.
        Assert.Equal(shown, rect.ScreenRect.Y, 1);
        Assert.True(power.GetComponent<UiButton>()!.Interactable);
    }

    [Fact]
    public void A_failure_with_no_axe_picked_up_shows_the_upgrades_as_every_failure_does()
    {
        using var rig = RunnerRig.Create(new StageShape(8), new StageShape(4));
        var ui = rig.Gm.uiManager;
        rig.Start();
        rig.W.Step(30);
        // No axe was picked up, so the panel is switched off altogether and not just moved away;
        // the failure has to switch it on again as well as slide it in.
        Assert.False(ui.AxePanel.ActiveSelf);
        rig.Gm.SetGameOver();
        rig.W.Step(60);
        Assert.True(ui.AxePanel.ActiveInHierarchy && ui.RestartButton.ActiveSelf);
        Assert.True(ui.AxePanel.Find("PowerButton")!.GetComponent<UiButton>()!.Interactable);
    }

    /// <summary>
    /// Power costs 50, so the two cases lie on either side of the price. The flag also says whether
    /// the button must look affordable before it is tapped.
    /// </summary>
    [Theory]
    [InlineData(49, false)]
    [InlineData(50, true)]
    public void Power_is_bought_only_when_the_axes_pay_for_it_and_each_outcome_sounds_and_looks_its_own(int axes, bool bought)
    {
        using var rig = RunnerRig.Create(new StageShape(8), new StageShape(4));
        var w = rig.W;
        var ui = rig.Gm.uiManager;
        SaveSystem.AddAxe(axes);
        // Gives the strip a frame to take its colours from the new number of axes.
        w.Step();
        var power = ui.AxePanel.Find("PowerButton")!;
        var image = power.GetComponent<UiImage>()!;
        Assert.Equal(bought, image.Color != UpgradeStrip.Unavailable);
        Assert.Equal(bought, ui.PowerupCostText.Color != UpgradeStrip.CostShort);

        var at = power.GetComponent<UiRect>()!.ScreenRect.Center;
        w.Tap(at.X, at.Y);

        Assert.Equal(bought ? 0 : 49, SaveSystem.GetAxe);
        Assert.Equal(bought ? 1 : 0, SaveSystem.GetPower);
        Assert.True(w.World.Audio.WasRaised(bought ? SoundCues.UpgradeBought : SoundCues.UpgradeDenied));
        // The opposite cue is checked too, so a tap that played both sounds would fail.
        Assert.False(w.World.Audio.WasRaised(bought ? SoundCues.UpgradeDenied : SoundCues.UpgradeBought));
        var note = ui.AxePanel.Find("UpgradeNote")!;
        Assert.Equal(!bought, note.ActiveSelf);
        if (!bought) Assert.Equal("NOT ENOUGH AXES: 50 NEEDED", note.Find("Text")!.GetComponent<UiText>()!.Text);
    }
}

/// <summary>
/// Follows the keyboard focus over a whole screen, where each menu press moves it by one button and
/// the ends join up.
/// </summary>
public class ScreenFocusTests
{
    /// <summary>
    /// Gives null when nothing has the focus, so a lost focus shows up as a failed comparison and
    /// not as an exception.
    /// </summary>
    private static string? Focused(TestWorld w) => ScreenActions.Focused(w.World)?.Node.Name;

    [Fact]
    public void Down_walks_every_button_of_the_start_screen_in_reading_order_and_confirm_presses_the_focused_one()
    {
        using var rig = RunnerRig.Create(new StageShape(8), new StageShape(4));
        var w = rig.W;
        // Enough for the power upgrade at 50, which is bought with the confirm key at the end.
        SaveSystem.AddAxe(60);
        w.Step();
        Assert.Equal("StartMessage", Focused(w));
        var walked = new List<string?>();
        // Four presses pass the other buttons and the fifth wraps round to the start control,
        // where the walk began.
        for (int i = 0; i < 5; i++)
        {
            w.Press(InputActions.MenuDown);
            walked.Add(Focused(w));
        }
        Assert.Equal(new[] { "PowerButton", "ScoreButton", "StartSettings", "Mute", "StartMessage" }, walked);
        w.Press(InputActions.MenuUp);
        Assert.Equal("Mute", Focused(w));

        // Three steps up from Mute pass StartSettings and ScoreButton and end on PowerButton.
        w.Press(InputActions.MenuUp);
        w.Press(InputActions.MenuUp);
        w.Press(InputActions.MenuUp);
        Assert.Equal("PowerButton", Focused(w));
        w.Press(InputActions.Confirm);
        w.Step();
        Assert.Equal(1, SaveSystem.GetPower);
        // Confirm must press the focused upgrade only; the start control, which has the focus when
        // the screen opens, must not react.
        Assert.Equal(PlayState.Intro, rig.Player.pState);
    }

    [Fact]
    public void The_failure_screen_focuses_try_again_first_and_down_reaches_the_upgrades()
    {
        using var rig = RunnerRig.Create(new StageShape(8), new StageShape(4));
        var w = rig.W;
        rig.Start();
        w.Step(10);
        rig.Gm.SetGameOver();
        // The failure screen appears over some frames, so the focus is read only after it has had
        // time to settle.
        w.Step(60);
        Assert.Equal("RestartButton", Focused(w));
        w.Press(InputActions.MenuDown);
        Assert.Equal("PowerButton", Focused(w));
    }
}

/// <summary>
/// Follows one lost run from the collision to the banner, and checks that the cause on screen
/// matches the one kept in the world's RunRecord.
/// </summary>
public class FailureScreenTests
{
    [Fact]
    public void The_failure_screen_names_what_lost_the_run()
    {
        using var rig = RunnerRig.Create(new StageShape(8), new StageShape(4));
        var ui = rig.Gm.uiManager;
        rig.Start();
        rig.W.Step(10);
        // Reports the hit directly, so the test needs no obstacle on the track and no steering
        // into it.
        rig.Player.CollideWithObstacle();
        // The restart control comes some time after the hit, so the test waits much longer here
        // than for a plain game over.
        rig.W.Step(180);
        Assert.True(rig.Gm.GameOver && ui.RestartButton.ActiveSelf);
        var banner = ui.RestartButton.Find("Failed")!;
        Assert.Equal("LEVEL FAILED", banner.Find("Title")!.GetComponent<UiText>()!.Text);
        Assert.Equal("HIT BY AN OBSTACLE", banner.Find("Cause")!.GetComponent<UiText>()!.Text);
        Assert.Equal(FailCause.Obstacle, RunRecord.Of(rig.W.World).LastFailCause);
    }
}

using Selvor.Host;
using Selvor.Host.Input;
using Selvor.Tests.Runner;

namespace Selvor.Tests.Host;

public class GamepadTests
{
    private const string Name = "Test pad";

    private static PadState Pad(PadButtons held = PadButtons.None, float stick = 0f) => new(Name, held, stick);

    /// <summary>A head that reads a pad the way the window does (the pad table, its steering into the desk's pointer), one frame at a time.</summary>
    private sealed class PadHead : IHead
    {
        private readonly PadReader reader = new();
        private readonly DeskPointer desk = new();
        public PadState Next;
        public bool CloseRequested => false;
        public bool Failed => false;

        public InputActions Poll(World world, long frame, float dt, bool botPlays)
        {
            var actions = reader.Read(world, Next, botPlays);
            desk.Apply(world, new DeskInput(false, false, new Vector2(270f, 400f), false, false).WithPad(Next), dt);
            return actions;
        }

        public void Draw(World world, bool lastFrame) { }
        public void PlaySound(World world) { }
        public void Pace(World world) { }
    }

    private sealed class PadRig : IDisposable
    {
        public readonly RunnerRig Rig;
        public readonly PadHead Head = new();
        private readonly FrameDriver driver;

        public PadRig()
        {
            Rig = RunnerRig.Create(new StageShape(8), new StageShape(4));
            driver = new FrameDriver(Rig.W.World, Head);
        }

        public void Frames(PadState pad, int frames = 1)
        {
            Head.Next = pad;
            for (int i = 0; i < frames; i++) driver.Step(TestWorld.Dt);
        }

        /// <summary>One frame with the buttons down, one with them up again.</summary>
        public void Press(PadButtons buttons)
        {
            Frames(Pad(buttons));
            Frames(Pad());
        }

        /// <summary>From the open pause menu to the settings by the d-pad: Resume, Restart, Settings, then A.</summary>
        public void ToSettings()
        {
            Press(PadButtons.Down);
            Press(PadButtons.Down);
            Press(PadButtons.A);
        }

        public void Dispose() => Rig.Dispose();
    }

    [Theory]
    [InlineData(PadButtons.None, PadButtons.A, false, InputActions.Confirm)]
    [InlineData(PadButtons.None, PadButtons.Start, false, InputActions.Pause)]
    [InlineData(PadButtons.None, PadButtons.B, false, InputActions.Pause)]
    [InlineData(PadButtons.None, PadButtons.Up | PadButtons.Left, false, InputActions.MenuUp)]
    [InlineData(PadButtons.None, PadButtons.Down, false, InputActions.MenuDown)]
    [InlineData(PadButtons.A | PadButtons.Start, PadButtons.A | PadButtons.Start, false, InputActions.None)] // held on: pressed once
    [InlineData(PadButtons.None, PadButtons.A | PadButtons.B, true, InputActions.Pause)] // the bot's pointer is its own
    public void A_button_counts_on_the_frame_it_goes_down(PadButtons before, PadButtons now, bool botPlays, InputActions expected)
    {
        using var w = new TestWorld();
        var reader = new PadReader();
        reader.Read(w.World, Pad(before), botPlays);
        Assert.Equal(expected, reader.Read(w.World, Pad(now), botPlays));
    }

    [Theory]
    [InlineData(0.15f, 0f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.6f, 0.5f)]
    [InlineData(-0.6f, -0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(-1.4f, -1f)]
    public void The_stick_steers_past_its_dead_zone_growing_from_zero(float stickX, float steer)
    {
        Assert.Equal(steer, PadBindings.Stick(Pad(stick: stickX)), 5);
    }

    /// <summary>How far the runner's steer value moved while the pad was held so for some frames after the run started.</summary>
    private static float Steered(PadState pad, int frames = 10)
    {
        using var pr = new PadRig();
        pr.Rig.Start();
        pr.Frames(Pad());
        float before = pr.Rig.Player.tempSteer;
        pr.Frames(pad, frames);
        return pr.Rig.Player.tempSteer - before;
    }

    [Fact]
    public void Stick_and_d_pad_steer_as_a_drag_the_stick_slower_when_pushed_part_way()
    {
        float dragged;
        using (var rig = RunnerRig.Create(new StageShape(8), new StageShape(4)))
        {
            rig.Start();
            rig.Drag(-1f, 9);
            dragged = rig.Player.tempSteer - 0.5f;
        }
        // The press frame, then nine frames of movement, as in the drag.
        Assert.True(dragged > 0f);
        Assert.Equal(dragged, Steered(Pad(PadButtons.Left)), 5);
        Assert.Equal(dragged, Steered(Pad(stick: -1f)), 5);
        Assert.Equal(-dragged, Steered(Pad(PadButtons.Right)), 5);
        // Half the stick's travel past the dead zone: the finger drags on every other frame, nine moves in eighteen.
        Assert.Equal(dragged, Steered(Pad(stick: -0.6f), frames: 19), 5);
        Assert.Equal(0f, Steered(Pad(stick: -0.15f)));
    }

    [Fact]
    public void The_d_pad_walks_the_pause_menu_and_a_presses_the_focused_button()
    {
        using var pr = new PadRig();
        var w = pr.Rig.W.World;
        var menu = Objects.FindFirst<PauseMenu>()!;
        pr.Frames(Pad());
        pr.Press(PadButtons.Start);
        Assert.True(menu.IsOpen && w.Paused);
        pr.ToSettings();
        Assert.True(menu.SettingsShowing);
        pr.Press(PadButtons.Up);
        Assert.True(menu.SettingsPanel.Find("FrameRate")!.Find("Switch")!.GetComponent<UiButton>()!.KeyDefault);
        // B goes back to the menu, then resumes.
        pr.Press(PadButtons.B);
        Assert.True(menu.IsOpen && !menu.SettingsShowing);
        pr.Press(PadButtons.B);
        Assert.False(menu.IsOpen || w.Paused);
    }

    private static string PadLine(PauseMenu menu) => menu.SettingsPanel.Find("Gamepad")!.GetComponent<UiText>()!.Text;

    [Fact]
    public void Pulling_the_pad_out_mid_run_pauses_and_the_settings_follow_what_is_connected()
    {
        using var pr = new PadRig();
        var w = pr.Rig.W.World;
        var menu = Objects.FindFirst<PauseMenu>()!;
        pr.Frames(Pad());
        pr.Press(PadButtons.A);
        Assert.Equal(PlayState.Run, pr.Rig.Player.pState);
        pr.Frames(Pad(stick: 1f), 5);

        pr.Frames(PadState.None);
        Assert.True(menu.IsOpen && w.Paused);
        Assert.Null(w.Gamepad.Name);
        // The pulled pad's stick lets go of the finger.
        Assert.False(w.Input.Held);

        // Back in, the menu stays open (it was never the pad's to close) and the settings name it.
        pr.Frames(Pad());
        Assert.True(menu.IsOpen);
        pr.ToSettings();
        Assert.Equal("Gamepad: " + Name, PadLine(menu));
        // Pulled out while the settings show: the line follows at once, the settings stay.
        pr.Frames(PadState.None);
        Assert.Equal("No gamepad", PadLine(menu));
        Assert.True(menu.SettingsShowing);
    }

    [Fact]
    public void A_bot_plays_on_when_the_pad_is_pulled_out()
    {
        using var w = new TestWorld();
        var reader = new PadReader();
        reader.Read(w.World, Pad(), botPlays: true);
        Assert.Equal(InputActions.PadChanged, reader.Read(w.World, PadState.None, botPlays: true));
    }

    [Theory]
    [InlineData(null, "No gamepad")]
    [InlineData("Pad", "Gamepad: Pad")]
    [InlineData("A very long name for a pad that will not fit at all", "Gamepad: A very long name for a pad that will...")]
    public void The_settings_line_names_the_pad_and_cuts_a_long_name(string? name, string line)
    {
        Assert.Equal(line, PauseMenu.GamepadLine(name));
    }

    [Theory]
    [InlineData("5:pad_connect,5:pad_a,5-9:pad_stick_x=-0.5", 5, PadButtons.A, -0.5f)]
    [InlineData("5:pad_connect,6-9:pad_left,7:pad_start", 7, PadButtons.Left | PadButtons.Start, 0f)]
    [InlineData("2:pad_connect,4:pad_disconnect,6:pad_connect,6:pad_b", 6, PadButtons.B, 0f)]
    public void A_script_plugs_in_a_pad_and_holds_its_buttons_and_stick(string keys, long frame, PadButtons held, float stick)
    {
        var script = KeyScript.Parse(keys, out var error)!;
        Assert.Null(error);
        Assert.Equal(new PadState(KeyScript.PadName, held, stick), script.Pad(frame));
    }

    [Theory]
    [InlineData("5:pad_a,9:pad_connect", 5)] // a button before the pad is in
    [InlineData("5:pad_connect,8:pad_disconnect,8:pad_a", 8)]
    [InlineData("5:pad_connect,8:pad_disconnect", 9)]
    public void A_scripted_pad_not_plugged_in_reads_as_none(string keys, long frame)
    {
        Assert.Equal(PadState.None, KeyScript.Parse(keys, out _)!.Pad(frame));
    }

    [Theory]
    [InlineData("5:pad_x")]
    [InlineData("5-9:pad_connect")]
    [InlineData("5:pad_stick_x=2")]
    [InlineData("5:pad_stick_x=left")]
    public void A_script_with_a_wrong_pad_entry_is_refused(string keys)
    {
        Assert.Null(KeyScript.Parse(keys, out var error));
        Assert.NotNull(error);
    }
}

/// <summary>The built game in a window under Xvfb, driven by a scripted pad.</summary>
[Collection(ProcessWide.Name)]
public sealed class ScriptedPadWindowTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("selvor-pad").FullName;
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    [SkippableFact]
    public async Task A_scripted_pad_starts_the_run_and_pulling_it_out_pauses_it()
    {
        Skip.If(!XServer.Available, "needs Xvfb");
        using var server = XServer.Start();
        var start = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = server.Display;
        foreach (var a in new[] { GameProcess.Dll(), "--fixed-step", "--frames", "150",
                     "--seed", "1", "--data-dir", dir, "--keys", "0:pad_connect,40:pad_a,50-80:pad_stick_x=-1,100:pad_disconnect" })
            start.ArgumentList.Add(a);
        using var game = System.Diagnostics.Process.Start(start)!;
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        await game.WaitForExitAsync(patience.Token);

        string output = await stdout;
        Assert.True(game.ExitCode == 0, "exit " + game.ExitCode + ": " + await stderr);
        string summary = output.Split('\n').Last(l => l.StartsWith("summary: ", StringComparison.Ordinal));
        // A started the run; from the frame the pad was pulled on, time stood still.
        Assert.Contains(" state=Run ", summary);
        Assert.Contains(" simulated_s=1.67 ", summary);
    }
}

using Selvor.Tests.Runner;

namespace Selvor.Tests.Finale;

/// <summary>The finale on the runner: glide, final-bridge climb, epic jump with the meter, the ride down and the result.</summary>
public class EndBridgeSystemTests
{
    /// <summary>The rig's runner started and moved onto the end stage, so its next frame enters the finale.</summary>
    private static RunnerRig AtTheEnd(TestWorld? w = null)
    {
        var rig = RunnerRig.Create(w ?? new TestWorld());
        rig.Start();
        rig.Player.activeStage = rig.Player.stages.Count - 1;
        rig.W.Step(1);
        Assert.Equal(PlayState.EndBridge, rig.Player.pState);
        return rig;
    }

    private static EndBridgeSystem Finale(RunnerRig rig) => rig.Player.endBridgeSystem;

    [Theory]
    [InlineData(2f)]
    [InlineData(40f)]
    public void The_glide_to_the_jump_spot_takes_one_second_whatever_the_distance(float distance)
    {
        using var rig = AtTheEnd();
        var finale = Finale(rig);
        var spot = rig.Stage(rig.Player.stages.Count - 1).JumpSpotPosition;
        var from = spot - new Vector3(0f, 0f, distance);
        finale.SetPlayerPoseBeforeJumpSpot(from);

        rig.W.Step(30);
        Assert.Equal(EndState.GoCenter, finale.endState);
        Assert.Equal(from.Z + distance / 2f, rig.Player.Node.Position.Z, 0.05f * distance / 2f);

        rig.W.Step(31);
        Assert.Equal(spot, rig.Player.Node.Position);
        Assert.Equal(EndState.CreateBridge, finale.endState);
        Assert.True(rig.Player.animator.GetBool("Build"));
    }

    [Fact]
    public void The_climb_follows_the_runners_own_up_and_forward_axes_and_the_jump_starts_from_its_last_frame()
    {
        using var rig = AtTheEnd();
        var finale = Finale(rig);
        finale.endState = EndState.CreateBridge;
        // Turned a quarter to the left and leaning back: its own up and forward are neither world axis.
        rig.Player.Node.Rotation = MathX.Euler(-30f, 90f, 0f);
        var n = rig.Player.Node;
        var expected = n.Position + (n.Up + n.Forward) * (2f * TestWorld.Dt);
        rig.W.Step(1);
        Assert.Equal(EndState.CreateBridge, finale.endState);
        Assert.True(Vector3.Distance(expected, n.Position) < 1e-4f, "climbed to " + n.Position + ", expected " + expected);
        Assert.Equal(n.Position, finale.epicJumpStartPos);
    }

    [Theory]
    // gauge fraction, accuracy: the cut share decides where the runner's pivot stops (12 units of tree at 3 floors)
    [InlineData(0f, 0.5f, "Hang", false)]      // nothing cut: left on top
    [InlineData(0.8f, 1f, "Hang", false)]      // the blade stops at y 2.4, just above the ground line
    [InlineData(0.85f, 1f, "Celebrate", true)] // passes y 2.3 on the way to 1.8
    [InlineData(1f, 1f, "Celebrate", true)]
    public void The_ride_down_ends_celebrating_below_the_ground_line_and_hanging_above_it(float fill, float accuracy, string state, bool ground)
    {
        using var rig = AtTheEnd();
        var finale = Finale(rig);
        var targets = new List<Node>();
        Action<Node> listen = targets.Add;
        EndBridgeSystem.OnSlicingState.Subscribe(listen);
        try
        {
            rig.Gm.fillUiSystem.SetAmount(fill);
            Assert.True(rig.W.StepUntil(() => finale.endState == EndState.EpicJump, 5f));
            rig.Gm.SetAccuracy(accuracy);
            Assert.True(rig.W.StepUntil(() => finale.endState == EndState.Result, 15f));
            rig.W.StepSeconds(1f);

            var tree = rig.Stage(rig.Player.stages.Count - 1).TreeSliceManager!;
            Assert.Equal(state, rig.Anim.Name);
            Assert.True(rig.Gm.canGoNextLevel, "the level is won either way");
            Assert.Same(tree.CameraHelper, targets[0]);
            Assert.Equal(ground, targets.Contains(tree.SuccessCameraTrans));
            var p = rig.Player.Node.Position;
            if (ground)
            {
                // Settles on the ground straight down from the pivot.
                Assert.Equal(0f, p.Y, 3);
                Assert.Equal(tree.PlayerPivot.X, p.X, 4);
                Assert.Equal(tree.PlayerPivot.Z, p.Z, 4);
                // Out in front of the stump, not inside the opened bottom floor.
                var off = p - tree.Node.Position;
                Assert.True(MathF.Sqrt(off.X * off.X + off.Z * off.Z) > Selvor.Content.BigTreePrefab.TrunkDiameter / 2f + 0.5f, $"celebrating at {p}");
            }
            else
            {
                Assert.Equal(tree.PlayerPivot, p);
                Assert.True(p.Y >= EndBridgeSystem.GroundHeight);
                // Hanging on top of a floor, above the cut rather than inside it.
                float floorsUp = (p.Y - tree.Node.Position.Y) / Selvor.Content.BigTreePrefab.FloorHeight;
                Assert.Equal(MathF.Round(floorsUp), floorsUp, 3);
            }
        }
        finally
        {
            EndBridgeSystem.OnSlicingState.Unsubscribe(listen);
        }
    }

    [Fact]
    public void With_fifteen_floors_the_jump_lands_sixty_units_above_the_end_of_the_stage()
    {
        var w = new TestWorld();
        w.Store.SetInt(SaveSystem.levelKey, 60);
        using var rig = AtTheEnd(w);
        var finale = Finale(rig);
        Assert.Equal(15, rig.Gm.gameSetup.BigTreeFloors);
        Assert.True(rig.W.StepUntil(() => finale.endState == EndState.Slice, 15f));
        var end = rig.Stage(rig.Player.stages.Count - 1).EndPotision;
        var p = rig.Player.Node.Position;
        Assert.Equal(end.Y + 60f + finale.epicJumpHeight.Evaluate(finale.epicJumpTimer), p.Y, 3);
        Assert.Equal(end.X, p.X, 3);
        Assert.Equal(end.Z, p.Z, 3);
    }

    [Fact]
    public void Slow_motion_opens_the_meter_and_a_tap_stops_it_restoring_normal_speed()
    {
        using var rig = AtTheEnd();
        var finale = Finale(rig);
        var ui = rig.Gm.uiManager;
        Assert.True(rig.W.StepUntil(() => finale.endState == EndState.EpicJump, 5f));

        // A tap before the meter is up counts for nothing.
        rig.W.Tap(270f, 480f);
        Assert.False(ui.AccurracyChoosed);
        Assert.Equal(0f, rig.Gm.finalAccuracy);

        Assert.True(rig.W.StepUntil(() => ui.AccuracyPanel.ActiveSelf, 1f));
        Assert.Equal(0.15f, Time.TimeScale);
        Assert.True(finale.canChooseAccuracy);
        rig.W.StepSeconds(0.2f);
        ui.AccuracyIndicator.AnchoredPosition = new Vector2(120f, 0f);
        rig.W.Press(270f, 480f);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(ui.AccurracyChoosed);
        Assert.Equal(0.5f, rig.Gm.finalAccuracy, 2);

        // A second tap after the stop changes nothing.
        rig.W.Release();
        ui.AccuracyIndicator.AnchoredPosition = Vector2.Zero;
        rig.W.Tap(270f, 480f);
        Assert.Equal(0.5f, rig.Gm.finalAccuracy, 2);
    }

    [Fact]
    public void Without_a_tap_the_meter_hides_itself_after_half_a_slowed_second()
    {
        using var rig = AtTheEnd();
        var finale = Finale(rig);
        var ui = rig.Gm.uiManager;
        Assert.True(rig.W.StepUntil(() => finale.endState == EndState.EpicJump, 5f));
        double jumpStart = rig.W.World.TimeSinceStart;
        Assert.True(rig.W.StepUntil(() => ui.AccuracyPanel.ActiveSelf, 1f));
        Assert.Equal(0.7, rig.W.World.TimeSinceStart - jumpStart, 1);
        Assert.True(rig.W.StepUntil(() => !ui.AccuracyPanel.ActiveSelf, 5f));
        Assert.Equal(1.2, rig.W.World.TimeSinceStart - jumpStart, 1);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(ui.AccurracyChoosed);
        // Once hidden, a tap is too late.
        rig.W.Tap(270f, 480f);
        Assert.Equal(0f, rig.Gm.finalAccuracy);
    }

    [Fact]
    public void A_tap_in_the_landing_frame_is_taken_after_the_score_was_worked_out()
    {
        using var rig = AtTheEnd();
        var finale = Finale(rig);
        var ui = rig.Gm.uiManager;
        rig.Gm.fillUiSystem.SetAmount(0.5f);
        rig.W.Step(1); // the gauge works out its fraction in its own step
        finale.endState = EndState.EpicJump;
        finale.epicJumpTimer = 0.999f;
        finale.CanChooseAccuracy();
        ui.ShowAccuracyPanel(true);
        ui.AccuracyIndicator.AnchoredPosition = new Vector2(60f, 0f);

        rig.W.Press(270f, 480f);
        Assert.Equal(EndState.Slice, finale.endState);
        Assert.Equal(0.75f, rig.Gm.finalAccuracy, 2);
        // Scored with no accuracy yet: the whole tree of 3 floors and its bonus (0.5 / 0.75 would pass 2 floors).
        Assert.Equal(700, ui.TotalScore);
    }

    [Fact]
    public void A_reload_during_slow_motion_starts_the_next_scene_at_normal_speed()
    {
        using var rig = RunnerRig.Create();
        Time.TimeScale = 0.15f;
        var old = rig.Gm;
        old.RestartLevel();
        Assert.True(RunnerRig.Reloaded(rig.W, old));
        Assert.Equal(1f, Time.TimeScale);
    }
}

/// <summary>The big score label on the tree after the jump: it flies to the score display after a perfect stop, else it just goes.</summary>
public class BigScoreTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_big_score_flies_to_the_score_display_only_after_a_perfect_stop(bool perfect)
    {
        using var rig = RunnerRig.Create();
        var ui = rig.Gm.uiManager;
        var label = rig.Gm.bigScoreTextTrans!;
        ui.AccuracyIndicator.AnchoredPosition = new Vector2(perfect ? 0f : 120f, 0f);
        ui.GetAccuracy();
        var start = label.Position;
        var text = label.GetComponent<TextLabel>()!;
        string full = text.Text;
        ui.ShowScoreOnFinalScene(300, label);

        rig.W.StepSeconds(0.45f);
        Assert.True(label.ActiveSelf);
        Assert.Equal(start, label.Position);
        rig.W.StepSeconds(0.1f);
        Assert.Equal(perfect, label.ActiveSelf);
        // The flying label shows the score made, not the whole tree's, and is drawn whole all the way.
        Assert.Equal(perfect ? "300" : full, text.Text);
        Assert.Equal(perfect, text.KeepWhole);
        if (perfect)
        {
            rig.W.StepSeconds(0.5f);
            Assert.False(label.ActiveSelf);
            Assert.Equal(0.2f, label.LocalScale.X, 3);
            // It ends in front of the camera, over the score display near the top of the screen.
            var onScreen = Camera.Main!.WorldToScreen(label.Position);
            var display = ui.ScorePosition!.GetComponent<UiRect>()!.ScreenRect.Center;
            Assert.Equal(5f, onScreen.Z, 2);
            Assert.Equal(display.X, onScreen.X, 0);
            Assert.Equal(display.Y, onScreen.Y, 0);
        }
        Assert.Equal("+300", ui.FinalScoreTotalText.Text);
    }
}

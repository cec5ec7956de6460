/*
 * Exercises the runner's state machine by calling its operations directly, raising the hole event,
 * or forcing an animation and stepping the world. State changes come from two sides: operations
 * set pState at once, while each frame also reads the animator, so a ledge or dying animation can
 * change the state by itself. Most tests call Start first, because the runner waits in Intro until
 * then. A trigger is reset before a call is repeated, since one left over from the first call
 * would hide whether the second did anything.
 */
namespace Selvor.Tests.Runner;

/// <summary>The runner's play states and the operations that move it between them.</summary>
public class PlayerStateTests
{
    [Fact]
    public void Set_up_takes_the_assembled_stages_and_waits_in_intro()
    {
        using var rig = RunnerRig.Create(new StageShape(4), new StageShape(3));
        var p = rig.Player;
        Assert.Same(rig.Gm.Stages, p.stages);
        // Two shapes give three stages: the end stage is added behind them and has index 2.
        Assert.Equal(3, p.stages.Count);
        Assert.Equal(0.5f, p.playerSteer);
        // The splash is detached from the runner, so it stays where it is placed while the runner
        // falls on.
        Assert.Null(p.splash!.Node.Parent);
        Assert.True(p.accessorySystem != null);
        rig.W.Step(30);
        Assert.Equal(PlayState.Intro, p.pState);
        Assert.Equal(Vector3.Zero, p.Node.Position);
    }

    // The state each operation leaves, from Intro, Run, OnMachine, GameOver, Ledge, FallingToGameOver, EndBridge.
    [Theory]
    [InlineData("StartGame", "Run Run OnMachine GameOver Ledge FallingToGameOver EndBridge")]
    [InlineData("CollideWithObstacle", "GameOver GameOver GameOver GameOver GameOver GameOver GameOver")]
    [InlineData("MudDrop", "Intro Run OnMachine GameOver Ledge FallingToGameOver EndBridge")]
    [InlineData("FallInTheHole", "FallingToGameOver FallingToGameOver FallingToGameOver FallingToGameOver FallingToGameOver FallingToGameOver EndBridge")]
    [InlineData("FallInWater", "FallingToGameOver FallingToGameOver FallingToGameOver FallingToGameOver FallingToGameOver FallingToGameOver FallingToGameOver")]
    [InlineData("ReachToEnd", "Run Run Run Run Run Run Run")]
    [InlineData("OnMachine", "OnMachine OnMachine OnMachine OnMachine OnMachine OnMachine OnMachine")]
    [InlineData("JumpOverWall", "WallJump WallJump WallJump WallJump WallJump WallJump WallJump")]
    public void Each_operation_moves_the_runner_as_the_transition_table_says(string operation, string results)
    {
        // This order is the column order of the result strings: expected[i] belongs to from[i]. A
        // state added here needs a further word in each InlineData row.
        var from = new[]
        {
            PlayState.Intro, PlayState.Run, PlayState.OnMachine, PlayState.GameOver, PlayState.Ledge,
            PlayState.FallingToGameOver, PlayState.EndBridge,
        };
        var expected = results.Split(' ').Select(Enum.Parse<PlayState>).ToArray();
        using var rig = RunnerRig.Create();
        var p = rig.Player;
        // Mud with wood to take: running out of wood is a failure of its own.
        rig.GiveWoods(from.Length);
        // Left unbound on purpose of the table: the runner stands at height 0, where ReachToEnd
        // plays the fall and does not hang him on the ledge nodes.
        var holeEnd = Objects.Spawn(new Node("Ledge")).AddComponent<HoleEnd>();
        var machine = Objects.Spawn(new Node("Machine")).AddComponent<MachineSystem>();
        var spot = Objects.NewNode("spot");
        for (int i = 0; i < from.Length; i++)
        {
            // No frame runs between setting the state and the call: only the operation decides.
            p.SetState(from[i]);
            switch (operation)
            {
                // Only Intro is moved to Run; a start call in any other listed state leaves it
                // alone, so Ledge stays Ledge.
                case "StartGame": p.StartGame(); break;
                case "CollideWithObstacle": p.CollideWithObstacle(); break;
                case "MudDrop": p.MudDrop(); break;
                // The two falls differ only in the finale: from EndBridge this one leaves the
                // state alone, whereas FallInWater goes to FallingToGameOver.
                case "FallInTheHole": p.FallInTheHole(); break;
                case "FallInWater": p.FallInWater(); break;
                case "ReachToEnd": p.ReachToEnd(holeEnd); break;
                case "OnMachine": p.OnMachine(machine); break;
                case "JumpOverWall": p.JumpOverWall(spot, spot, spot); break;
            }
            Assert.True(expected[i] == p.pState, operation + " from " + from[i] + " gave " + p.pState + ", expected " + expected[i]);
        }
    }

    [Fact]
    public void Mud_plays_the_hit_cue_without_ending_the_run_and_nothing_once_it_is_over()
    {
        using var rig = RunnerRig.Create();
        var p = rig.Player;
        // One piece is taken by the first MudDrop and one remains, so an empty stack cannot end
        // the run here.
        rig.GiveWoods(2);
        rig.Start();
        p.MudDrop();
        Assert.True(p.animator.IsTriggerSet("Obstacle"));
        rig.W.StepSeconds(1f);
        Assert.Equal(PlayState.Run, p.pState);
        Assert.False(rig.Gm.GameOver);

        p.CollideWithObstacle();
        // Clears the cue set by the collision; the same trigger serves mud, so it would otherwise
        // be mistaken for a reaction to the next call.
        p.animator.ResetTrigger("Obstacle");
        p.MudDrop();
        Assert.False(p.animator.IsTriggerSet("Obstacle"));
    }

    [Fact]
    public void A_machine_ledge_hangs_the_runner_at_the_given_nodes_at_once()
    {
        using var rig = RunnerRig.Create();
        var p = rig.Player;
        rig.Start();
        var ledge = Objects.NewNode("LedgeTrans");
        ledge.Position = new Vector3(1f, -1f, 7f);
        var look = Objects.NewNode("LedgeLook");
        look.Position = new Vector3(1f, 0f, 9f);
        // Hanging adds 0.2 to the timer, so 0.3 becomes the 0.5 checked at the end.
        p.lineTimer = 0.3f;
        p.MachineLedge(ledge, look);
        Assert.True(p.animator.IsTriggerSet("Ledge"));
        // The one Ledge step already stands the runner at ground height over the ledge.
        Assert.Equal(new Vector3(1f, 0f, 7f), p.Node.Position);
        // The look node gives both the stored pose and the mover's position, so the runner already
        // faces the way he will go on.
        Assert.Equal(look.Position, p.ledgeLoolPose);
        Assert.Equal(look.Position, p.playerMover.Position);
        Assert.Equal(0.5f, p.lineTimer, 5);
    }

    [Fact]
    public void Start_runs_once_and_the_run_reaches_the_end_stage()
    {
        using var rig = RunnerRig.Create(new StageShape(4), new StageShape(3));
        var p = rig.Player;
        rig.Start();
        Assert.Equal(PlayState.Run, p.pState);
        Assert.True(p.animator.GetBool("Runnung"));
        // A start outside Intro must change nothing, so Ledge is set by hand and then put back to
        // Run for the rest of the test.
        p.SetState(PlayState.Ledge);
        p.StartGame();
        Assert.Equal(PlayState.Ledge, p.pState);
        p.SetState(PlayState.Run);

        // 2 + 2 segments of 10 units at 0.6 segments a second.
        Assert.True(rig.W.StepUntil(() => p.pState == PlayState.EndBridge, 10f));
        Assert.Equal(2, p.activeStage);
        // The hand-over passes on two positions: the jump spot of the end stage and the place
        // where the runner stood at that moment.
        Assert.Equal(rig.Stage(2).JumpSpotPosition, p.endBridgeSystem.jumpSpot);
        Assert.Equal(p.Node.Position, p.endBridgeSystem.playerPoseBeforeJumpSpot);
        Assert.InRange(p.Node.Position.Z, 30f, 50f);
    }

    [Fact]
    public void Reaching_the_end_stage_while_landing_still_hands_over()
    {
        using var rig = RunnerRig.Create(new StageShape(4), new StageShape(3));
        var p = rig.Player;
        rig.Start();
        // The stage was left in the frame the last line was reached; the landing plays on.
        p.activeStage = 2;
        // The landing animation is still playing, so the hand-over has to follow from activeStage
        // alone. Waiting for the running animation would leave the runner in Run past the last
        // line.
        p.animator.Play("Land");
        rig.W.Step(1);
        Assert.Equal(PlayState.EndBridge, p.pState);
    }

    [Fact]
    public void An_obstacle_ends_the_run_once_and_the_failure_is_reported_once()
    {
        using var w = new TestWorld(phone: true);
        using var rig = RunnerRig.Create(w);
        var p = rig.Player;
        rig.Start();
        p.CollideWithObstacle();
        Assert.Equal(PlayState.GameOver, p.pState);
        Assert.True(p.animator.IsTriggerSet("Obstacle"));
        // With the first cue cleared, a trigger found after the second call could only come from
        // that call.
        p.animator.ResetTrigger("Obstacle");
        p.CollideWithObstacle();
        Assert.False(p.animator.IsTriggerSet("Obstacle"));
        // GameOver is set on the runner at once; the frames give the failure time to reach the
        // game manager, the restart button and the item collector.
        rig.W.Step(20);
        Assert.True(rig.Gm.GameOver);
        Assert.False(p.animator.GetBool("Runnung"));
        Assert.True(rig.Gm.uiManager.RestartButton.ActiveSelf);
        Assert.True(p.itemCollector.gameOver);
    }

    [Fact]
    public void Water_drops_the_runner_below_the_track_into_game_over()
    {
        using var rig = RunnerRig.Create();
        var p = rig.Player;
        rig.Start();
        rig.W.Step(10);
        p.FallInTheHole();
        Assert.Equal(PlayState.FallingToGameOver, p.pState);
        var at = p.Node.Position;
        // The splash sits at ground height under the runner's x and z, whatever height he has.
        Assert.Equal(new Vector3(at.X, 0f, at.Z), p.splash!.Node.Position);
        Assert.True(p.splash!.IsPlaying);
        // A repeated call while falling must not disturb the fall that is under way.
        p.FallInTheHole();
        rig.W.Step(1);
        // The runner keeps moving forward while he sinks, so both y and z change in the first
        // frame.
        Assert.True(p.Node.Position.Y < 0f && p.Node.Position.Z > at.Z);
        Assert.True(rig.W.StepUntil(() => p.pState == PlayState.GameOver, 2f));
        // GameOver comes only after he has dropped below -6, not at the moment of contact.
        Assert.True(p.Node.Position.Y < -6f);
        Assert.True(rig.Gm.GameOver);
    }

    [Fact]
    public void Water_in_the_finale_starts_the_epic_jump_only_while_the_bridge_is_built()
    {
        using var rig = RunnerRig.Create();
        var p = rig.Player;
        rig.Start();
        p.SetState(PlayState.EndBridge);
        // While endState is GoCenter the call has no effect; it starts the jump only once endState
        // is CreateBridge.
        p.FallInTheHole();
        Assert.Equal(PlayState.EndBridge, p.pState);
        Assert.Equal(EndState.GoCenter, p.endBridgeSystem.endState);

        p.endBridgeSystem.endState = EndState.CreateBridge;
        // Hiding the props first makes the visible axe proof that the jump itself brings it out.
        p.accessorySystem.HideAll();
        p.FallInTheHole();
        Assert.Equal(PlayState.EndBridge, p.pState);
        Assert.Equal(EndState.EpicJump, p.endBridgeSystem.endState);
        Assert.True(p.animator.IsTriggerSet("EpicJump"));
        Assert.True(p.accessorySystem.axe!.ActiveSelf);
        // The slow motion opens the meter 0.7 s later and slows time to 0.15 for 0.5 s of game time.
        rig.W.StepSeconds(0.6f);
        // After 0.6 s the 0.7 s delay is still running; the next 0.15 s bring the total to 0.75 s,
        // just past it.
        Assert.Equal(1f, Time.TimeScale);
        rig.W.StepSeconds(0.15f);
        Assert.Equal(0.15f, Time.TimeScale);
        Assert.True(p.endBridgeSystem.canChooseAccuracy);
        Assert.True(rig.Gm.uiManager.AccuracyPanel.ActiveSelf);
        rig.W.StepSeconds(0.6f);
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// The limit is exactly ground height: at 0 the runner lands, and only a negative height hangs
    /// him. ReachToEnd is called directly, so the limit that contact routing applies plays no part.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, "Ledge", true)]
    [InlineData(0f, "Fall", false)]
    [InlineData(0.3f, "Fall", false)]
    public void A_hole_end_hangs_the_runner_on_the_ledge_only_from_below(float height, string trigger, bool hangs)
    {
        using var rig = RunnerRig.Create();
        var p = rig.Player;
        rig.Start();
        var ledge = new Node("Ledge");
        var ledgeTrans = new Node("LedgeTrans") { Position = new Vector3(1f, -1f, 7f) };
        var look = new Node("LedgeLook") { Position = new Vector3(1f, 0f, 9f) };
        var holeEnd = ledge.AddComponent<HoleEnd>();
        holeEnd.Bind(new HoleEndRefs { LedgeTrans = ledgeTrans, LedgeLookTrans = look });
        Objects.Spawn(ledge);
        Objects.Spawn(ledgeTrans);
        Objects.Spawn(look);

        p.Node.Position = new Vector3(0f, height, 5f);
        p.SetState(PlayState.FallingToGameOver);
        // Both values are set beforehand so that the ledge branch can be seen clearing them and
        // the landing branch leaving inHole as it was.
        p.inHole = true;
        p.holeTimer = 2f;
        float timer = p.lineTimer;
        p.ReachToEnd(holeEnd);

        // Both branches bring a falling runner back to Run, so reaching the hole's end rescues him
        // either way.
        Assert.Equal(PlayState.Run, p.pState);
        Assert.True(p.animator.IsTriggerSet(trigger));
        if (hangs)
        {
            // He is placed at the ledge node itself, y -1 included. The lift to ground height
            // belongs to the Ledge state, which has not run a frame yet.
            Assert.Equal(ledgeTrans.Position, p.Node.Position);
            Assert.Equal(look.Position, p.ledgeLoolPose);
            Assert.Equal(look.Position, p.playerMover.Position);
            Assert.False(p.inHole);
            Assert.Equal(0f, p.holeTimer);
            Assert.Equal(timer + 0.2f, p.lineTimer, 5);
        }
        else
        {
            // Landing neither moves the runner nor ends the hole.
            Assert.Equal(new Vector3(0f, height, 5f), p.Node.Position);
            Assert.True(p.inHole);
        }
    }

    [Fact]
    public void A_ledge_animation_holds_the_runner_at_ground_height_until_it_runs_again()
    {
        using var rig = RunnerRig.Create();
        var p = rig.Player;
        rig.Start();
        p.ledgeLoolPose = new Vector3(0f, 0f, 12f);
        p.Node.Position = new Vector3(0.5f, -1f, 10f);
        // Only the animation is triggered; nothing sets pState. The frames must notice the ledge
        // animation, switch to Ledge and raise the runner from -1 to 0.
        p.animator.SetTrigger("Ledge");
        rig.W.Step(2);
        Assert.Equal(PlayState.Ledge, p.pState);
        Assert.Equal(0f, p.Node.Position.Y);
        Assert.Equal(p.ledgeLoolPose, p.playerMover.Position);
        // The way back is also led by the animation: once it has returned to running, the state
        // follows.
        Assert.True(rig.W.StepUntil(() => p.pState == PlayState.Run, 3f));
        Assert.True(p.animationStates!.GetState() == AnimState.Running);
    }

    [Fact]
    public void A_dying_animation_ends_the_run()
    {
        using var rig = RunnerRig.Create();
        var p = rig.Player;
        rig.Start();
        // No failing operation is called, so the frame alone has to read the dying animation and
        // report the failure to the game manager.
        p.animator.Play("Die");
        rig.W.Step(1);
        Assert.Equal(PlayState.GameOver, p.pState);
        Assert.True(rig.Gm.GameOver);
    }

    [Fact]
    public void Entering_and_leaving_a_hole_switches_the_props_and_the_build_cue()
    {
        using var rig = RunnerRig.Create();
        var p = rig.Player;
        rig.Start();
        var holes = new List<HoleScript?>();
        // The list is empty, so the runner's reaction rests on the flag and not on the number of
        // holes.
        PlayerCollider.ChangeHoleState.Raise(true, holes);
        Assert.True(p.inHole);
        Assert.True(p.animator.IsTriggerSet("Architect"));
        Assert.True(p.accessorySystem.plan!.ActiveSelf);
        Assert.False(p.accessorySystem.axe!.ActiveSelf);

        // A third of a second later the runner builds: "Build" on, props away.
        rig.W.StepSeconds(0.4f);
        // holeTimer does not count plain seconds: it has reached 1 after only 0.4 s, and reaching
        // it goes with switching Build on.
        Assert.True(p.holeTimer >= 1f);
        Assert.True(p.animator.GetBool("Build"));
        Assert.False(p.accessorySystem.plan!.ActiveSelf);

        PlayerCollider.ChangeHoleState.Raise(false, holes);
        Assert.False(p.inHole);
        Assert.Equal(0f, p.holeTimer);
        Assert.False(p.animator.GetBool("Build"));
        Assert.True(p.accessorySystem.axe!.ActiveSelf);

        // Hanging on a ledge the notification is ignored.
        p.animator.Play("LedgeHang");
        PlayerCollider.ChangeHoleState.Raise(true, holes);
        Assert.False(p.inHole);
    }

    [Fact]
    public void Fall_and_jump_cues_respect_the_air_and_the_finale()
    {
        using var rig = RunnerRig.Create();
        var p = rig.Player;
        rig.Start();
        rig.W.Step(2);
        p.Jump();
        Assert.True(p.animator.IsTriggerSet("Jump"));
        Assert.False(p.accessorySystem.axe!.ActiveSelf);
        rig.W.Step(1);
        Assert.Equal(AnimState.Aerial, p.animationStates!.GetState());
        // In the air a landing cue is refused, and so is a second jump; the first Jump trigger is
        // reset so that the refusal shows.
        p.FallOnGround();
        Assert.False(p.animator.IsTriggerSet("Fall"));
        p.animator.ResetTrigger("Jump");
        p.Jump();
        Assert.False(p.animator.IsTriggerSet("Jump"));

        // Puts the animator back on the ground, which is what allows the landing cue again.
        p.animator.Play("Run");
        p.FallOnGround();
        Assert.True(p.animator.IsTriggerSet("Fall"));
        p.animator.ResetTrigger("Fall");
        // The running animation would permit both cues, so their absence below comes from the
        // EndBridge state.
        p.SetState(PlayState.EndBridge);
        p.FallOnGround();
        p.Jump();
        Assert.False(p.animator.IsTriggerSet("Fall"));
        Assert.False(p.animator.IsTriggerSet("Jump"));
    }

    [Fact]
    public void Collecting_plays_the_cue_of_the_kind_and_stops_after_the_run_failed()
    {
        using var rig = RunnerRig.Create();
        var p = rig.Player;
        rig.Start();
        var a = Objects.Spawn(new Node("Wood A"));
        p.AddCollectingItem(a, CollectingKind.Wood, 1);
        Assert.True(p.animator.IsTriggerSet("SlashRun"));
        var b = Objects.Spawn(new Node("Wood B"));
        // The kind picks the cue: BigTree plays Slash, while Wood plays SlashRun. Both pieces
        // count as one wood each.
        p.AddCollectingItem(b, CollectingKind.BigTree, 1);
        Assert.True(p.animator.IsTriggerSet("Slash"));
        // Collected pieces take time to arrive, so the total is read after half a second.
        rig.W.StepSeconds(0.5f);
        Assert.Equal(2, p.itemCollector.TotalWoods);

        rig.Gm.SetGameOver();
        var c = Objects.Spawn(new Node("Wood C"));
        // After the failure the collector takes nothing more: the total stays 2 even after the
        // time a piece needs to arrive.
        p.AddCollectingItem(c, CollectingKind.Wood, 1);
        rig.W.StepSeconds(0.5f);
        Assert.Equal(2, p.itemCollector.TotalWoods);
    }

    [Fact]
    public void A_machine_is_climbed_once_and_the_wall_jump_takes_over()
    {
        using var rig = RunnerRig.Create();
        var p = rig.Player;
        rig.Start();
        var machine = Objects.Spawn(new Node("Machine")).AddComponent<MachineSystem>();
        p.OnMachine(machine);
        Assert.Equal(PlayState.OnMachine, p.pState);
        Assert.True(p.animator.GetBool("OnMachine"));
        // The step clears the OnMachine flag but leaves the state, and it is the state that makes
        // the second OnMachine call below do nothing.
        p.PlayStep();
        Assert.False(p.animator.GetBool("OnMachine"));
        Assert.True(p.animator.IsTriggerSet("Step"));
        p.OnMachine(machine);
        Assert.False(p.animator.GetBool("OnMachine"));

        var spot = Objects.NewNode("spot");
        p.JumpOverWall(spot, spot, spot);
        Assert.Equal(PlayState.WallJump, p.pState);
        Assert.True(p.animator.IsTriggerSet("FallFromMachine"));
        // Several frames pass to show that the regular update does not pull the runner out of
        // WallJump.
        rig.W.Step(10);
        Assert.Equal(PlayState.WallJump, p.pState);
    }
}

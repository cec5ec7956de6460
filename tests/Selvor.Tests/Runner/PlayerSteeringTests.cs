/*
 * Checks the runner's steering and path progress frame by frame in the real gameplay scene, on
 * small straight levels built by RunnerRig. A test typically takes a started rig from Running,
 * moves the finger with Drag or sets the steer directly, steps the world and reads the player's
 * fields. tempSteer is the steer the finger asks for, and playerSteer is the value that trails it
 * and places the runner; both go from 0 on the right edge to 1 on the left. Several expected
 * values are multiples of TestWorld.Dt, so they depend on the exact number of frames stepped.
 */
namespace Selvor.Tests.Runner;

/// <summary>Path following and steering: sign-only drags, lane snap over holes, wall stops, line and stage advance.</summary>
public class PlayerSteeringTests
{
    /// <summary>
    /// Returns a rig whose run has already started and advanced one frame. Without shapes it uses
    /// stages of 8 and 4 lines, not the shorter pair that RunnerRig.Create falls back to.
    /// </summary>
    private static RunnerRig Running(params StageShape[] stages)
    {
        var rig = RunnerRig.Create(stages.Length == 0 ? new[] { new StageShape(8), new StageShape(4) } : stages);
        rig.Start();
        return rig;
    }

    /// <summary>
    /// A drag of 1 pixel and one of 120 pixels per frame must give the same steer, so only the sign
    /// of the movement may enter the sum.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(-120f)]
    public void Only_the_direction_of_a_drag_counts(float dx)
    {
        using var rig = Running();
        var p = rig.Player;
        // Starting at 4000 keeps the pointer positive in the long case: 4000 − 9 × 120 = 2920,
        // while Drag's default of 270 would end at −810.
        rig.Drag(dx, 9, fromX: 4000f);
        // 9 frames at 2 per second.
        Assert.Equal(0.5f + 9 * 2f * TestWorld.Dt, p.tempSteer, 4);
        // playerSteer has left the centre but not caught up, which shows that it eases toward
        // tempSteer instead of copying it.
        Assert.True(p.playerSteer > 0.5f && p.playerSteer < p.tempSteer);
    }

    [Fact]
    public void A_still_finger_changes_nothing_and_a_left_drag_moves_the_runner_to_its_left()
    {
        using var rig = Running();
        var p = rig.Player;
        rig.Drag(0f, 30);
        Assert.Equal(0.5f, p.tempSteer);
        Assert.Equal(0.5f, p.playerSteer);
        Assert.Equal(0f, p.playerMover.Position.X, 4);

        rig.Drag(-1f, 120);
        Assert.True(p.playerSteer > 0.8f);
        // Steer 1 is point 3, at x = −3 (the runner's left when it runs toward +z).
        Assert.True(p.playerMover.Position.X < -1.5f);
        // The limit is looser than the mover's because the runner's own node may lag behind the
        // mover it follows.
        Assert.True(p.Node.Position.X < -1f);
        Assert.Equal(0f, p.playerMover.Position.Y);
    }

    /// <summary>
    /// Starts on each edge and drags outward. The comparisons are exact, so the steer has to be
    /// clamped to 0 and 1 and not merely come close.
    /// </summary>
    [Fact]
    public void The_steer_value_never_leaves_the_track()
    {
        using var rig = Running();
        var p = rig.Player;
        p.SetSteer(0f);
        Assert.Equal(0f, p.tempSteer);
        rig.Drag(3f, 40);
        Assert.Equal(0f, p.tempSteer);
        Assert.Equal(0f, p.playerSteer);
        p.SetSteer(1f);
        rig.Drag(-3f, 40);
        Assert.Equal(1f, p.tempSteer);
    }

    /// <summary>
    /// Four lanes lie at thirds, but the boundaries between them lie at quarters. For example 0.49
    /// × 4 = 1.96, which rounds down to lane 1 and gives 1/3; a steer of 1 would round to lane 4
    /// and is held at the last lane instead.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.24f, 0f)]
    [InlineData(0.25f, 0.33333334f)]
    [InlineData(0.49f, 0.33333334f)]
    [InlineData(0.5f, 0.6666667f)]
    [InlineData(0.74f, 0.6666667f)]
    [InlineData(0.75f, 1f)]
    [InlineData(1f, 1f)]
    public void Lanes_snap_with_boundaries_in_the_upper_lane(float steer, float lane)
    {
        Assert.Equal(lane, RoadSnap.Snap(steer));
    }

    /// <summary>
    /// While inHole is set, the lane snap drives both steer values and the finger is not even
    /// sampled. From 0.74 the lane is 2/3, so the runner drifts down although this left drag would
    /// normally push the steer up.
    /// </summary>
    [Fact]
    public void Over_a_hole_the_runner_drifts_to_its_lane_and_ignores_the_finger()
    {
        using var rig = Running();
        var p = rig.Player;
        p.SetSteer(0.74f);
        p.inHole = true;
        p.holeTimer = 1f;
        float mouseBefore = p.oldMouseX;
        rig.Drag(-5f, 60);
        Assert.True(p.playerSteer < 0.74f && p.playerSteer > 0.6666667f);
        Assert.Equal(p.playerSteer, p.tempSteer);
        // An unchanged oldMouseX proves the pointer was not read during the drift.
        Assert.Equal(mouseBefore, p.oldMouseX);

        p.SnapSteer(-1f);
        Assert.Equal(0.6666666f, p.playerSteer);
        Assert.Equal(0.6666666f, p.tempSteer);
        // A snap target one step below the lane keeps the runner in that lane.
        Assert.Equal(0.6666667f, RoadSnap.Snap(p.playerSteer));
        p.tempSteer = 0.2f;
        p.SnapSteer(3f);
        Assert.Equal(p.playerSteer, p.tempSteer);
    }

    /// <summary>
    /// Runs one scenario on both sides. The wall is 1 unit thick and centred at 3.5, so its inner
    /// face lies on the track edge at 3; steer 5/6 puts the runner at x = 3 − 6 × 5/6 = −2, exactly
    /// one probe length away.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_side_wall_stops_the_steer_toward_it_but_not_away_from_it(bool left)
    {
        using var rig = Running(new StageShape(20), new StageShape(4));
        var p = rig.Player;
        // Steer toward 1 is the runner's left (x = −3), toward 0 its right (x = +3). A wall face on the
        // edge is found by the 1-unit probe past steer 5/6 on the left, below 1/6 on the right.
        float side = left ? 1f : -1f;
        // Mirrors the steer so that 1 means "at the wall" on either side, which lets both cases
        // share the same limits.
        float Toward(float steer) => left ? steer : 1f - steer;
        rig.Wall(new Vector3(-3.5f * side, 2f, 100f), new Vector3(1f, 6f, 400f));
        rig.Drag(-side, 240);
        Assert.Equal(left ? WallState.LeftWall : WallState.RightWall, p.wallState);
        // The wall holds back playerSteer only; the requested steer still runs on to the edge.
        Assert.True(Toward(p.tempSteer) > 0.99f);
        float stop = p.playerSteer;
        Assert.InRange(Toward(stop), 0.75f, 0.87f);
        rig.Drag(-side, 60);
        Assert.Equal(stop, p.playerSteer);

        rig.Drag(side, 200);
        Assert.True(Toward(p.playerSteer) < Toward(stop) - 0.2f);
        // Half a second without contact and the stop is released.
        rig.Drag(0f, 40);
        Assert.Equal(WallState.Null, p.wallState);
    }

    /// <summary>
    /// The pointer is already down when the run starts, and the stored position it is compared with
    /// is 0.5. So x = 0.25 counts as a left drag and raises the steer, while 0.75 lowers it. Drag
    /// is not used here because its release and press frames would replace that stored position
    /// first.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 1f)]
    [InlineData(0.75f, -1f)]
    public void The_first_frame_of_the_run_measures_the_finger_against_half_a_pixel(float x, float direction)
    {
        using var rig = RunnerRig.Create();
        var p = rig.Player;
        rig.W.PointerAt(true, x, 900f);
        rig.Gm.StartGame();
        rig.W.World.Step(TestWorld.Dt);
        Assert.Equal(0.5f + direction * 2f * TestWorld.Dt, p.tempSteer, 5);
        Assert.Equal(x, p.oldMouseX);
    }

    [Fact]
    public void A_wall_ahead_freezes_the_path_timer_but_not_the_steering()
    {
        using var rig = Running(new StageShape(8), new StageShape(4));
        var p = rig.Player;
        rig.W.Step(30);
        var ahead = p.playerMover.Position.Z + 0.7f;
        // The near face lies 0.7 in front of the mover, and the 10-unit width covers the whole
        // 6-unit track, so steering sideways cannot get round the wall.
        rig.Wall(new Vector3(0f, 3f, ahead + 0.5f), new Vector3(10f, 4f, 1f));
        rig.W.Step(2);
        Assert.True(p.cCollider.Hit_Wall_Forward);
        float timer = p.lineTimer;
        int line = p.line;
        rig.Drag(-1f, 60);
        Assert.Equal(timer, p.lineTimer);
        Assert.Equal(line, p.line);
        Assert.True(p.playerSteer > 0.6f);
    }

    /// <summary>
    /// Calls the path methods directly on a rig that was never started, so the run does not move
    /// the runner between the steps.
    /// </summary>
    [Fact]
    public void Lines_advance_one_segment_per_call_and_stages_after_their_last_line()
    {
        using var rig = RunnerRig.Create(new StageShape(4), new StageShape(5), new StageShape(3));
        var p = rig.Player;
        // Two and a half segments' worth of time still advances one line, and the remainder is
        // dropped rather than carried over.
        p.lineTimer = 2.5f;
        p.LineNextCalculate(false);
        Assert.Equal(0f, p.lineTimer);
        Assert.Equal(2, p.line);
        Assert.Equal(0, p.activeStage);

        p.lineTimer = 1f;
        p.LineNextCalculate(true);
        Assert.Equal(1, p.activeStage);
        Assert.Equal(0, p.line);
        Assert.Contains("[LineNextCalculate] 3  4", rig.W.LogLines);

        p.lineTimer = 0.25f;
        p.SetSteer(1f);
        p.MovePlayerMover();
        // Stage 1 starts at z = 30; between its lines 0 and 1, a quarter of the way, on the left edge.
        Assert.Equal(new Vector3(-3f, 0f, 32.5f), p.playerMover.Position);
        Assert.Equal(new Vector3(-3f, 0f, 30f), p.helper_1!.Position);
        Assert.Equal(new Vector3(-3f, 0f, 40f), p.helper_2!.Position);
        Assert.Equal(new Vector3(-3f, 0f, 70f), p.helper_3!.Position);
    }

    /// <summary>
    /// The timer counts fractions of a segment. With these spacings both speeds cover the same
    /// ground: 0.6 × 10 and 2 × 3 are each 6 units per second.
    /// </summary>
    [Fact]
    public void Turning_stages_run_the_path_timer_at_the_turning_speed()
    {
        using var straight = Running(new StageShape(8), new StageShape(4));
        straight.Player.lineTimer = 0f;
        straight.Player.DoTime();
        float straightStep = straight.Player.lineTimer;
        // Closes the first world before the second is built. The using declaration disposes it
        // again at the end, so Dispose has to tolerate a second call.
        straight.Dispose();

        using var turn = Running(new StageShape(8, 3f, Turning: true), new StageShape(4));
        turn.Player.lineTimer = 0f;
        turn.Player.DoTime();
        Assert.Equal(0.6f * TestWorld.Dt, straightStep, 5);
        Assert.Equal(2f * TestWorld.Dt, turn.Player.lineTimer, 5);
    }

    [Fact]
    public void In_the_air_the_heading_and_camera_guides_hold()
    {
        using var rig = Running();
        var p = rig.Player;
        rig.W.Step(20);
        p.animator.Play("Jump");
        rig.W.Step(1);
        var heading = p.Node.Rotation;
        // The guides ride on the runner; not placing them leaves them where they are on it.
        var mover = p.cameraMover.LocalPosition;
        var lookat = p.cameraLookat.LocalPosition;
        // A full steer to the left would normally turn the runner and shift the guides, so five
        // unchanged frames show that the aerial state holds them.
        p.SetSteer(1f);
        rig.W.Step(5);
        Assert.Equal(AnimState.Aerial, p.animationStates!.GetState());
        Assert.Equal(heading, p.Node.Rotation);
        Assert.Equal(mover, p.cameraMover.LocalPosition);
        Assert.Equal(lookat, p.cameraLookat.LocalPosition);
        p.animator.Play("Run");
        rig.W.Step(2);
        Assert.NotEqual(mover, p.cameraMover.LocalPosition);
    }

    [Fact]
    public void The_camera_guides_look_ahead_along_the_track_and_follow_the_runner_halfway()
    {
        using var rig = Running(new StageShape(8, DirectionAbsolute: 90f), new StageShape(4));
        var p = rig.Player;
        p.SetSteer(0.9f);
        rig.W.Step(90);
        var runner = p.Node.Position;
        Assert.Equal(runner.X, p.cameraLookat.Position.X, 3);
        Assert.Equal(runner.Z + 5f, p.cameraLookat.Position.Z, 3);
        var t = MathX.Clamp01(p.lineTimer);
        var baseline = p.helper_1!.Position + (p.helper_2!.Position - p.helper_1!.Position) * t;
        // The guide sits midway between the runner and the point at the same fraction of the
        // segment between the two helpers.
        var expected = baseline + (runner - baseline) * 0.5f;
        Assert.Equal(expected.X, p.cameraMover.Position.X, 3);
        Assert.Equal(expected.Z, p.cameraMover.Position.Z, 3);
        // The stage still runs along +z; its direction is a separate value that has to reach both
        // the player and the game manager.
        Assert.Equal(90f, p.StageAbsoluteDirection);
        Assert.Equal(90f, rig.Gm.StageAbsoluteDirection);
    }
}

/*
 * Drives the camera rig through a RunnerRig and checks where it ends up. The rig node eases toward
 * a move target and turns toward a look target, both picked from the stage direction, but holds
 * still before Start and after SetGameOver. Raising EndBridgeSystem.OnSlicingState puts it in
 * Slice, where the separate cameraTrans node travels instead. Poses are compared after stepping
 * frames, so the order of start, raise and step matters.
 */
namespace Selvor.Tests.Runner;

/// <summary>The camera rig: target choice by the stage's direction class, freezing, and the finale's slicing camera.</summary>
public class CameraFollowTests
{
    /// <summary>
    /// The side pairs need exactly 90 or -90: 89.9 still yields CameraTarget, and so does 180.
    /// </summary>
    [Theory]
    [InlineData(0f, "CameraTarget", "LookTarget")]
    [InlineData(89.9f, "CameraTarget", "LookTarget")]
    [InlineData(90f, "CameraTargetR", "LookTargetR")]
    [InlineData(-90f, "CameraTargetL", "LookTargetL")]
    [InlineData(180f, "CameraTarget", "LookTarget")]
    public void Only_exact_side_directions_pick_the_side_pairs(float direction, string move, string look)
    {
        using var rig = RunnerRig.Create();
        var cam = rig.Gm.cameraScript;
        Assert.Equal(move, cam.MoveTargetFor(direction)!.Name);
        Assert.Equal(look, cam.LookTargetFor(direction)!.Name);
    }

    [Fact]
    public void The_rig_waits_for_the_start_then_eases_toward_the_side_pair_on_a_side_stage()
    {
        using var rig = RunnerRig.Create(new StageShape(10, DirectionAbsolute: 90f), new StageShape(4));
        var cam = rig.Gm.cameraScript;
        Assert.Same(cam.setting, rig.Player.cameraSetting);
        var before = cam.Node.Position;
        rig.W.Step(30);
        Assert.Equal(before, cam.Node.Position);

        rig.Start();
        rig.W.Step(120);
        Assert.Equal(90f, cam.stageDir);
        var target = cam.moveTargetR!.Position;
        // targetPoint must come within 0.5 of the side target, while the node itself may lag by up
        // to 2.5.
        Assert.True(Vector3.Distance(cam.targetPoint, target) < 0.5f);
        Assert.True(Vector3.Distance(cam.Node.Position, target) < 2.5f, "rig at " + cam.Node.Position + " target " + target);
        // The camera looks toward the side look target.
        var toLook = Vector3.Normalize(cam.lookatR!.Position - cam.Node.Position);
        Assert.True(Vector3.Dot(cam.Node.Forward, toLook) > 0.97f);
    }

    [Fact]
    public void After_a_failure_the_rig_freezes()
    {
        using var rig = RunnerRig.Create();
        var cam = rig.Gm.cameraScript;
        rig.Start();
        rig.W.Step(30);
        rig.Gm.SetGameOver();
        // Taken before any further frame, so a single eased step after the failure would break the
        // equality below.
        var pose = (cam.Node.Position, cam.Node.Rotation);
        rig.W.Step(30);
        Assert.Equal(pose, (cam.Node.Position, cam.Node.Rotation));
    }

    [Fact]
    public void The_slicing_notification_flies_only_the_camera_to_the_latest_target()
    {
        using var rig = RunnerRig.Create();
        var cam = rig.Gm.cameraScript;
        rig.Start();
        rig.W.Step(10);
        var helper = Objects.NewNode("CameraHelper");
        helper.Position = new Vector3(20f, 15f, 40f);
        helper.Rotation = MathX.Yaw(200f);
        EndBridgeSystem.OnSlicingState.Raise(helper);
        Assert.Equal(CameraFollow.State.Slice, cam.state);
        var rigPose = cam.Node.Position;
        rig.W.Step(90);
        Assert.Equal(rigPose, cam.Node.Position);
        Assert.True(Vector3.Distance(cam.cameraTrans!.Position, helper.Position) < 0.01f);

        var success = Objects.NewNode("Success");
        success.Position = new Vector3(-5f, 2f, 30f);
        // Raised while the rig is already in Slice: the new node must replace helper as the
        // destination rather than be ignored.
        EndBridgeSystem.OnSlicingState.Raise(success);
        rig.W.Step(90);
        Assert.True(Vector3.Distance(cam.cameraTrans.Position, success.Position) < 0.01f);
        Assert.Equal(CameraFollow.State.Slice, cam.state);
    }
}

using Selvor.Tests.Runner;

namespace Selvor.Tests.Machines;

/// <summary>The runner's moves at the top of a wall: the three-leg jump, the path follower's catch-up, the fall back.</summary>
public class MachineStatesTests
{
    private static Node Spot(Vector3 at)
    {
        var n = Objects.NewNode("spot");
        n.Position = at;
        return n;
    }

    /// <summary>A running runner taken off the track at <paramref name="from"/>, as a climb leaves it.</summary>
    private static RunnerRig OnTopOfAWall(Vector3 from)
    {
        var rig = RunnerRig.Create(new StageShape(6), new StageShape(3));
        rig.Start();
        rig.W.Step(30);
        rig.Player.SetState(PlayState.OnMachine);
        rig.Player.Node.Position = from;
        return rig;
    }

    [Fact]
    public void The_jump_passes_through_both_jump_points_and_lands_on_the_ground_spot()
    {
        using var rig = OnTopOfAWall(new Vector3(0f, 3f, 20f));
        var p = rig.Player;
        var a = Spot(new Vector3(0f, 4.3f, 20.8f));
        var b = Spot(new Vector3(0f, 3.5f, 22.5f));
        var ground = Spot(new Vector3(0f, 0f, 24.2f));
        var path = new List<Vector3>();
        p.JumpOverWall(a, b, ground);
        Assert.Equal(PlayState.WallJump, p.pState);
        path.Add(p.Node.Position);
        int frames = 0;
        while (p.pState == PlayState.WallJump && frames < 200)
        {
            rig.W.Step();
            frames++;
            path.Add(p.Node.Position);
        }
        Assert.InRange(frames, 58, 64); // about twenty frames a leg
        Assert.Contains(a.Position, path);
        Assert.Contains(b.Position, path);
        Assert.Equal(ground.Position, path[^1]);
        int atA = path.IndexOf(a.Position);
        // Linear legs: halfway through the first leg is halfway between its ends.
        var mid = path[atA / 2];
        Assert.Equal((new Vector3(0f, 3f, 20f) + a.Position).Z / 2f, mid.Z, 0);
    }

    [Fact]
    public void After_the_landing_the_path_follower_is_level_with_the_runner()
    {
        using var rig = OnTopOfAWall(new Vector3(0f, 3f, 20f));
        var p = rig.Player;
        p.animator.SetBool("OnMachine", true); // climbing, as a climb leaves the runner
        rig.W.Step();
        float timerBefore = p.lineTimer;
        var ground = Spot(new Vector3(0f, 0f, 27f));
        p.JumpOverWall(Spot(new Vector3(0f, 4f, 21f)), Spot(new Vector3(0f, 3f, 23f)), ground);
        Assert.True(rig.W.StepUntil(() => p.pState == PlayState.Run, 2f));
        Assert.False(p.animator.GetBool("OnMachine"), "the figure would climb again once it lands");
        var end = p.CurrentStage!.EndPotision;
        float dBody = Vector3.Distance(p.Node.Position, end);
        float dMover = Vector3.Distance(p.PlayerMover.Position, end);
        Assert.True(dMover <= dBody, "the follower caught up (" + dMover + " vs " + dBody + ")");
        Assert.True(dBody - dMover < 0.5f, "and stopped beside the runner (" + dMover + " vs " + dBody + ")");
        Assert.True(p.lineTimer != timerBefore || p.line > 1);
    }

    [Fact]
    public void A_follower_already_level_is_not_advanced()
    {
        using var rig = OnTopOfAWall(new Vector3(0f, 3f, 20f));
        var p = rig.Player;
        // Land behind where the follower already is.
        var ground = Spot(new Vector3(0f, 0f, p.PlayerMover.Position.Z - 2f));
        var here = Spot(p.Node.Position);
        p.JumpOverWall(here, here, ground);
        var (line, timer) = (p.line, p.lineTimer);
        Assert.True(rig.W.StepUntil(() => p.pState == PlayState.Run, 2f));
        Assert.Equal((line, timer), (p.line, p.lineTimer));
    }

    [Fact]
    public void The_catch_up_ends_even_when_a_wall_ahead_holds_the_follower()
    {
        using var rig = OnTopOfAWall(new Vector3(0f, 3f, 20f));
        var p = rig.Player;
        var ground = Spot(new Vector3(0f, 0f, 38f));
        var here = Spot(p.Node.Position);
        p.cCollider.hitWallForward = true;
        p.JumpOverWall(here, here, ground);
        var (line, timer) = (p.line, p.lineTimer);
        Assert.True(rig.W.StepUntil(() => p.pState == PlayState.Run, 2f));
        Assert.Equal((line, timer), (p.line, p.lineTimer));
    }

    [Fact]
    public void A_landing_past_the_walked_stages_stops_the_follower_at_the_end_stage()
    {
        using var rig = OnTopOfAWall(new Vector3(0f, 3f, 40f));
        var p = rig.Player;
        // Landing on the stage's very end while steering off the centre line: the follower never
        // comes as close to that end as the runner and would run on through every stage after it.
        p.SetSteer(0.9f);
        var ground = Spot(p.CurrentStage!.EndPotision);
        var here = Spot(p.Node.Position);
        p.JumpOverWall(here, here, ground);
        Assert.True(rig.W.StepUntil(() => p.pState != PlayState.WallJump, 2f));
        Assert.Equal(p.stages.Count - 1, p.activeStage);
        rig.W.Step();
        Assert.Equal(PlayState.EndBridge, p.pState);
    }

    [Fact]
    public void The_fall_back_rests_at_its_point_until_the_second_is_over_then_ends_the_run()
    {
        using var rig = OnTopOfAWall(new Vector3(0f, 3f, 20f));
        var p = rig.Player;
        p.animator.SetBool("OnMachine", true); // climbing, as a climb leaves the runner
        rig.W.Step();
        // A curve that is done at half a second.
        p.machineStates.Bind(new MachineStatesRefs { FallCurve = Curve.Linear(0f, 0f, 0.5f, 1f) });
        // The fall's own second ends the run, not the figure's dying animation, which is slowed here.
        p.animator.Speed = 0.25f;
        var back = Spot(new Vector3(0f, 0f, 16f));
        p.FallBackFromWall(back);
        rig.W.StepSeconds(0.6f);
        Assert.Equal(back.Position, p.Node.Position);
        Assert.Equal(PlayState.OnMachine, p.pState);
        Assert.False(rig.Gm.GameOver);
        Assert.True(rig.W.StepUntil(() => rig.Gm.GameOver, 0.5f));
        Assert.Equal(PlayState.GameOver, p.pState);
    }
}

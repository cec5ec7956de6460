using Selvor.Content;

namespace Selvor.Tests.Runner;

/// <summary>The runner's poses: one for every animation state, each finite and telling it apart from the others.</summary>
public class RunnerPoseTests
{
    private static readonly float[] Times = { 0.1f, 0.3f, 0.6f, 0.85f, 1.4f };

    private static string[] RunnerStates() => GameAnimators.Load("runner").States.Select(s => s.Name).ToArray();

    [Fact]
    public void Every_runner_animation_state_has_a_pose_and_every_pose_a_state()
    {
        var states = RunnerStates();
        var unposed = states.Where(s => !RunnerPoses.States.ContainsKey(s)).ToList();
        var unknown = RunnerPoses.States.Keys.Where(k => !states.Contains(k)).ToList();
        Assert.True(unposed.Count == 0, "states without a pose: " + string.Join(", ", unposed));
        Assert.True(unknown.Count == 0, "poses of no state: " + string.Join(", ", unknown));
    }

    [Fact]
    public void Each_state_poses_the_figure_finitely_and_unlike_any_other_state()
    {
        var states = RunnerStates();
        var samples = states.ToDictionary(s => s, s => Times.Select(t => RunnerPoses.Evaluate(s, t)).ToArray());
        foreach (var (state, poses) in samples)
            Assert.True(poses.All(p => p.IsFinite()), state + " has a pose that is not finite");

        var alike = new List<string>();
        for (int i = 0; i < states.Length; i++)
            for (int k = i + 1; k < states.Length; k++)
                if (Difference(samples[states[i]], samples[states[k]]) < 5f) alike.Add(states[i] + " / " + states[k]);
        Assert.Empty(alike);
    }

    [Fact]
    public void The_pose_moves_over_the_clip_and_the_figure_stands_at_hip_height()
    {
        using var w = new TestWorld();
        var pose = w.Add<RunnerPose>("Figure");
        var a = new RunnerPose.Pose();
        var b = new RunnerPose.Pose();
        pose.Compute("Run", 0.25f, a);
        pose.Compute("Run", 0.75f, b);
        // Half a cycle apart the legs have swapped.
        Assert.Equal(a.LegL.X, b.LegR.X, 3);
        Assert.NotEqual(a.LegL.X, b.LegL.X);
        pose.Compute("no such state", 0.5f, a);
        Assert.Equal(new Vector3(0f, pose.hipsHeight, 0f), a.Hips);
    }

    /// <summary>The runner's figure on the track, its animator held in <paramref name="state"/> at <paramref name="speed"/>.</summary>
    private static (RunnerRig Rig, Animator Anim, RunnerPose Pose) Holding(string state, float speed)
    {
        var rig = RunnerRig.Create();
        var anim = rig.Player.animator;
        anim.SetBool("Runnung", true); // nothing leaves for the dying state
        anim.SetBool("Build", true);   // nor building for the run
        anim.Speed = speed;
        anim.Play(state);
        return (rig, anim, rig.Player.Node.GetComponent<RunnerPose>()!);
    }

    /// <summary>The largest angle (degrees) between a limb node and the pose the table gives the animator's state now.</summary>
    private static float OffPose(Animator anim, RunnerPose pose)
    {
        var want = new RunnerPose.Pose();
        pose.Compute(anim.CurrentState.Name, anim.CurrentState.NormalizedTime, want);
        float most = Vector3.Distance(pose.hips!.LocalPosition, want.Hips) * 100f;
        foreach (var (node, euler) in new[] { (pose.hips, want.HipsEuler), (pose.torso, want.Torso), (pose.head, want.Head),
                     (pose.armL, want.ArmL), (pose.armR, want.ArmR), (pose.legL, want.LegL), (pose.legR, want.LegR) })
            most = MathF.Max(most, MathX.Angle(node!.LocalRotation, MathX.Euler(euler)));
        return most;
    }

    [Theory]
    [InlineData("Build", 0f)]      // held at its first frame
    [InlineData("LedgeClimb", 0f)]
    [InlineData("Die", 1f)]        // played out: lying flat for good
    public void After_frames_in_a_state_the_limbs_carry_its_pose(string state, float speed)
    {
        var (rig, anim, pose) = Holding(state, speed);
        using var _ = rig;
        rig.W.StepSeconds(2f);
        Assert.Equal(state, anim.CurrentState.Name);
        Assert.True(OffPose(anim, pose) < 0.5f, state + " is off its pose by " + OffPose(anim, pose));
    }

    [Fact]
    public void A_state_change_eases_the_figure_over_several_frames()
    {
        var (rig, anim, pose) = Holding("Build", 0f);
        using var _ = rig;
        rig.W.StepSeconds(1f);
        anim.Play("LedgeClimb");
        var gaps = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            rig.W.Step();
            gaps.Add(OffPose(anim, pose));
        }
        Assert.True(gaps[0] > 20f, "the figure snapped (" + gaps[0] + " degrees off after one frame)");
        Assert.True(gaps[3] > 5f, "the change is over within a few frames");
        for (int i = 1; i < 12; i++) Assert.True(gaps[i] < gaps[i - 1], "the figure froze at frame " + i);
        Assert.True(gaps[^1] < 0.5f, "the figure never arrived (" + gaps[^1] + " degrees off)");
    }

    [Fact]
    public void In_the_run_each_leg_swings_forward_with_the_other_sides_arm()
    {
        using var rig = RunnerRig.Create(new StageShape(8), new StageShape(3));
        rig.Start();
        rig.W.StepSeconds(0.5f);
        var pose = rig.Player.Node.GetComponent<RunnerPose>()!;
        Node Tip(Node? limb) => limb!.Find("Hand")!;
        var strides = new HashSet<bool>();
        for (int i = 0; i < 60; i++)
        {
            rig.W.Step();
            Assert.Equal("Run", rig.Player.animator.CurrentState.Name);
            var ahead = rig.Player.Node.Forward;
            float legs = Vector3.Dot(Tip(pose.legL).Position - Tip(pose.legR).Position, ahead);
            float arms = Vector3.Dot(Tip(pose.armL).Position - Tip(pose.armR).Position, ahead);
            if (MathF.Abs(legs) < 0.5f) continue; // near the crossing the arms lag the legs a little
            // Left foot ahead: left hand behind the right one, as in a natural stride; and the other way round.
            Assert.True(MathF.Sign(arms) == -MathF.Sign(legs), "legs " + legs + ", arms " + arms);
            strides.Add(legs > 0f);
        }
        Assert.Equal(2, strides.Count);
    }

    /// <summary>The largest gap in any joint between two states over the sampled times (degrees; hips in hundredths).</summary>
    private static float Difference(RunnerPoses.Joints[] a, RunnerPoses.Joints[] b)
    {
        float most = 0f;
        for (int i = 0; i < a.Length; i++)
        {
            var x = a[i];
            var y = b[i];
            most = MathF.Max(most, Vector3.Distance(x.Hips, y.Hips) * 100f);
            foreach (var (p, q) in new[] { (x.HipsEuler, y.HipsEuler), (x.Torso, y.Torso), (x.Head, y.Head), (x.ArmL, y.ArmL), (x.ArmR, y.ArmR), (x.LegL, y.LegL), (x.LegR, y.LegR) })
                most = MathF.Max(most, Vector3.Distance(p, q));
        }
        return most;
    }
}

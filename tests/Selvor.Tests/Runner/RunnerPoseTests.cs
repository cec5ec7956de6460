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

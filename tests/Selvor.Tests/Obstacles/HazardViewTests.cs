/*
 * Checks which steer value HazardView picks for a runner that wants the middle of the track. Each
 * case lays strips at given steer values and distances, asks for the choice, and tests it against
 * an accepted range. A second pass then measures that choice against the strips it had to keep out
 * of.
 */
using Selvor.Content;
using Selvor.Tests.Runner;

namespace Selvor.Tests.Obstacles;

public class HazardViewTests
{
    /// <summary>A hazard strip at a steer value (the rig's lines run from x = +3 at steer 0 to x = −3 at steer 1), some units ahead.</summary>
    private static void Strip(HazardKind kind, float steer, float ahead, float halfWidth)
    {
        // Turns a steer value into a sideways position; with a half width of 3, a steer of 0.25
        // lands at x = 1.5.
        var n = new Node(kind.ToString()) { Position = new Vector3(RunnerRig.HalfWidth * (1f - 2f * steer), 0f, ahead) };
        var lane = n.AddComponent<HazardLane>();
        lane.Kind = kind;
        lane.HalfWidth = halfWidth;
        Objects.Spawn(n);
    }

    public static TheoryData<string, (HazardKind kind, float steer, float ahead, float half)[], float, float> Cases => new()
    {
        // name, strips, lowest and highest acceptable choice for a runner wanting the middle
        { "nothing ahead", Array.Empty<(HazardKind, float, float, float)>(), 0.5f, 0.5f },
        { "an obstacle in the middle: the nearest side", new[] { (HazardKind.Obstacle, 0.5f, 12f, 1f) }, 0.2f, 0.8f },
        { "an obstacle behind is forgotten", new[] { (HazardKind.Obstacle, 0.5f, -4f, 1f) }, 0.5f, 0.5f },
        { "an obstacle too far to matter yet", new[] { (HazardKind.Obstacle, 0.5f, 30f, 1f) }, 0.5f, 0.5f },
        { "mud on the right, free on the left", new[] { (HazardKind.Mud, 0.3f, 10f, 1.2f) }, 0.64f, 0.86f },
        { "mud or an obstacle: the mud", new[] { (HazardKind.Mud, 0.25f, 10f, 1.5f), (HazardKind.Obstacle, 0.75f, 10f, 1.5f) }, 0.14f, 0.4f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_bot_keeps_out_of_what_lies_ahead(string name, (HazardKind kind, float steer, float ahead, float half)[] strips, float low, float high)
    {
        using var rig = RunnerRig.Create(new StageShape(6));
        foreach (var s in strips) Strip(s.kind, s.steer, s.ahead, s.half);
        var view = new HazardView();
        float steer = view.AvoidingSteer(rig.Player, 0.5f, Autopilot.SteerMin, Autopilot.SteerMax);
        Assert.True(steer >= low - 1e-4f && steer <= high + 1e-4f, name + ": chose " + steer);
        foreach (var s in strips)
        {
            // Strips behind the runner or beyond the look-ahead do not bind the choice. Nor does
            // mud when there is another strip, since the runner may have to take the mud to miss
            // the obstacle.
            if (s.ahead < 0f || s.ahead > HazardView.LookAhead || (s.kind == HazardKind.Mud && strips.Length > 1)) continue;
            // Converts units into steer: the full width of 6 is a steer range of 1, so a strip of
            // half width 1 needs (1 + Clearance) / 6 on either side.
            float clear = (s.half + HazardView.Clearance) / (2f * RunnerRig.HalfWidth);
            Assert.True(MathF.Abs(steer - s.steer) > clear - 1e-4f, name + ": " + steer + " is inside the strip at " + s.steer);
        }
    }
}

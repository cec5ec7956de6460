namespace Selvor.Tests.Runner;

/// <summary>Each way of losing a run is named where it is decided, and the level's failure keeps the first one.</summary>
public class FailCauseTests
{
    [Theory]
    [InlineData("obstacle", FailCause.Obstacle)]
    [InlineData("water", FailCause.Water)]
    [InlineData("hole", FailCause.Hole)]
    [InlineData("mud", FailCause.Mud)]
    [InlineData("fall-back", FailCause.MachineFallBack)]
    [InlineData("obstacle,water", FailCause.Obstacle)]
    [InlineData("hole,water", FailCause.Hole)]
    public void The_failure_records_what_lost_the_run(string ways, FailCause expected)
    {
        using var rig = RunnerRig.Create();
        var p = rig.Player;
        rig.Start();
        var spot = Objects.NewNode("jump back");
        foreach (var way in ways.Split(','))
        {
            switch (way)
            {
                case "obstacle": p.CollideWithObstacle(); break;
                case "water": p.FallInTheHole(FailCause.Water); break;
                case "hole": p.FallInTheHole(); break;
                // The stack is empty: mud finds no wood to take.
                case "mud": p.MudDrop(); break;
                case "fall-back": p.FallBackFromWall(spot); break;
            }
        }
        Assert.True(rig.W.StepUntil(() => rig.Gm.GameOver, 5f), "the run was not lost");
        Assert.Equal(expected, p.FailCause);
        Assert.Equal(expected, RunRecord.Of(rig.W.World).LastFailCause);
    }
}

/*
 * Checks TrackAhead.Walk, which is given a stage, a line in it, a fraction of the way to the next
 * line, a steer across the track and a distance, and returns a point and a direction further on.
 * The tests share one level, loaded once into a static field: two straights joined by a right
 * turn. They cover a walk within a stage, one that crosses into the next stage and one that runs
 * off the end of the track.
 */
using Selvor.Content;
using static Selvor.Tests.Levels.LevelFixtures;

namespace Selvor.Tests.Runner;

public class TrackAheadTests
{
    // A straight of 40 along +z, a right turn of radius 12 into +x, a straight on.
    private static readonly GameLevel level = LoadOk(Level("""
        {"type":"straight","length":40},
        {"type":"turn","side":"right","angle":90,"radius":12},
        {"type":"straight","length":30}
        """));

    /// <summary>
    /// Interpolates from the line's point 0 (s = 0) to its point 3 (s = 1), the same scale as the
    /// steer given to Walk.
    /// </summary>
    private static Vector3 Across(StageLine line, float s) =>
        line.LinePoints[0].Position + (line.LinePoints[3].Position - line.LinePoints[0].Position) * s;

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void On_a_straight_the_point_is_that_far_on_at_the_runners_steer(float steer)
    {
        var lines = level.Stages[0].StageLine;
        var here = Across(lines[1], steer);
        var (point, forward) = TrackAhead.Walk(level.Stages, 0, 1, 0.25f, steer, 5f);
        var start = here + (Across(lines[2], steer) - here) * 0.25f;
        Assert.Equal(0f, Vector3.Distance(start + Vector3.UnitZ * 5f, point), 3);
        Assert.Equal(1f, forward.Z, 3);
    }

    [Fact]
    public void Near_a_stage_end_the_point_follows_the_bend_into_the_next_stage()
    {
        var lines = level.Stages[0].StageLine;
        // Line Count - 2 is the last one with a following line in its stage, so 8 units from 0.9
        // of that gap must cross the stage join.
        var (point, forward) = TrackAhead.Walk(level.Stages, 0, lines.Count - 2, 0.9f, 0.5f, 8f);
        // On the arc about the turn's centre, not straight on past the bend's start.
        var centre = level.Stages[1].StartPosition + Vector3.UnitX * 12f;
        Assert.InRange(Vector3.Distance(point with { Y = 0f }, centre), 11.7f, 12.05f);
        Assert.True(point.X > 0.5f, "the point went straight on: " + point);
        Assert.True(forward.X > 0.3f, "the direction did not turn: " + forward);
    }

    [Fact]
    public void Past_the_last_line_the_track_is_taken_to_go_straight_on()
    {
        int last = level.Stages.Count - 1;
        var lines = level.Stages[last].StageLine;
        var end = Across(lines[^1], 0.5f);
        var before = Across(lines[^2], 0.5f);
        var dir = Vector3.Normalize(end - before);
        var (point, _) = TrackAhead.Walk(level.Stages, last, lines.Count - 2, 1f, 0.5f, 6f);
        Assert.Equal(0f, Vector3.Distance(end + dir * 6f, point), 3);
    }
}

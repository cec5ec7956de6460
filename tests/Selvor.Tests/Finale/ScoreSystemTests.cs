/*
 * Checks the machine score's count by driving a RunnerRig frame by frame and reading the counter's
 * text. The tests add points through scoreSystem, then Watch steps the world and returns the
 * values that appear, with the seconds since it began. What the counter shows before Watch starts
 * is not in its result, so the tests check that on its own.
 */
using System.Globalization;
using Selvor.Tests.Runner;

namespace Selvor.Tests.Finale;

/// <summary>The machine score: the shown value counts up one point every 0.1 s to the total, never past it.</summary>
public class ScoreSystemTests
{
    /// <summary>Steps frames and records every new value the machine score counter shows, with its time.</summary>
    private static List<(double at, int value)> Watch(RunnerRig rig, float seconds, Action? midway = null, float midwayAt = -1f)
    {
        var text = rig.Gm.uiManager.MachineScoreText;
        var seen = new List<(double, int)>();
        double start = rig.W.World.TimeSinceStart;
        string last = text.Text;
        bool fired = false;
        while (rig.W.World.TimeSinceStart - start < seconds)
        {
            // Runs before the step, so what midway changes is seen in the same pass; fired keeps
            // it to one call.
            if (!fired && midway != null && rig.W.World.TimeSinceStart - start >= midwayAt)
            {
                fired = true;
                midway();
            }
            rig.W.Step();
            if (text.Text != last)
            {
                last = text.Text;
                seen.Add((rig.W.World.TimeSinceStart - start, int.Parse(last, CultureInfo.InvariantCulture)));
            }
        }
        return seen;
    }

    [Fact]
    public void Adding_ten_shows_one_to_ten_a_tenth_of_a_second_apart()
    {
        using var rig = RunnerRig.Create();
        var score = rig.Gm.scoreSystem;
        score.AddMachineScore(10);
        Assert.Equal("1", rig.Gm.uiManager.MachineScoreText.Text); // the count shows its first point at once
        var seen = Watch(rig, 2f);
        // The 1 is already showing when Watch begins, so nine values follow, 2 to 10, the last
        // after nine waits of 0.1 s.
        Assert.Equal(Enumerable.Range(2, 9), seen.Select(s => s.value));
        Assert.Equal(0.9, seen[^1].at, 1);
        Assert.Equal(10, score.machineScoreTemp);
    }

    [Fact]
    public void A_second_addition_counts_along_with_the_first_and_stops_at_the_total()
    {
        using var rig = RunnerRig.Create();
        var score = rig.Gm.scoreSystem;
        score.AddMachineScore(10);
        var seen = Watch(rig, 3f, () => score.AddMachineScore(5), 0.3f);
        Assert.Equal(15, seen[^1].value);
        // A single count would need 14 waits after its first point, 1.4 s; less than 1.3 s means
        // both counts ran at once.
        Assert.True(seen[^1].at < 1.3, "reached 15 after " + seen[^1].at + " s");
        Assert.All(seen, s => Assert.InRange(s.value, 1, 15));
        Assert.Equal(15, score.machineScoreTemp);
    }

    [Fact]
    public void Adding_nothing_shows_nothing()
    {
        using var rig = RunnerRig.Create();
        rig.Gm.scoreSystem.AddMachineScore(0);
        Assert.Empty(Watch(rig, 0.5f));
        // Needed beside the empty list: a "0" written at once by the call would be Watch's
        // starting text and go unreported.
        Assert.Equal("", rig.Gm.uiManager.MachineScoreText.Text);
    }
}

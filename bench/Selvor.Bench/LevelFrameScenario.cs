namespace Selvor.Bench;

/// <summary>
/// The real gameplay scene on shipped level 1, on the longest shipped level, on the shortest level
/// with machines (its climbs fall inside the measured frames), on a level with twenty moving
/// obstacles and on a level at the loader's limits, in-memory store,
/// autopilot playing: one whole frame (game logic, fixed steps, animation; no drawing) at 1/60 s
/// while the level runs, from frame 120 (scene built, runner under way) to frame 2000. The
/// autopilot writes each frame's pointer outside the timing and is measured on its own.
/// </summary>
public sealed class LevelFrameScenario : IScenario
{
    public string Name => "level-frame";
    public int Order => 50;

    private const int From = 120;
    private const int To = 2000;

    public IEnumerable<PhaseResult> Run()
    {
        var first = ShippedLevel.First();
        var longest = ShippedLevel.Longest();
        var machines = ShippedLevel.ShortestWithMachines();
        var levels = new[] { first, longest, machines }.OfType<ShippedLevel>().DistinctBy(l => l.Index);
        double shippedMedian = 0;
        foreach (var level in levels)
        {
            var r = Typical(Level(level.Index, null, level.ToString()));
            if (level == first) shippedMedian = r.CpuMedianMs;
            yield return r;
            yield return Autopilot(level.Index, null, level.ToString());
        }

        // A level at the obstacle limit: twenty moving obstacles, several moving at once.
        var dir = ObstacleLevel.Write();
        yield return Typical(Level(0, dir, ObstacleLevel.Label));
        Directory.Delete(dir, recursive: true);

        // The biggest level the loader takes: its far parts must cost nothing.
        var limits = LimitLevel.WriteFolder();
        const string name = "a level at the limits (200 pieces, 2000 placements, 4000 objects)";
        var atLimits = Level(0, limits, name);
        double ratio = atLimits.CpuMedianMs / Math.Max(1e-9, shippedMedian);
        yield return atLimits.Within(FormattableString.Invariant($"median within 2× of level 1's (now {ratio:0.0}×), slowest under 1 ms"),
            r => ratio <= 2 && r.CpuMaxMs < 1);
        yield return Autopilot(0, limits, name);
        Directory.Delete(limits, recursive: true);
    }

    // The budget of a typical level's frame (CPU time, so a busy machine's waits do not count).
    private static PhaseResult Typical(PhaseResult r) =>
        r.Within("median under 0.1 ms, slowest under 1 ms, nothing allocated", x => x.CpuMedianMs < 0.1 && x.CpuMaxMs < 1 && x.BytesPerIteration == 0);

    private static PhaseResult Level(int index, string? levelsDir, string name)
    {
        // The same play in throwaway worlds first, so every path of the level has been compiled.
        Measure.WarmUp(() =>
        {
            using var warm = new GameRun(index, levelsDir: levelsDir);
            warm.Frames(To);
        }, rounds: 2);

        using var run = new GameRun(index, levelsDir: levelsDir);
        run.Frames(From);
        Measure.CollectBuildGarbage();
        var r = Measure.Phase("", "frame", To - From, run.WorldFrame, untimed: run.TakeInput);
        return r with { Label = $"{name} frames {From}-{To} [{run.State}]" };
    }

    /// <summary>The bench's player is no part of the game's frame: its own cost, on the same play.</summary>
    private static PhaseResult Autopilot(int index, string? levelsDir, string name)
    {
        using var run = new GameRun(index, levelsDir: levelsDir);
        run.Frames(From);
        Measure.CollectBuildGarbage();
        var r = Measure.Phase("", "frame", To - From, run.TakeInput, untimed: run.WorldFrame);
        return r with { Label = $"autopilot alone (not in the game's frame), {name}" };
    }
}

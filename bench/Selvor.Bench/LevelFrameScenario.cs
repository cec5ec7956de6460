namespace Selvor.Bench;

/// <summary>
/// The real gameplay scene on shipped level 1, on the longest shipped level, on the shortest level
/// with machines (its climbs fall inside the measured frames) and on a level with twenty moving
/// obstacles, in-memory store,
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
        foreach (var level in levels)
        {
            // The same play in throwaway worlds first, so every path of the level has been compiled.
            Measure.WarmUp(() =>
            {
                using var warm = new GameRun(level.Index);
                warm.Frames(To);
            }, rounds: 2);

            using (var run = new GameRun(level.Index))
            {
                run.Frames(From);
                Measure.CollectBuildGarbage();
                var r = Measure.Phase("", "frame", To - From, run.WorldFrame, untimed: run.Pilot.Drive);
                yield return r with { Label = $"{level} frames {From}-{To} [{run.State}]" };
            }

            // The bench's player is no part of the game's frame: its own cost, on the same play.
            using (var run = new GameRun(level.Index))
            {
                run.Frames(From);
                Measure.CollectBuildGarbage();
                var r = Measure.Phase("", "frame", To - From, run.Pilot.Drive, untimed: run.WorldFrame);
                yield return r with { Label = $"autopilot alone (not in the game's frame), {level}" };
            }
        }

        // A level at the obstacle limit: twenty moving obstacles, several moving at once.
        var dir = ObstacleLevel.Write();
        Measure.WarmUp(() =>
        {
            using var warm = new GameRun(0, levelsDir: dir);
            warm.Frames(To);
        }, rounds: 2);
        using (var run = new GameRun(0, levelsDir: dir))
        {
            run.Frames(From);
            Measure.CollectBuildGarbage();
            var r = Measure.Phase("", "frame", To - From, run.WorldFrame, untimed: run.Pilot.Drive);
            yield return r with { Label = $"{ObstacleLevel.Label} frames {From}-{To} [{run.State}]" };
        }
        Directory.Delete(dir, recursive: true);
    }
}

using System.Globalization;
using Selvor.Content;
using Selvor.Placements;

namespace Selvor.Tests.Levels;

/// <summary>Worlds stepped at the same time on different threads play exactly as each does alone.</summary>
public class SideBySideTests
{
    // The bot from the boot scene through a level, its finale and into the next: the summary line
    // every few seconds and the runner's exact place at the end.
    private static string Play(int level, int seed)
    {
        using var w = new TestWorld(seed);
        w.Store.SetInt(SaveSystem.levelKey, level);
        GameApp.RegisterScenes(w.World, GamePlacements.Registry());
        GameApp.Start(w.World);
        var pilot = new Autopilot(w.World, seed);
        var trace = new List<string>();
        for (int frame = 1; frame <= 3600; frame++)
        {
            pilot.Drive();
            w.World.Step(TestWorld.Dt);
            if (frame % 300 == 0) trace.Add(GameApp.Summary(w.World));
        }
        var runner = Objects.FindFirst<Player>();
        trace.Add(runner == null ? "no runner" : runner.Node.Position.X.ToString("R", CultureInfo.InvariantCulture) + " "
            + runner.Node.Position.Z.ToString("R", CultureInfo.InvariantCulture));
        return string.Join("\n", trace);
    }

    [Fact]
    public void Two_worlds_on_two_threads_play_as_each_alone()
    {
        string firstAlone = Play(0, 1);
        string secondAlone = Play(2, 3);
        Assert.Contains("completed=1", firstAlone);

        var results = new string?[2];
        var failures = new Exception?[2];
        var start = new Barrier(2);
        var threads = new[] { (0, 1), (2, 3) }.Select((run, i) => new Thread(() =>
        {
            try
            {
                start.SignalAndWait();
                results[i] = Play(run.Item1, run.Item2);
            }
            catch (Exception e) { failures[i] = e; }
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();

        Assert.Null(failures[0]);
        Assert.Null(failures[1]);
        Assert.Equal(firstAlone, results[0]);
        Assert.Equal(secondAlone, results[1]);
    }
}

using System.Globalization;
using Selvor.Content;

namespace Selvor.Bench;

/// <summary>
/// The finale on level 1 with 500 logs on the runner's back, autopilot playing, every frame at
/// 1/60 s from the first frame of the glide to the next level's first frame: glide, a short final
/// bridge, the epic jump (which drops the rest of the stack, some 480 logs, as rigid bodies), the
/// slow motion and the meter, the ride down the big tree, the tally, the reward count and the reload.
/// The gauge is emptied after 20 planks so the bridge stops short and the jump drops the stack, then
/// refilled in the air so the tree is cut whole; both outside the timing, as is the autopilot.
/// </summary>
public sealed class FinaleScenario : IScenario
{
    public string Name => "finale";
    public int Order => 70;

    private const int Count = 500;
    private const int Planks = 20;

    private sealed record Figures(double[] FinaleMs, long FinaleBytes, int FinaleAllocating, double ReloadMs, double FirstFrameMs, int Dropped, string Slowest,
        string ReloadNote, string FirstFrameNote);

    private static GameRun Loaded()
    {
        var run = GameRun.CarryingOnLevelOne(Count);
        var stack = run.Player.ItemCollector;
        // The logs handed out beside the level's own trees get their drop bodies made ahead, as a
        // level whose trees gave that many would.
        stack.ReadyDrop(stack.DropReady + Count);
        // The final bridge laid from them gets its forts made ahead too.
        run.Player.BridgeSystem.ReadyForts(Count);
        for (int i = 0; i < 20_000 && run.Player.pState != PlayState.EndBridge; i++)
        {
            if (run.Player.gameManager.GameOver) throw new InvalidOperationException($"the run failed before the finale: {run.State}");
            run.Frame();
        }
        if (run.Player.pState != PlayState.EndBridge) throw new InvalidOperationException($"the finale was not reached: {run.State}");
        return run;
    }

    private static Figures Play(GameRun run)
    {
        var player = run.Player;
        var finale = player.endBridgeSystem;
        var gauge = player.gameManager.fillUiSystem;
        var oldController = player.gameManager;
        float full = gauge.Amount;
        int carried = player.ItemCollector.TotalWoods;
        int bodiesBefore = run.World.Physics.BodyCount;
        int dropped = 0;
        var frames = new List<(double Ms, long Bytes, string Phase)>();
        for (int guard = 0; guard < 10_000; guard++)
        {
            // Outside the timing: the autopilot's pointer and the gauge's two nudges.
            if (finale.CreatingBridge && player.ItemCollector.TotalWoods <= carried - Planks) gauge.SetAmount(0f);
            if (finale.endState == EndState.EpicJump && gauge.Amount == 0f)
            {
                gauge.SetAmount(full);
                dropped = run.World.Physics.BodyCount - bodiesBefore;
            }
            run.TakeInput();
            string phase = finale.Alive() ? finale.endState.ToString() : "";
            // Once the old scene is gone, this frame is the next level's first one.
            bool first = !oldController.Alive();
            int gcs = GC.CollectionCount(0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            run.WorldFrame();
            long end = System.Diagnostics.Stopwatch.GetTimestamp();
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            double ms = (end - start) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
            bool collected = GC.CollectionCount(0) != gcs;
            if (collected) phase += " (with a collection)";
            phase += " #" + frames.Count;
            if (first)
            {
                // The frame before this one ended with the reload: the next level was built in it.
                var finaleFrames = frames.Take(frames.Count - 1).ToList();
                var slowest = finaleFrames.OrderByDescending(x => x.Ms).Take(3).Select(x => x.Phase + " " + x.Ms.ToString("0.00", CultureInfo.InvariantCulture));
                return new Figures(finaleFrames.Select(x => x.Ms).ToArray(), finaleFrames.Sum(x => x.Bytes),
                    finaleFrames.Count(x => x.Bytes > 0), frames[^1].Ms, ms, dropped, string.Join(", ", slowest),
                    Note(frames[^1].Phase), collected ? " (with a collection)" : "");
            }
            frames.Add((ms, used, phase));
        }
        throw new InvalidOperationException($"the next level did not start: {run.State}");
    }

    private static string Note(string phase) => phase.Contains(" (with a collection)", StringComparison.Ordinal) ? " (with a collection)" : "";

    public IEnumerable<PhaseResult> Run()
    {
        Measure.WarmUp(() =>
        {
            using var warm = Loaded();
            Play(warm);
        }, rounds: 2);

        using var run = Loaded();
        Measure.CollectBuildGarbage();
        var f = Play(run);
        int n = f.FinaleMs.Length;
        yield return Measure.Summarise($"glide to the reload, {n} frames ({f.Dropped} logs dropped as bodies at the jump; slowest: {f.Slowest} ms)", "frame",
            f.FinaleMs, (double)f.FinaleBytes / Math.Max(1, n), f.FinaleAllocating)
            .Within("slowest frame under 2 ms, nothing allocated", r => r.MaxMs < 2 && r.BytesPerIteration == 0);
        yield return Measure.Summarise("the frame that reloads the scene (next level built)" + f.ReloadNote, "frame", new[] { f.ReloadMs }, 0)
            .Within("under 2 ms, as the finale's frames", r => r.MaxMs < 2);
        yield return Measure.Summarise($"the next level's first frame{f.FirstFrameNote} [{run.State}]", "frame", new[] { f.FirstFrameMs }, 0)
            .Within("under 2 ms, as the finale's frames", r => r.MaxMs < 2);
    }
}

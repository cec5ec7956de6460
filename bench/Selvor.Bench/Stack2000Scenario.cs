using Selvor.Content;

namespace Selvor.Bench;

/// <summary>
/// The real gameplay scene on level 1 with the runner carrying 2,000 stacked logs (the stack's whole
/// grid), autopilot playing: frames at 1/60 s with the stack on its back; then the stack is dropped
/// (<see cref="ItemCollector.DropAllItems"/>, timed alone) and the 2,000 logs fall onto the track as
/// rigid bodies, timed one 0.02 s frame at a time (one fixed step each, with that frame's game logic). The
/// autopilot writes each frame's pointer outside the timing.
/// </summary>
public sealed class Stack2000Scenario : IScenario
{
    public string Name => "stack-2000";
    public int Order => 60;

    private const int Count = 2000;
    private const float StepFrame = 0.02f; // one frame of this length runs exactly one fixed step
    private const string StepBudget = "every step under 1 ms";

    private static GameRun Loaded()
    {
        var run = GameRun.CarryingOnLevelOne(Count);
        var stack = run.Player.ItemCollector;
        // The logs handed out beside the level's own trees get their drop bodies made ahead, as a
        // level whose trees gave that many would.
        stack.ReadyDrop(stack.DropReady + Count);
        run.Frames(30); // every flight takes 0.2 s
        if (stack.TotalWoods < Count) throw new InvalidOperationException($"only {stack.TotalWoods} logs stacked");
        return run;
    }

    public IEnumerable<PhaseResult> Run()
    {
        // The same in throwaway worlds first, so every path has been compiled.
        Measure.WarmUp(() =>
        {
            using var warm = Loaded();
            warm.Frames(300);
            warm.Player.ItemCollector.DropAllItems();
            Measure.Repeat(150, () => warm.Frame(StepFrame));
        });

        using var run = Loaded();
        Measure.CollectBuildGarbage();
        var stack = run.Player.ItemCollector;
        var carry = Measure.Phase("", "frame", 600, run.WorldFrame, untimed: run.TakeInput);
        yield return (carry with { Label = $"carrying {stack.TotalWoods} logs, level 1 at 1/60 s [{run.State}]" })
            .Within("median under 0.1 ms, slowest under 1 ms, nothing allocated", r => r.CpuMedianMs < 0.1 && r.CpuMaxMs < 1 && r.BytesPerIteration == 0);

        int bodiesBefore = run.World.Physics.BodyCount;
        // The drop sequence's first pass runs within the call: every log leaves its anchor and
        // gets a collider and a body.
        var release = Measure.Phase("", "call", 1, stack.DropAllItems);
        int dropped = run.World.Physics.BodyCount - bodiesBefore;
        yield return (release with { Label = $"DropAllItems call ({dropped} logs made bodies)" })
            .Within("nothing allocated once the level is built", r => r.BytesPerIteration == 0);
        var first = Measure.Phase("", "step", 1, () => run.WorldFrame(StepFrame), untimed: run.TakeInput);
        yield return (first with { Label = "first fixed step after the drop, one 0.02 s frame" }).Within(StepBudget, r => r.CpuMaxMs < 1);
        var fall = Measure.Phase("", "step", 99, () => run.WorldFrame(StepFrame), untimed: run.TakeInput);
        int asleep = run.World.FindAll<Rigidbody>().Count(b => b.IsSleeping);
        yield return (fall with { Label = $"fixed steps 2-100 after the drop ({asleep} of {dropped} asleep after)" }).Within(StepBudget, r => r.CpuMaxMs < 1);
        var next = Measure.Phase("", "step", 200, () => run.WorldFrame(StepFrame), untimed: run.TakeInput);
        asleep = run.World.FindAll<Rigidbody>().Count(b => b.IsSleeping);
        yield return (next with { Label = $"steps 101-300 ({asleep} asleep after)" }).Within(StepBudget, r => r.CpuMaxMs < 1);
    }
}

using System.Diagnostics;

namespace Selvor.Bench;

/// <summary>
/// One benchmark. Add a scenario by adding a class that implements this interface anywhere in
/// this project: the program finds it by reflection. Build the scene in <see cref="Run"/>, warm it
/// up, then hand each phase to <see cref="Measure.Phase"/>.
/// </summary>
public interface IScenario
{
    /// <summary>The name given on the command line.</summary>
    string Name { get; }

    /// <summary>Where it is listed (smaller first).</summary>
    int Order => 100;

    IEnumerable<PhaseResult> Run();
}

/// <summary>
/// Figures for one measured phase: median, p95 and slowest time, bytes allocated per iteration and
/// how many iterations allocated at all (a per-frame leak and a one-off look alike in the average).
/// </summary>
public readonly record struct PhaseResult(string Label, string Unit, int Iterations, double MedianMs, double P95Ms, double BytesPerIteration,
    double MaxMs = 0, int AllocatingIterations = 0)
{
    /// <summary>The same iterations by this thread's CPU time (median, p95, max), when it was read.</summary>
    public (double Median, double P95, double Max)? Cpu { get; init; }

    /// <summary>Iterations a garbage collection ran in (its pause is in their time).</summary>
    public int Collecting { get; init; }

    /// <summary>The label is the whole figure (a ratio, a size): no times to print.</summary>
    public bool Plain { get; init; }

    /// <summary>The goal this figure is held to, printed beside it ("slowest under 1 ms").</summary>
    public string? Budget { get; init; }

    /// <summary>Whether the figure meets <see cref="Budget"/>, where the bench can tell.</summary>
    public bool? Met { get; init; }

    /// <summary>This phase held to a budget: <paramref name="met"/> says whether its figures meet it.</summary>
    public PhaseResult Within(string budget, Func<PhaseResult, bool>? met = null) =>
        this with { Budget = budget, Met = met?.Invoke(this) };

    /// <summary>Slowest and median by the thread's CPU where it was read, else by the wall clock.</summary>
    public double CpuMaxMs => Cpu?.Max ?? MaxMs;
    public double CpuMedianMs => Cpu?.Median ?? MedianMs;

    public override string ToString() =>
        (Plain ? Label : FormattableString.Invariant($"{Label} {MedianMs:0.000} ms/{Unit} median (p95 {P95Ms:0.000}, max {MaxMs:0.000})")
        + (Cpu is { } c ? FormattableString.Invariant($", CPU {c.Median:0.000} (p95 {c.P95:0.000}, max {c.Max:0.000})") : "")
        + FormattableString.Invariant($", {BytesPerIteration:0} B/{Unit} over {Iterations}")
        + (AllocatingIterations > 0 ? FormattableString.Invariant($" ({AllocatingIterations} allocating)") : "")
        + (Collecting > 0 ? FormattableString.Invariant($", {Collecting} with a collection") : ""))
        + (Budget != null ? $" [budget: {Budget}{(Met is { } m ? m ? ": met" : ": NOT MET" : "")}]" : "");
}

public static class Measure
{
    /// <summary>
    /// Times each iteration alone; allocation is counted across all of them on this thread.
    /// <paramref name="untimed"/> runs before each iteration, outside the time and the count
    /// (the bench's own driving of the game, say).
    /// </summary>
    public static PhaseResult Phase(string label, string unit, int iterations, Action body, Action? untimed = null)
    {
        var times = new double[iterations];
        var cpu = new double[iterations];
        bool hasCpu = ThreadCpu.Seconds() != null;
        long allocated = 0;
        int allocating = 0, collecting = 0;
        for (int i = 0; i < iterations; i++)
        {
            untimed?.Invoke();
            int gcs = GC.CollectionCount(0);
            double cpu0 = hasCpu ? ThreadCpu.Seconds()!.Value : 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            body();
            long end = Stopwatch.GetTimestamp();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (hasCpu) cpu[i] = (ThreadCpu.Seconds()!.Value - cpu0) * 1000.0;
            allocated += bytes;
            if (bytes > 0) allocating++;
            if (GC.CollectionCount(0) != gcs) collecting++;
            times[i] = (end - start) * 1000.0 / Stopwatch.Frequency;
        }
        var r = Summarise(label, unit, times, (double)allocated / iterations, allocating) with { Collecting = collecting };
        if (!hasCpu) return r;
        Array.Sort(cpu);
        return r with { Cpu = (cpu[iterations / 2], cpu[Math.Min(iterations - 1, (int)(iterations * 0.95))], cpu[^1]) };
    }

    /// <summary>A phase from times taken elsewhere (another process, a loop that times only part of each pass).</summary>
    public static PhaseResult Summarise(string label, string unit, double[] timesMs, double bytesPerIteration, int allocatingIterations = 0)
    {
        var times = (double[])timesMs.Clone();
        Array.Sort(times);
        int n = times.Length;
        return new PhaseResult(label, unit, n, times[n / 2], times[Math.Min(n - 1, (int)(n * 0.95))], bytesPerIteration,
            times[n - 1], allocatingIterations);
    }

    /// <summary>
    /// Runs a warm-up round a few times with pauses between, so the runtime has compiled the hot
    /// code at full optimisation (it does that in the background once code has run for a while, as
    /// it has in a game played for a minute) before anything is measured. Each step up in
    /// optimisation needs more calls after a quiet spell, so rounds go on (up to
    /// <paramref name="most"/>) until one ends with no method compiled afresh: otherwise a busy
    /// machine leaves the hot loops half-way, in code that counts its calls.
    /// </summary>
    public static void WarmUp(Action round, int rounds = 3, int most = 12)
    {
        long compiled = -1;
        for (int i = 0; i < most; i++)
        {
            round();
            Thread.Sleep(250);
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (i + 1 >= rounds && now == compiled) break;
            compiled = now;
        }
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }

    /// <summary>
    /// Collects what building the scene left behind, as a game does while a level loads. Otherwise
    /// the first collection after the build (promoting the whole new level, 15-25 ms here) lands in
    /// whichever measured frame happens to allocate past the budget, or in the untimed driving.
    /// </summary>
    public static void CollectBuildGarbage()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }

    public static void Repeat(int times, Action body)
    {
        for (int i = 0; i < times; i++) body();
    }
}

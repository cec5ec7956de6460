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
    /// <summary>The label is the whole figure (a ratio, a size): no times to print.</summary>
    public bool Plain { get; init; }

    /// <summary>The goal this figure is held to, printed beside it ("slowest under 1 ms").</summary>
    public string? Budget { get; init; }

    public override string ToString() =>
        (Plain ? Label : FormattableString.Invariant($"{Label} {MedianMs:0.000} ms/{Unit} median (p95 {P95Ms:0.000}, max {MaxMs:0.000}), {BytesPerIteration:0} B/{Unit} over {Iterations}")
        + (AllocatingIterations > 0 ? FormattableString.Invariant($" ({AllocatingIterations} allocating)") : ""))
        + (Budget != null ? $" [budget: {Budget}]" : "");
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
        long allocated = 0;
        int allocating = 0;
        for (int i = 0; i < iterations; i++)
        {
            untimed?.Invoke();
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            body();
            long end = Stopwatch.GetTimestamp();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            allocated += bytes;
            if (bytes > 0) allocating++;
            times[i] = (end - start) * 1000.0 / Stopwatch.Frequency;
        }
        return Summarise(label, unit, times, (double)allocated / iterations, allocating);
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
    /// it has in a game played for a minute) before anything is measured.
    /// </summary>
    public static void WarmUp(Action round, int rounds = 3)
    {
        for (int i = 0; i < rounds; i++)
        {
            round();
            Thread.Sleep(250);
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

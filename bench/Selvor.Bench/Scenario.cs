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

/// <summary>Figures for one measured phase: median time and bytes allocated per iteration.</summary>
public readonly record struct PhaseResult(string Label, string Unit, int Iterations, double MedianMs, double P95Ms, double BytesPerIteration)
{
    public override string ToString() =>
        $"{Label} {MedianMs:0.000} ms/{Unit} median (p95 {P95Ms:0.000}), {BytesPerIteration:0} B/{Unit} over {Iterations}";
}

public static class Measure
{
    /// <summary>Times each iteration alone; allocation is counted across all of them on this thread.</summary>
    public static PhaseResult Phase(string label, string unit, int iterations, Action body)
    {
        var times = new double[iterations];
        long allocated = 0;
        for (int i = 0; i < iterations; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            body();
            long end = Stopwatch.GetTimestamp();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            times[i] = (end - start) * 1000.0 / Stopwatch.Frequency;
        }
        Array.Sort(times);
        return new PhaseResult(label, unit, iterations, times[iterations / 2], times[Math.Min(iterations - 1, (int)(iterations * 0.95))],
            (double)allocated / iterations);
    }

    public static void Repeat(int times, Action body)
    {
        for (int i = 0; i < times; i++) body();
    }
}

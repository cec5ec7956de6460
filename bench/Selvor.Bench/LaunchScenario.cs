using System.Diagnostics;

namespace Selvor.Bench;

/// <summary>
/// From making the world to the end of the gameplay scene's first frame on level 1: the boot scene,
/// its simulated 1/60 s frames and the gameplay scene's build included, no window and no drawing.
/// Measured cold in fresh processes (as a launch is: the game's code not yet compiled), both from
/// process start and from making the world, and warm in this process.
/// </summary>
public sealed class LaunchScenario : IScenario
{
    public string Name => "launch";
    public int Order => 5;

    /// <summary>The argument that makes this program one launch and nothing else.</summary>
    public const string ChildFlag = "--launch-once";
    private const int Processes = 5;
    private const int WarmRuns = 10;

    /// <summary>In the child process: one launch, then "launch WORLD_MS FRAMES BYTES" on stdout.</summary>
    public static int RunChild()
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        using var run = new GameRun(ShippedLevel.First().Index);
        int frames = run.UntilFirstGameplayFrame();
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine(FormattableString.Invariant($"launch {ms:0.000} {frames} {bytes}"));
        Console.Out.Flush();
        return 0;
    }

    public IEnumerable<PhaseResult> Run()
    {
        var fromProcess = new double[Processes];
        var fromWorld = new double[Processes];
        double bytes = 0;
        int frames = 0;
        for (int i = 0; i < Processes; i++)
        {
            var info = ChildProcess.StartInfo(ChildFlag);
            long start = Stopwatch.GetTimestamp();
            using var child = Process.Start(info) ?? throw new InvalidOperationException("cannot start the launch probe");
            string? line;
            while ((line = child.StandardOutput.ReadLine()) != null && !line.StartsWith("launch ", StringComparison.Ordinal)) { }
            fromProcess[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            child.StandardOutput.ReadToEnd();
            child.WaitForExit();
            if (line == null || child.ExitCode != 0)
                throw new InvalidOperationException($"the launch probe failed (exit {child.ExitCode}): {child.StandardError.ReadToEnd()}");
            var parts = line.Split(' ');
            fromWorld[i] = double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
            frames = int.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture);
            bytes += long.Parse(parts[3], System.Globalization.CultureInfo.InvariantCulture);
        }
        bytes /= Processes;
        yield return Measure.Summarise("level 1, no drawing, cold process: process start to first gameplay frame end", "launch", fromProcess, bytes)
            .Within("under 500 ms to the first drawn level frame (the built binary's own figure is in the README)", r => r.MedianMs < 500);
        yield return Measure.Summarise($"cold: world made to first gameplay frame end ({frames} frames)", "launch", fromWorld, bytes);

        var warm = new double[WarmRuns];
        long allocated = 0;
        for (int i = 0; i < WarmRuns; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            var run = new GameRun(ShippedLevel.First().Index);
            run.UntilFirstGameplayFrame();
            warm[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            run.Dispose();
        }
        yield return Measure.Summarise("warm, in this process: world made to first gameplay frame end", "launch", warm, (double)allocated / WarmRuns);
    }
}

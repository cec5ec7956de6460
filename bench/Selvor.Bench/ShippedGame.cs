using System.Diagnostics;
using System.Globalization;

namespace Selvor.Bench;

/// <summary>
/// The release folder's game (<c>scripts/publish.sh linux-x64</c>), when it has been built: some
/// figures are the player's only as the shipped binary runs them (its runtime settings, its trimmed,
/// ahead-compiled image), not as this program's own process does.
/// </summary>
internal static class ShippedGame
{
    private const string RelativePath = "artifacts/linux-x64/Selvor";
    private const int PollMs = 2;

    /// <summary>One run: what it printed, its wall time from start to exit, and what the system counted of it.</summary>
    public readonly record struct RunFigures(string Stdout, double WallSeconds, double? CpuSeconds, double? MainThreadCpuSeconds, double? PeakResidentMb);

    /// <summary>The game's path, or null when the folder has not been published on this checkout.</summary>
    public static string? Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Selvor.slnx"))) continue;
            string game = Path.Combine(dir.FullName, RelativePath);
            return File.Exists(game) ? game : null;
        }
        return null;
    }

    /// <summary>
    /// Runs the game with <paramref name="args"/>. Its CPU time (every thread) and peak resident
    /// memory are read from the system while it runs, every few milliseconds: both only grow, so
    /// the last reading misses at most the last poll's worth before the exit.
    /// </summary>
    public static RunFigures Run(string game, IEnumerable<string> args)
    {
        var info = new ProcessStartInfo(game) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        long start = Stopwatch.GetTimestamp();
        using var child = Process.Start(info) ?? throw new InvalidOperationException($"cannot start {game}");
        var stdout = child.StandardOutput.ReadToEndAsync();
        var stderr = child.StandardError.ReadToEndAsync();
        double? cpu = null, mainCpu = null, peakKb = null;
        string process = $"/proc/{child.Id}/stat", mainThread = $"/proc/{child.Id}/task/{child.Id}/stat", status = $"/proc/{child.Id}/status";
        while (!child.WaitForExit(PollMs))
        {
            cpu = CpuSeconds(process) ?? cpu;
            mainCpu = CpuSeconds(mainThread) ?? mainCpu;
            peakKb = ThreadCpu.PeakResidentKb(status) ?? peakKb;
        }
        double wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
        if (child.ExitCode != 0) throw new InvalidOperationException($"{game} failed (exit {child.ExitCode}): {stderr.Result}");
        return new RunFigures(stdout.Result, wall, cpu, mainCpu, peakKb / 1024.0);
    }

    // User and system time from a stat file of /proc (a process's counts every thread, a task's
    // one): fields 14 and 15, in clock ticks of 1/100 s, the tick Linux shows user-visible times in.
    private static double? CpuSeconds(string statFile)
    {
        try
        {
            string stat = File.ReadAllText(statFile);
            // The command name (field 2) may hold spaces; the fields after it are plain.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
        }
        catch (IOException) { return null; }
    }
}

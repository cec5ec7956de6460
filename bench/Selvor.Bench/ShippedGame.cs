using System.Diagnostics;

namespace Selvor.Bench;

/// <summary>
/// The release folder's game (<c>scripts/publish.sh linux-x64</c>), when it has been built: some
/// figures are the player's only as the shipped binary runs them (its runtime settings, its trimmed,
/// ahead-compiled image), not as this program's own process does.
/// </summary>
internal static class ShippedGame
{
    private const string RelativePath = "artifacts/linux-x64/Selvor";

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
    /// Runs the game with <paramref name="args"/> and returns its peak resident memory in MB, read
    /// from the process while it runs (the peak only grows, so the last reading is within one poll
    /// of the true one), or null where the system does not report it.
    /// </summary>
    public static double? PeakResidentMb(string game, IEnumerable<string> args)
    {
        var info = new ProcessStartInfo(game) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var child = Process.Start(info) ?? throw new InvalidOperationException($"cannot start {game}");
        var stdout = child.StandardOutput.ReadToEndAsync();
        var stderr = child.StandardError.ReadToEndAsync();
        long peak = 0;
        string status = $"/proc/{child.Id}/status";
        while (!child.WaitForExit(10))
        {
            try
            {
                foreach (var line in File.ReadLines(status))
                    if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                        peak = Math.Max(peak, long.Parse(line["VmHWM:".Length..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture));
            }
            catch (IOException) { } // it ended between the wait and the read
        }
        if (child.ExitCode != 0) throw new InvalidOperationException($"{game} failed (exit {child.ExitCode}): {stderr.Result}");
        _ = stdout.Result;
        return peak > 0 ? peak / 1024.0 : null;
    }
}

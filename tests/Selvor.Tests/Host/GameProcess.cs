using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Selvor.Tests.Host;

/// <summary>The built game run as its own process, its output lines collected as they come.</summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process process;
    private readonly List<string> lines = new();
    private readonly List<string> errors = new();

    private GameProcess(Process process) => this.process = process;

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    /// <summary>The game's binary, built beside the tests in the same configuration.</summary>
    public static string GameDll()
    {
        var bin = new DirectoryInfo(AppContext.BaseDirectory); // tests/Selvor.Tests/bin/CONFIG/TFM/
        string tfm = bin.Name, config = bin.Parent!.Name;
        var root = bin;
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Selvor.slnx"))) root = root.Parent;
        Assert.NotNull(root);
        string dll = Path.Combine(root!.FullName, "src", "Selvor.Desktop", "bin", config, tfm, "Selvor.Desktop.dll");
        Assert.True(File.Exists(dll), "build the solution first: " + dll);
        return dll;
    }

    public static string Dll() => GameDll();

    /// <summary>Whether a program is on the PATH (xvfb-run, say).</summary>
    public static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Any(d => File.Exists(Path.Combine(d, program)));

    public static GameProcess Start(params string[] args) => Start(new Dictionary<string, string>(), args);

    /// <summary>With environment variables set for it (the display, say).</summary>
    public static GameProcess Start(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var (name, value) in environment) start.Environment[name] = value;
        start.ArgumentList.Add(GameDll());
        foreach (var a in args) start.ArgumentList.Add(a);
        // The tests read the game's log as it runs from its standard output.
        start.ArgumentList.Add("--verbose");
        var game = new GameProcess(Process.Start(start)!);
        game.process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (game.lines) game.lines.Add(e.Data); };
        game.process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (game.errors) game.errors.Add(e.Data); };
        game.process.BeginOutputReadLine();
        game.process.BeginErrorReadLine();
        return game;
    }

    public string[] Lines { get { lock (lines) return lines.ToArray(); } }
    public string[] Errors { get { lock (errors) return errors.ToArray(); } }
    public int ExitCode => process.ExitCode;

    /// <summary>Waits until a line of standard output matches; false after the timeout.</summary>
    public bool WaitForLine(Func<string, bool> match, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (Lines.Any(match)) return true;
            if (process.HasExited) return Lines.Any(match);
            Thread.Sleep(20);
        }
        return false;
    }

    /// <summary>Waits for the end (killing a game that hangs) and returns the exit code.</summary>
    public int Finish(TimeSpan timeout)
    {
        Assert.True(process.WaitForExit(timeout), "the game did not end in " + timeout.TotalSeconds + " s");
        process.WaitForExit(); // the output is read to its end
        return process.ExitCode;
    }

    public void Signal(int signal) => Assert.Equal(0, kill(process.Id, signal));

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.Dispose();
    }
}

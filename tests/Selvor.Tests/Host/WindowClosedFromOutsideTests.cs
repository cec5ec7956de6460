/*
 * Runs the game in a real window on a private X server, has xdotool close that window, and expects
 * the normal ending: exit code 0, a summary as the last line and the progress saved. The test
 * waits for the window, then for the game to start up, and only then closes it, so that there is
 * progress to lose. Tool finds the program on the PATH and Output runs it against the server's
 * display.
 */
using System.Globalization;
using System.Diagnostics;

namespace Selvor.Tests.Host;

/// <summary>The window destroyed by the window system, as a window manager or a tool does it.</summary>
// Each starts its own X server; run beside other window tests they race for display numbers.
[Collection(ProcessWide.Name)]
public sealed class WindowClosedFromOutsideTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("selvor-window").FullName;
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    /// <summary>
    /// Gives null when no folder on the PATH holds the file, and the test then skips.
    /// </summary>
    private static string? Tool(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(p => Path.Combine(p, name)).FirstOrDefault(File.Exists);

    private static string Output(string file, string display, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        using var p = Process.Start(start)!;
        // Read to the end before waiting, so a full pipe cannot hold the tool up. The exit code is
        // not checked: a search that finds no window just gives empty text.
        string text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return text;
    }

    [SkippableFact]
    public void A_window_destroyed_from_outside_ends_like_the_close_button()
    {
        string? xdotool = Tool("xdotool");
        Skip.If(!XServer.Available || xdotool == null, "needs Xvfb and xdotool");
        using var server = XServer.Start("1280x1024x24");
        string display = server.Display;
        var start = new Dictionary<string, string> { ["DISPLAY"] = display };
        using var game = GameProcess.Start(start, "--autoplay", "--frames", "100000000", "--seed", "1", "--data-dir", dir);
        var clock = Stopwatch.StartNew();
        string window = "";
        // The window appears some time after the process starts, so the search is repeated until
        // it prints an id or a minute has passed.
        while (window.Length == 0 && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            Thread.Sleep(200);
            // The pattern takes a title that is the bare name or the name followed by a space, not
            // a longer word that begins with it.
            window = Output(xdotool!, display, "search", "--name", "^Selvor( |$)").Trim();
        }
        Assert.NotEqual("", window);
        Assert.True(game.WaitForLine(l => l.Contains("Initializing"), TimeSpan.FromSeconds(60)));
        Thread.Sleep(2000); // into the run, with the bot collecting
        // The search prints one id a line and may find several; the first is closed.
        Output(xdotool!, display, "windowclose", window.Split('\n')[0]);

        game.Finish(TimeSpan.FromSeconds(60));
        Assert.True(game.ExitCode == 0, "exit " + game.ExitCode + ": " + string.Join("\n", game.Errors.TakeLast(5)));
        string last = game.Lines[^1];
        Assert.StartsWith("summary: frames=", last);
        // This line tells the outside close apart from any other ending with exit code 0.
        Assert.Contains(game.Lines, l => l.Contains("destroyed by the window system"));
        int axes = int.Parse(System.Text.RegularExpressions.Regex.Match(last, @" axes=(\d+)").Groups[1].Value, CultureInfo.InvariantCulture);
        // The count printed at the end must equal the one on disk, so axes collected right up to
        // the close were saved.
        Assert.Equal(axes, new FileStore(Path.Combine(dir, "progress.json")).GetInt("_axe"));
    }
}

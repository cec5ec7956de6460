/*
 * Starts the built game without --headless on Linux, in an environment where its window cannot
 * open, and checks how it gives up. The test writes a known progress file and sets the display
 * variables for the case, starting an X server if the case needs one. RunAndCheck then runs the
 * process and compares its exit code, its output and the folder with what was there before.
 */
using System.Diagnostics;

namespace Selvor.Tests.Host;

/// <summary>The built game asked for a window where none can be had: one clear line, exit 1, the data folder untouched.</summary>
// Each starts its own X server; run beside other window tests they race for display numbers.
[Collection(ProcessWide.Name)]
public sealed class NoScreenTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("selvor-noscreen").FullName;
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    public static TheoryData<string, string, string> Screens() => new()
    {
        // what stands in for the screen, the words the line must carry
        { "no display at all", "", "no display" },
        { "an X display nobody serves", ":4321", "cannot open the X display ':4321'" },
        { "Xvfb whose OpenGL is 2.1", "xvfb", "OpenGL is older than 3.3" },
    };

    [SkippableTheory]
    [MemberData(nameof(Screens))]
    public async Task A_window_that_cannot_open_says_what_is_missing_and_exits_1_saving_nothing(string screen, string display, string says)
    {
        Skip.If(!OperatingSystem.IsLinux(), "only Linux is probed for a screen");
        // The word xvfb is a marker in the test data and not a display name; it makes the test
        // start a server and use that server's display.
        bool xvfb = display == "xvfb";
        Skip.If(xvfb && !XServer.Available, "needs Xvfb");
        string progress = Path.Combine(dir, "progress.json");
        const string saved = "{\"level\":4,\"axes\":120}";
        File.WriteAllText(progress, saved);

        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { GameProcess.Dll(), "--autoplay", "--frames", "60", "--data-dir", dir }) start.ArgumentList.Add(a);
        // The child inherits the environment of the test run, so both variables are removed first;
        // otherwise a real desktop could serve the window and the case would prove nothing.
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment.Remove("DISPLAY");
        using var server = xvfb ? XServer.Start() : null;
        if (server != null)
        {
            start.Environment["DISPLAY"] = server.Display;
            // Mesa reports the version given here, so the server is reachable and only the OpenGL
            // check can fail.
            start.Environment["MESA_GL_VERSION_OVERRIDE"] = "2.1";
        }
        else if (display.Length > 0) start.Environment["DISPLAY"] = display;
        // Awaited here, not returned as a task, so that the server is disposed only after the game
        // has ended.
        await RunAndCheck(start, screen, says, progress, saved);
    }

    private async Task RunAndCheck(ProcessStartInfo start, string screen, string says, string progress, string saved)
    {

        using var game = Process.Start(start)!;
        // Both streams are read while the game runs; a child that fills an unread pipe would block
        // and never exit.
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        // When the 60 seconds run out this throws, which fails the test instead of hanging it.
        await game.WaitForExitAsync(patience.Token);

        string output = await stdout + await stderr;
        Assert.True(game.ExitCode == 1, screen + ": exit code " + game.ExitCode + ", printed:\n" + output);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Output and errors are joined first, so a second line on either stream, such as a stack
        // trace, fails here.
        var line = Assert.Single(lines);
        Assert.Contains(says, line);
        Assert.Contains("--headless runs without a window", line);
        Assert.Equal(new[] { progress }, Directory.GetFiles(dir));
        Assert.Equal(saved, File.ReadAllText(progress));
    }
}

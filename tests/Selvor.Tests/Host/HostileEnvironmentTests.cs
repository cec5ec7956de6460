/*
 * Starts the built game as a child process on a data folder in a bad state and judges it from
 * outside, by its exit code, its printed lines and the files it leaves. Each test prepares the
 * folder, starts GameProcess, and calls Finish before EndsLikeALastFrame, which needs a finished
 * game. Runs of a hundred million frames are not expected to reach their last frame, so a signal
 * ends them. Mounts and named pipes are made by shell commands through Run, and those tests skip
 * or return early on systems that lack them.
 */
using System.Globalization;
using System.Diagnostics;

namespace Selvor.Tests.Host;

/// <summary>The built game against what a hostile machine does to it: full disks, odd files, a second copy.</summary>
public sealed class HostileEnvironmentTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance for each test case, so no two cases share this folder.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("selvor-hostile").FullName;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    private static void EndsLikeALastFrame(GameProcess game)
    {
        // The last error lines go into the message, because a bare exit code would not tell why
        // the child failed.
        Assert.True(game.ExitCode == 0, "exit " + game.ExitCode + ": " + string.Join("\n", game.Errors.TakeLast(5)));
        Assert.StartsWith("summary: frames=", game.Lines[^1]);
    }

    private static bool Run(string command)
    {
        // Both streams are redirected to keep them out of the test run's own output. Only the exit
        // code is used, so the commands given here print little or nothing.
        using var p = Process.Start(new ProcessStartInfo("sh", ["-c", command]) { RedirectStandardError = true, RedirectStandardOutput = true })!;
        p.WaitForExit();
        return p.ExitCode == 0;
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_full_disk_is_said_once_and_play_ends_like_a_last_frame(bool bySignal)
    {
        string disk = Path.Combine(dir, "disk");
        Directory.CreateDirectory(disk);
        // The && tries the mount on Linux only. A skip throws before the try block, so umount runs
        // only for a mount that succeeded.
        Skip.IfNot(OperatingSystem.IsLinux() && Run($"mount -t tmpfs -o size=64k tmpfs '{disk}'"), "mounting a small disk is not allowed here");
        try
        {
            // dd writes 4k blocks until the 64k disk refuses one, so it is expected to fail; the
            // closing true hides that exit code.
            Run($"dd if=/dev/zero of='{disk}/fill' bs=4k 2>/dev/null; true");
            using var game = GameProcess.Start("--headless", "--autoplay", "--seed", "1", "--frames", bySignal ? "100000000" : "3000", "--data-dir", disk);
            if (bySignal)
            {
                // Waiting for the first failed save means the signal arrives after the notice was
                // printed, so the count below also catches a repeat during shutdown.
                Assert.True(game.WaitForLine(l => l.Contains("could not be saved"), Patience), "no save was tried");
                game.Signal(15);
            }
            game.Finish(Patience);
            EndsLikeALastFrame(game);
            Assert.Single(game.Lines, l => l.Contains("could not be saved"));
        }
        finally { Run($"umount '{disk}'"); }
    }

    [Theory]
    [InlineData("settings.json", """{"volume": 0.2, "volume": 0.9}""")]
    [InlineData("progress.json", """{"_axe": 2, "_axe": 9}""")]
    public void A_file_with_a_key_twice_is_set_aside_and_the_game_starts(string file, string text)
    {
        File.WriteAllText(Path.Combine(dir, file), text);
        using var game = GameProcess.Start("--headless", "--frames", "30", "--data-dir", dir);
        game.Finish(Patience);
        EndsLikeALastFrame(game);
        // The damaged text must survive unchanged under the new name, and the printed line must
        // give that same name so the player can find it.
        var aside = Assert.Single(Directory.GetFiles(dir, file + ".damaged-*"));
        Assert.Equal(text, File.ReadAllText(aside));
        Assert.Contains(game.Lines, l => l.Contains("could not be read") && l.Contains(Path.GetFileName(aside)));
    }

    [Fact]
    public void A_folder_named_like_the_save_is_set_aside_and_progress_is_saved()
    {
        Directory.CreateDirectory(Path.Combine(dir, "progress.json"));
        using var game = GameProcess.Start("--headless", "--autoplay", "--seed", "1", "--frames", "1200", "--data-dir", dir);
        game.Finish(Patience);
        EndsLikeALastFrame(game);
        // Looks for a directory, since what was moved aside is still a folder; a search for files
        // would miss it.
        Assert.Single(Directory.GetDirectories(dir, "progress.json.damaged-*"));
        Assert.True(new FileStore(Path.Combine(dir, "progress.json")).GetInt("_axe") > 0, "nothing was saved");
        Assert.DoesNotContain(game.Lines, l => l.Contains("could not be saved"));
    }

    [Theory]
    [InlineData("progress.json", "pipe")]
    [InlineData("settings.json", "pipe")]
    [InlineData("progress.json", "/dev/zero")]
    public void A_save_or_settings_path_that_is_not_a_file_is_set_aside_and_the_game_starts(string file, string what)
    {
        if (!OperatingSystem.IsLinux()) return;
        string path = Path.Combine(dir, file);
        // Opening a pipe that has no writer blocks, and /dev/zero never ends, so a game that
        // simply read the path would hang until Finish runs out of patience.
        if (what == "pipe") Assert.True(Run($"mkfifo '{path}'"));
        else File.CreateSymbolicLink(path, what);
        using var game = GameProcess.Start("--headless", "--frames", "30", "--data-dir", dir);
        game.Finish(TimeSpan.FromSeconds(30));
        EndsLikeALastFrame(game);
        Assert.Single(Directory.GetFileSystemEntries(dir, file + ".damaged-*"));
    }

    [Fact]
    public void A_level_file_that_is_a_pipe_or_a_device_is_refused_with_the_reason()
    {
        if (!OperatingSystem.IsLinux()) return;
        string levels = Path.Combine(dir, "levels");
        Directory.CreateDirectory(levels);
        Assert.True(Run($"mkfifo '{levels}/01-pipe.json'"));
        File.CreateSymbolicLink(Path.Combine(levels, "02-zero.json"), "/dev/zero");
        using var game = GameProcess.Start("--check-levels", levels);
        Assert.Equal(1, game.Finish(TimeSpan.FromSeconds(30)));
        Assert.Contains("01-pipe.json: it is not a regular file (a pipe, a device or a socket)", game.Lines);
        Assert.Contains("02-zero.json: it is not a regular file (a pipe, a device or a socket)", game.Lines);
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_plays_without_saving_and_says_so()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        using var first = GameProcess.Start("--headless", "--autoplay", "--seed", "1", "--frames", "100000000", "--data-dir", dir);
        // The first copy must be up and using the folder before the second starts, or the two
        // could swap roles.
        Assert.True(first.WaitForLine(l => l.StartsWith("To Level", StringComparison.Ordinal) || l.Contains("Initializing"), Patience));
        string log = Path.Combine(dir, "selvor.log");

        using var second = GameProcess.Start("--headless", "--autoplay", "--seed", "2", "--frames", "1200", "--data-dir", dir);
        second.Finish(Patience);
        EndsLikeALastFrame(second);
        Assert.Contains(second.Lines, l => l.Contains("Progress will not be saved this time: another copy of the game is using the data folder"));
        // The first copy's log is its own: the second neither emptied nor wrote it.
        Assert.Contains("[Vintrak/AnalyticsManager] Initializing...", File.ReadAllLines(log));
        Assert.DoesNotContain(File.ReadAllLines(log), l => l.Contains("another copy"));

        first.Signal(15);
        first.Finish(Patience);
        EndsLikeALastFrame(first);
        // The space in the pattern keeps it from matching a longer name that ends in axes. The
        // count in the summary must equal the saved one, which shows that the second copy's run
        // did not replace it.
        int axes = int.Parse(System.Text.RegularExpressions.Regex.Match(first.Lines[^1], @" axes=(\d+)").Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.Equal(axes, new FileStore(Path.Combine(dir, "progress.json")).GetInt("_axe"));
    }
}

using System.Globalization;
using Selvor.Content;
using Selvor.Host;

namespace Selvor.Tests.Host;

/// <summary>A head whose window only counts how often it was opened and runs no frames.</summary>
internal sealed class FakeWindow : IWindowLoop
{
    public int Opened;
    public Func<World, LoopResult>? Frames { get; init; }
    public int Width => 540;
    public int Height => 960;

    public LoopResult Run(World world, HostOptions options, string dataDir, Func<IHead, LoopResult> frames)
    {
        Opened++;
        return Frames?.Invoke(world) ?? new LoopResult(0, 0);
    }
}

/// <summary>The host's Main with its standard output and error read back.</summary>
internal static class HostRun
{
    public static (int code, string stdout, string stderr) Run(IWindowLoop window, params string[] args)
    {
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        var (o, e) = (new StringWriter(), new StringWriter());
        Console.SetOut(o);
        Console.SetError(e);
        try { return (HostProgram.Main(args, window), o.ToString(), e.ToString()); }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
            // The host leaves its scene to the end of the process; listeners must not outlive the test.
            // Commands that exit early (a map, a check) make none.
            if (World.CurrentOrNull is World world)
            {
                world.ClearScene();
                foreach (var r in world.Roots.ToArray()) world.DestroyNow(r);
            }
        }
    }
}

[Collection(ProcessWide.Name)]
public sealed class HostProgramTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("selvor-host").FullName;
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    public static TheoryData<string, string> BadLevelFolders() => new()
    {
        { "missing", "does not exist" },
        { "empty", "holds no *.json" },
        { "file", "this is a file" },
        { "broken", "invalid JSON" },
    };

    [Theory]
    [MemberData(nameof(BadLevelFolders))]
    public void A_level_folder_that_cannot_be_played_stops_before_the_window_with_the_check_message(string kind, string reason)
    {
        string levels = Path.Combine(dir, kind);
        if (kind == "empty") Directory.CreateDirectory(levels);
        if (kind == "file") File.WriteAllText(levels, "{}");
        if (kind == "broken")
        {
            Directory.CreateDirectory(levels);
            File.WriteAllText(Path.Combine(levels, "01.json"), "{ oops");
        }
        string data = Path.Combine(dir, "data");

        foreach (var mode in new[] { "--frames", "--headless" })
        {
            var window = new FakeWindow();
            var args = mode == "--headless"
                ? new[] { "--headless", "--frames", "5", "--levels", levels, "--data-dir", data }
                : new[] { "--frames", "5", "--levels", levels, "--data-dir", data };
            var (code, stdout, _) = HostRun.Run(window, args);
            var (checkCode, checkOut, _) = HostRun.Run(new FakeWindow(), "--check-levels", levels);

            Assert.Equal(1, code);
            Assert.Equal(0, window.Opened);
            Assert.DoesNotContain("summary:", stdout);
            Assert.Contains(reason, stdout);
            Assert.Equal(1, checkCode);
            Assert.Equal(checkOut, stdout);
        }
    }
}

[Collection(ProcessWide.Name)]
public sealed class StandardOutputTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("selvor-out").FullName;
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_log_goes_to_its_file_and_to_standard_output_only_with_verbose(bool verbose)
    {
        var window = new FakeWindow
        {
            Frames = world =>
            {
                for (int i = 0; i < 5; i++) world.Step(1f / 60f);
                return new LoopResult(5, 0);
            },
        };
        var args = new List<string> { "--frames", "5", "--data-dir", dir };
        if (verbose) args.Add("--verbose");

        var (code, stdout, _) = HostRun.Run(window, args.ToArray());

        Assert.Equal(0, code);
        string log = File.ReadAllText(Path.Combine(dir, "selvor.log"));
        Assert.Contains("[Vintrak/AnalyticsManager] Initializing...", log);
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("summary:", lines[^1]);
        if (verbose) Assert.Contains(lines, l => l.StartsWith("[Vintrak/", StringComparison.Ordinal));
        else Assert.Single(lines);
    }
}

[Collection(ProcessWide.Name)]
public sealed class HeadlessRunTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("selvor-headless").FullName;
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    [Fact]
    public void A_headless_run_keeps_the_progress_it_made_and_logs_to_the_log_file_and_with_verbose_to_standard_output()
    {
        string data = Path.Combine(dir, "data");
        // A damaged save is reported while the world is made, before the run's own lines.
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "progress.json"), "{ broken");
        var (code, stdout, _) = HostRun.Run(new FakeWindow(), "--headless", "--autoplay", "--frames", "1500", "--seed", "1", "--data-dir", data, "--verbose");

        Assert.Equal(0, code);
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        string summary = lines[^1];
        Assert.StartsWith("summary: frames=1500 ", summary);
        // The bot picked up axes on the way: what the summary counts is what is stored.
        int axes = int.Parse(System.Text.RegularExpressions.Regex.Match(summary, @" axes=(\d+) ").Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.True(axes > 0, "the run changed nothing: " + summary);
        Assert.Equal(axes, new FileStore(Path.Combine(data, "progress.json")).GetInt("_axe"));

        var logged = File.ReadAllLines(Path.Combine(data, "selvor.log"));
        Assert.StartsWith("Saved progress could not be read", logged[0]);
        Assert.Contains("[Vintrak/AnalyticsManager] Initializing...", logged);
        // Asked for, every logged line is printed too, in the same order, before the summary.
        Assert.Equal(logged, lines.Take(logged.Length));
    }
}

[Collection(ProcessWide.Name)]
public sealed class UnwritableDataFolderTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("selvor-host").FullName;
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    [Fact]
    public void A_data_folder_that_cannot_be_written_still_plays_tells_the_player_once_and_logs_to_standard_output()
    {
        // A file where the folder should be: no user, root included, can write into it.
        string data = Path.Combine(dir, "data");
        File.WriteAllText(data, "in the way");
        List<string>? notices = null;
        var window = new FakeWindow
        {
            Frames = world =>
            {
                for (int i = 0; i < 30; i++) world.Step(1f / 60f);
                SaveSystem.AddAxe(3);
                world.Step(1f / 60f);
                notices = world.Notices.ToList();
                return new LoopResult(31, 0);
            },
        };

        var (code, stdout, _) = HostRun.Run(window, "--frames", "31", "--data-dir", data);

        Assert.Equal(0, code);
        Assert.Equal(1, window.Opened);
        var notice = Assert.Single(notices!);
        Assert.StartsWith("Progress will not be saved this time", notice);
        Assert.Contains(notice, stdout);
        Assert.Contains("scene=Game Selvor", stdout.TrimEnd().Split('\n')[^1]);
        Assert.Equal("in the way", File.ReadAllText(data));
    }

    [Fact]
    public void A_log_file_in_the_way_costs_only_the_log_and_progress_is_still_saved()
    {
        string data = Path.Combine(dir, "data");
        Directory.CreateDirectory(Path.Combine(data, "selvor.log"));
        var window = new FakeWindow
        {
            Frames = world =>
            {
                SaveSystem.AddAxe(3);
                world.Step(1f / 60f);
                Assert.Empty(world.Notices);
                return new LoopResult(1, 0);
            },
        };

        var (code, _, _) = HostRun.Run(window, "--frames", "1", "--data-dir", data);

        Assert.Equal(0, code);
        Assert.Equal(3, new FileStore(Path.Combine(data, "progress.json")).GetInt("_axe"));
    }
}

/// <summary>The built game run as its own process, stopped by a real signal.</summary>
[Collection(ProcessWide.Name)]
public sealed class StopBySignalTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("selvor-signal").FullName;
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    /// <summary>Set once the stored progress holds an axe: the run is under way and the bot has collected.</summary>
    private ManualResetEventSlim AxeStored(out FileSystemWatcher watcher)
    {
        var stored = new ManualResetEventSlim();
        string path = Path.Combine(dir, "progress.json");
        watcher = new FileSystemWatcher(dir) { IncludeSubdirectories = false };
        void Check()
        {
            // Read without a store: a store would set aside a file it cannot read.
            try
            {
                using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
                if (doc.RootElement.TryGetProperty("_axe", out var axe) && axe.GetInt32() > 0) stored.Set();
            }
            catch (Exception e) when (e is IOException or System.Text.Json.JsonException or InvalidOperationException) { }
        }
        watcher.Created += (_, _) => Check();
        watcher.Renamed += (_, _) => Check();
        watcher.Changed += (_, _) => Check();
        watcher.EnableRaisingEvents = true;
        Check();
        return stored;
    }

    [PosixSignalTheory]
    [InlineData(15)] // SIGTERM
    [InlineData(2)]  // SIGINT, as from the terminal
    public void A_signal_ends_the_run_like_its_last_frame_saved_with_the_summary_and_exit_0(int signal)
    {
        var stored = AxeStored(out var watcher);
        using var _ = watcher;
        using var game = GameProcess.Start("--headless", "--autoplay", "--frames", "100000000", "--seed", "1", "--data-dir", dir);
        // Into the run, with the bot collecting: an axe it picked up is on disk. However slow the
        // machine, that is what is waited for; the limit only ends a game that hangs.
        Assert.True(stored.Wait(TimeSpan.FromMinutes(3)), "the game stored no axe");
        game.Signal(signal);

        Assert.Equal(0, game.Finish(TimeSpan.FromMinutes(3)));
        string last = game.Lines[^1];
        Assert.StartsWith("summary: frames=", last);
        Assert.Contains("scene=Game Selvor", last);
        // The last save was waited for: the file holds what the run ended with.
        int axes = int.Parse(System.Text.RegularExpressions.Regex.Match(last, @" axes=(\d+)").Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.True(axes > 0, "the bot collected nothing: " + last);
        Assert.Equal(axes, new FileStore(Path.Combine(dir, "progress.json")).GetInt("_axe"));
    }
}

/*
 * Runs the host's playtest, merge and replay command lines inside the test process and checks exit
 * codes and written files. Each PlaytestTests instance works in its own temporary folder holding
 * two shipped levels, which Playtest names in the arguments it builds and Host passes to
 * HostProgram.Main with the console silenced. One test drives the idle bot frame by frame instead
 * of going through the host. WindowlessCommandTests only parses arguments and starts nothing.
 */
using Selvor.Content;
using Selvor.Host;
using Selvor.Host.Playtest;
using Selvor.Tests.Host;

namespace Selvor.Tests.Playtest;

/// <summary>The playtest's report is the same however its runs are shared out, and its players are who they say.</summary>
[Collection(ProcessWide.Name)]
public sealed class PlaytestTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own folder and a share left by
    /// one test cannot be merged by another.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "selvor-playtest-" + Guid.NewGuid().ToString("N"));

    public PlaytestTests()
    {
        // Two short shipped levels: the first, and one on which the idle player fails early.
        string levels = Path.Combine(root, "levels");
        Directory.CreateDirectory(levels);
        foreach (var name in new[] { "01-first-cuts.json", "17-the-big-gap.json" })
            File.Copy(Path.Combine(RepoRoot(), "src/Selvor/content/levels", name), Path.Combine(levels, name));
    }

    /// <summary>
    /// Climbs from the test binaries' folder to the first parent that holds Directory.Build.props.
    /// If none does, dir ends as null and the return throws.
    /// </summary>
    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Directory.Build.props"))) dir = dir.Parent;
        return dir!.FullName;
    }

    private int Host(params string[] args)
    {
        // Console output belongs to the whole process, so the old writers are kept and put back in
        // the finally block, even when Main throws.
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        Console.SetOut(TextWriter.Null);
        Console.SetError(TextWriter.Null);
        try { return HostProgram.Main(args, new FakeWindow()); }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
    }

    /// <summary>
    /// The fixed arguments give 2 levels x 2 skills x 2 seeds = 8 runs, shared by two jobs. Extra
    /// arguments such as a shard go at the end.
    /// </summary>
    private string[] Playtest(string outDir, params string[] more) =>
        new[] { "--playtest", Path.Combine(root, "levels"), "--seeds", "2", "--skills", "careful,idle", "--jobs", "2", "--out", Path.Combine(root, outDir) }.Concat(more).ToArray();

    [Fact]
    public void Shares_merged_give_the_report_of_the_whole_and_keep_every_failure_replay()
    {
        Assert.Equal(0, Host(Playtest("whole")));
        Assert.Equal(0, Host(Playtest("s1", "--shard", "1/3")));
        Assert.Equal(0, Host(Playtest("s2", "--shard", "2/3")));
        Assert.Equal(0, Host(Playtest("s3", "--shard", "3/3")));
        string merged = Path.Combine(root, "merged");
        Assert.Equal(0, Host("--merge", Path.Combine(root, "s1"), Path.Combine(root, "s2"), Path.Combine(root, "s3"), "--out", merged));

        string whole = Path.Combine(root, "whole");
        // The texts must match character for character, so neither the order of the runs nor the
        // way they were split may leave a trace in the report.
        Assert.Equal(File.ReadAllText(Path.Combine(whole, "playtest.json")), File.ReadAllText(Path.Combine(merged, "playtest.json")));
        Assert.Equal(File.ReadAllText(Path.Combine(whole, "playtest.csv")), File.ReadAllText(Path.Combine(merged, "playtest.csv")));
        Assert.True(new FileInfo(Path.Combine(merged, "curve.png")).Length > 1000);
        var failed = PlaytestReport.FromJson(File.ReadAllText(Path.Combine(whole, "playtest.json"))).Runs.Where(r => r.Outcome != RunOutcome.Won).ToList();
        // Without at least one failed run the loop below would check nothing. The second level was
        // picked because the idle player fails there.
        Assert.NotEmpty(failed);
        foreach (var run in failed) Assert.True(File.Exists(Path.Combine(merged, "replays", run.Replay!)), run.Replay + " is missing");
        var csv = File.ReadAllLines(Path.Combine(whole, "playtest.csv"));
        Assert.StartsWith("level,name,skill,seeds,wins,win_rate,median_seconds,median_reward", csv[0]);
        // One header line plus a row for each pair of level and skill: 1 + 2 * 2 = 5. The seeds
        // are summed up within a row.
        Assert.Equal(1 + 2 * 2, csv.Length);
    }

    [Fact]
    public void A_share_given_twice_or_a_broken_share_is_refused()
    {
        Assert.Equal(0, Host(Playtest("s1", "--shard", "1/2")));
        // The same folder given twice must end in exit code 1 rather than count its runs double.
        Assert.Equal(1, Host("--merge", Path.Combine(root, "s1"), Path.Combine(root, "s1"), "--out", Path.Combine(root, "m")));
        Assert.Equal(1, Host("--merge", Path.Combine(root, "nowhere"), "--out", Path.Combine(root, "m")));
    }

    [Fact]
    public void A_missing_level_folder_stops_the_playtest_at_once()
    {
        Assert.Equal(1, Host("--playtest", Path.Combine(root, "no-such-folder"), "--out", Path.Combine(root, "x")));
        // The level folder has to be checked before anything is written, so a failed start leaves
        // no output folder behind.
        Assert.False(Directory.Exists(Path.Combine(root, "x")));
    }

    [Fact]
    public void The_idle_player_taps_the_controls_but_never_steers()
    {
        var world = GameApp.CreateWorld(new GameOptions { Seed = 1 });
        GameApp.Start(world);
        var driver = new FrameDriver(world, NullHead.Instance, new Autopilot(world, 1, BotSkill.Idle));
        bool ran = false;
        for (int i = 0; i < 3600; i++)
        {
            driver.Step();
            var p = world.FindFirst<Player>();
            // Frames before the player exists or outside the Run state are skipped, because there
            // the bot may hold the pointer to tap a control.
            if (p == null || p.pState != PlayState.Run) continue;
            ran = true;
            Assert.False(world.Input.Held, "the idle player held the pointer while running");
        }
        // It tapped the start control: the runner ran.
        Assert.True(ran);
    }

    public void Dispose()
    {
        // Runs after each test. An IOException, for instance from a file still in use, is
        // swallowed so that cleanup cannot fail a passed test.
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }
}

/// <summary>The commands that only print and write files never ask for a display.</summary>
public class WindowlessCommandTests
{
    [Theory]
    [InlineData(false, "--playtest")]
    [InlineData(false, "--merge", "a", "b")]
    [InlineData(false, "--replay", "x.replay", "--headless")]
    [InlineData(true, "--replay", "x.replay")]
    public void Only_what_shows_a_window_needs_one(bool opens, params string[] args)
    {
        // Parse returns null for arguments it refuses, and its error text then becomes the message
        // of the failed assertion.
        var options = HostOptions.Parse(args, out var error);
        Assert.True(options != null, error);
        Assert.Equal(opens, options!.OpensWindow);
    }
}

/*
 * Tests that a recorded run gives the same end state when played back, and that unusable replay
 * files are refused with a reason. Record lets a bot play while an InputRecorder listens to the
 * driver, and yields the start conditions, the frames and a hash of the end. Replay builds a world
 * from those start conditions, feeds it the frames without a bot and hashes the result. The
 * refusal tests alter one shared recording or its text, and the last test sends a bad file through
 * the host's command line.
 */
using Selvor.Content;
using Selvor.Host;
using Selvor.Host.Replay;
using Selvor.Tests.Host;

namespace Selvor.Tests.Replay;

/// <summary>A recorded run played back ends in the same state; recordings from elsewhere or damaged are refused.</summary>
public class ReplayTests
{
    /// <summary>The bot of <paramref name="skill"/> plays <paramref name="frames"/> of a shipped level, recorded.</summary>
    internal static Recording Record(int level, int seed, BotSkill skill, int frames)
    {
        var world = GameApp.CreateWorld(new GameOptions { Seed = seed });
        // The level must be in the store before Describe and Start, so that the description and
        // the game agree on which level is played.
        world.Store.SetInt(SaveSystem.levelKey, level);
        // Taken before the game starts: it has to hold the progress the run begins with, not what
        // the run changes.
        var start = ReplaySession.Describe(world, null, seed, false, skill.Name);
        GameApp.Start(world);
        var driver = new FrameDriver(world, NullHead.Instance, new Autopilot(world, seed, skill));
        var recorder = new InputRecorder(driver);
        for (int i = 0; i < frames; i++) driver.Step();
        // A bot stuck in the intro would still replay to an equal hash and prove little, so the
        // run must have left it.
        Assert.NotEqual(PlayState.Intro, world.FindFirst<Player>()!.pState);
        return recorder.Finish(start, world);
    }

    private static string Replay(Recording r)
    {
        var world = ReplaySession.CreateWorld(r.Start, r.Start.LevelsDir);
        GameApp.Start(world);
        var playback = new ReplayPlayback(r.Frames);
        var driver = new FrameDriver(world, new ReplayHead(NullHead.Instance, playback), null, null, playback);
        // Steps exactly as many frames as were recorded. One more or one fewer would hash a
        // different moment of the run.
        for (int i = 0; i < r.Frames.Count; i++) driver.Step();
        return StateHash.Text(world);
    }

    [Theory]
    [InlineData(0, 1, "careful", 700)]
    [InlineData(2, 2, "casual", 900)]
    [InlineData(5, 3, "careless", 900)]
    // Past the finale's slow motion and meter into the tally: the taps must land on the same frames.
    [InlineData(7, 4, "careful", 2300)]
    public void A_recorded_bot_run_replays_from_its_file_to_the_same_hash(int level, int seed, string skill, int frames)
    {
        var recording = Record(level, seed, BotSkill.Named(skill)!, frames);
        // The recording goes through its text form and back, so anything the file loses or rounds
        // would show as a different hash.
        var read = ReplayFile.Parse(ReplayFile.Write(recording));
        Assert.Equal(recording.EndHash, Replay(read));
    }

    [Fact]
    public void The_file_keeps_its_runs_short_and_every_frame_exact()
    {
        var recording = Record(0, 5, BotSkill.Careful, 400);
        string text = ReplayFile.Write(recording);
        var read = ReplayFile.Parse(text);
        // Compares the frames one by one in order, so the shortened lines must expand to exactly
        // what was recorded.
        Assert.Equal(recording.Frames, read.Frames);
        Assert.Equal(recording.Start.LevelHashes, read.Start.LevelHashes);
        Assert.Equal(recording.Start.Progress, read.Start.Progress);
        // Runs of equal frames share a line: fewer input lines than frames.
        int inputLines = text.Split('\n').SkipWhile(l => l != "input").Count() - 3;
        Assert.True(inputLines < recording.Frames.Count, inputLines + " lines for " + recording.Frames.Count + " frames");
    }

    /// <summary>
    /// Recorded once, on first use, and shared by all the refusal cases. They work on copies made
    /// with "with" or on the written text, so the recording itself stays as it was.
    /// </summary>
    private static readonly Lazy<Recording> Short = new(() => Record(0, 1, BotSkill.Careful, 120));

    public static TheoryData<string, string> Refusals() => new()
    {
        { "other build", "recorded by build" },
        { "other levels", "other level files" },
        { "truncated", "cut off" },
        { "damaged", "damaged" },
        { "garbage", "not a replay file" },
        { "empty", "not a replay file" },
    };

    /// <summary>One character of the first frame line changed, as a bad disk or a careless edit would.</summary>
    private static string Damage(string text)
    {
        // The marker text is 7 characters long with its two line breaks, so adding 7 lands on the
        // first character of the first frame line.
        int at = text.IndexOf("\ninput\n", StringComparison.Ordinal) + 7;
        // The new character is sure to differ: a 9 becomes 8, anything else becomes 9. The length
        // of the text stays the same.
        return text[..at] + (text[at] == '9' ? '8' : '9') + text[(at + 1)..];
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_replay_from_elsewhere_or_damaged_is_refused_with_the_reason(string kind, string reason)
    {
        var r = Short.Value;
        // The first two kinds change the recording before it is written, the next two spoil the
        // written text, and "empty" falls to the last arm.
        string text = kind switch
        {
            "other build" => ReplayFile.Write(r with { Start = r.Start with { Build = "0.9.0+0000000" } }),
            "other levels" => ReplayFile.Write(r with { Start = r.Start with { LevelHashes = r.Start.LevelHashes.Select((h, i) => i == 2 ? (h.File, new string('0', 64)) : h).ToList() } }),
            "truncated" => ReplayFile.Write(r)[..(ReplayFile.Write(r).Length * 2 / 3)],
            "damaged" => Damage(ReplayFile.Write(r)),
            "garbage" => "\u0001PNG\u0000\u00ff garbage",
            _ => "",
        };
        // Parsing and the check against this build and its levels are wrapped together, so the
        // refusal may come from either step as long as its type and reason are right.
        var e = Assert.Throws<ReplayRefused>(() =>
        {
            var read = ReplayFile.Parse(text);
            ReplaySession.CheckPlayable(read.Start, read.Start.LevelsDir);
        });
        Assert.Contains(reason, e.Message);
    }
}

/// <summary>The command line's side of a refused replay (it swaps the console, so it runs alone).</summary>
[Collection(ProcessWide.Name)]
public class ReplayCommandTests
{
    [Fact]
    public void The_host_refuses_a_bad_replay_with_exit_code_1_and_never_crashes()
    {
        string file = Path.Combine(Path.GetTempPath(), "selvor-bad-" + Guid.NewGuid().ToString("N") + ".replay");
        File.WriteAllText(file, "selvor-replay 1\nbuild x\n");
        // Both writers are replaced so that the messages can be read, and restored in the finally
        // block together with the deletion of the file.
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        var (o, e) = (new StringWriter(), new StringWriter());
        Console.SetOut(o);
        Console.SetError(e);
        int code;
        try { code = HostProgram.Main(new[] { "--headless", "--replay", file }, new FakeWindow()); }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
            File.Delete(file);
        }
        Assert.Equal(1, code);
        Assert.Contains("cannot replay", e.ToString());
        // A crash caught at the top could also end in exit code 1, so the text must show a refusal
        // and no unhandled error.
        Assert.DoesNotContain("unhandled", e.ToString());
    }
}

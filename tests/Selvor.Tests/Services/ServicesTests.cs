/*
 * Tests the analytics and vibration managers through what they leave behind: log lines, recorded
 * events and files. ServicesTests runs them in a TestWorld and reads the world's in-memory
 * LogLines, AppEvents and Progression, mostly from the end, because initialising a manager already
 * adds entries. AnalyticsFileTests starts a world on a temporary data folder and reads back the
 * JSON lines written there. The managers are reached through static instance properties, so a test
 * must initialise them, directly or through the boot scene, before it uses them.
 */
using Vintrak.Managers;

namespace Selvor.Tests.Services;

public class ServicesTests
{
    /// <summary>
    /// Binds the refs before the node is spawned and Init is called, so that the very first log
    /// line already follows the verbosity and name under test.
    /// </summary>
    private static AnalyticsManager NewAnalytics(TestWorld w, bool verbose, string? name = "AnalyticsManager")
    {
        var node = new Node("Analytics Object");
        var m = node.AddComponent<AnalyticsManager>();
        m.Bind(new SDKManagerRefs { VerboseLogging = verbose, ManagerName = name });
        w.Spawn(node);
        m.Init();
        return m;
    }

    [Fact]
    public void Verbose_init_logs_with_the_prefix_and_reports_activation_once()
    {
        using var w = new TestWorld();
        var m = NewAnalytics(w, verbose: true);
        Assert.Same(m, AnalyticsManager.instance);
        // The whole log is compared, so an extra line at start-up would fail here too.
        Assert.Equal(new[] { "[Vintrak/AnalyticsManager] Initializing...", "[Vintrak/AnalyticsManager] initialized." }, w.LogLines);
        Assert.Equal(1, w.AppEvents.Activations);
        Assert.True(w.Progression.IsInitialized);
    }

    [Fact]
    public void Without_verbose_logging_nothing_is_logged_and_a_missing_name_is_defaulted()
    {
        using var w = new TestWorld();
        var m = NewAnalytics(w, verbose: false, name: null);
        m.SendLevelStartEvent(3);
        Assert.Empty(w.LogLines);
        // The new refs carry no ManagerName either, so the second Init has to build a prefix from
        // the default name and the node's own name, "Analytics Object". Verbose logging is
        // switched on only now, since the text could not be seen otherwise.
        m.Bind(new SDKManagerRefs { VerboseLogging = true });
        m.Init();
        Assert.Contains("[Vintrak/Unknown Manager (Analytics Object)] Initializing...", w.LogLines);
    }

    /// <summary>
    /// The progression pads the level to five digits, so 0 gives "00000" and 12 gives "00012",
    /// while 123456 is longer than the padding and stays whole. The log line and the event
    /// parameter carry the plain number.
    /// </summary>
    [Theory]
    [InlineData("start", 0, "Level Start", "Sending Level Start: Level #0", "00000")]
    [InlineData("complete", 12, "Level Complete", "Sending Level Complete: Level #12", "00012")]
    [InlineData("fail", 123456, "Level Failed", "Sending Level Failed: Level #123456", "123456")]
    public void Level_events_carry_the_level_number_and_the_zero_padded_progression(string kind, int level, string eventName, string logLine, string progression)
    {
        using var w = new TestWorld();
        var m = NewAnalytics(w, verbose: true);
        // The kind picks the method to call and is also the name expected on the progression event
        // at the end.
        switch (kind)
        {
            case "start": m.SendLevelStartEvent(level); break;
            case "complete": m.SendLevelCompleteEvent(level); break;
            default: m.SendLevelFailedEvent(level); break;
        }
        Assert.Equal("[Vintrak/AnalyticsManager] " + logLine, w.LogLines[^1]);
        var e = w.AppEvents.Events[^1];
        Assert.Equal(eventName, e.Name);
        // IsType demands a boxed int exactly, so a level sent as text or as a long would fail even
        // if it read the same.
        Assert.Equal(level, Assert.IsType<int>(e.Parameters["Level number"]));
        Assert.Equal(new[] { progression }, w.Progression.Events[^1].Progression);
        Assert.Equal(kind, w.Progression.Events[^1].Name);
    }

    [Fact]
    public void Mini_game_forms_add_the_member_name()
    {
        using var w = new TestWorld();
        var m = NewAnalytics(w, verbose: true);
        m.SendLevelFailedEvent(2, AnalyticsManager.MiniGames.MiniGame2);
        // The two spaces before "MiniGame" belong to the expected text.
        Assert.Equal("[Vintrak/AnalyticsManager] Sending Level Failed: Level #2 -  MiniGame: MiniGame2", w.LogLines[^1]);
        Assert.Equal("MiniGame2", w.AppEvents.Events[^1].Parameters["Mini Game"]);
        Assert.Equal(new[] { "00002", "MiniGame2" }, w.Progression.Events[^1].Progression);
    }

    [Fact]
    public void Pause_and_resume_log_two_lines_and_activate_on_resume_only()
    {
        using var w = new TestWorld();
        NewAnalytics(w, verbose: true);
        // Init has already activated once, so the count is taken here and only the change is
        // checked: one more after a pause and a resume together.
        int before = w.AppEvents.Activations;
        w.World.ApplicationPause(true);
        w.World.ApplicationPause(false);
        Assert.Equal("[Vintrak/AnalyticsManager] Application pause status changed: True", w.LogLines[^2]);
        Assert.Equal("[Vintrak/AnalyticsManager] Application pause status changed: False", w.LogLines[^1]);
        Assert.Equal(before + 1, w.AppEvents.Activations);
    }

    [Fact]
    public void Toggle_enabled_flips_the_flag_and_says_so_without_the_prefix()
    {
        using var w = new TestWorld();
        // Verbose logging is off, yet both toggles are expected in the log: this message does not
        // depend on that setting and carries no manager prefix.
        var m = NewAnalytics(w, verbose: false);
        Assert.False(m.IsEnabled);
        m.ToggleEnabled();
        Assert.True(m.IsEnabled);
        m.ToggleEnabled();
        Assert.False(m.IsEnabled);
        Assert.Equal(new[] { "Enabled is: True", "Enabled is: False" }, w.LogLines);
    }

    [Fact]
    public void Haptic_requests_only_log()
    {
        using var w = new TestWorld();
        var node = new Node("Vibration");
        var v = node.AddComponent<VibrationManager>();
        v.Bind(new SDKManagerRefs { VerboseLogging = true, ManagerName = "VibrationManager" });
        w.Spawn(node);
        v.Init();
        v.Impact(VibrationManager.ImpactType.Heavy);
        // The cast value 9 has no line in the expected list below, so Impact must stay silent for
        // it and must not throw.
        v.Impact((VibrationManager.ImpactType)9);
        v.CustomImpact(0.5f, 1f);
        v.ContinuousVibration(0.25f, 0.75f, 2f);
        v.Failure();
        // Comparing the full list fixes the order as well as the text, and shows that each request
        // writes no more than one line.
        Assert.Equal(new[]
        {
            "[Vintrak/VibrationManager] Initializing...",
            "[Vintrak/VibrationManager] Heavy impact",
            "[Vintrak/VibrationManager] Custom impact - intensity: 0.5 sharpness: 1",
            "[Vintrak/VibrationManager] Continuous vibration - intensity: 0.25 sharpness: 0.75 duration: 2",
            "[Vintrak/VibrationManager] Fail pattern",
        }, w.LogLines);
    }

    [Fact]
    public void Boot_scene_initializes_the_managers_and_loads_the_game_after_a_tenth_of_a_second()
    {
        using var w = new TestWorld();
        bool gameBuilt = false;
        w.World.Scenes.Register("Boot", Selvor.Content.BootSceneBuilder.Build);
        // The game scene is replaced by a flag, so the test sees when it is loaded without
        // building a level.
        w.World.Scenes.Register("Game Selvor", () => gameBuilt = true);
        w.World.Scenes.LoadNow("Boot");
        w.Step();
        Assert.Equal(60, w.World.TargetFrameRate);
        Assert.Contains("[Vintrak/AnalyticsManager] Initializing...", w.LogLines);
        Assert.Contains("[Vintrak/VibrationManager] Initializing...", w.LogLines);
        // One step and 0.05 s are still short of the tenth of a second; the further 0.1 s below
        // takes the total past it.
        w.StepSeconds(0.05f);
        Assert.False(gameBuilt);
        w.StepSeconds(0.1f);
        Assert.True(gameBuilt);
        Assert.Equal("Game Selvor", Scenes.ActiveName);
        Assert.NotNull(AnalyticsManager.instance);
        // The boot scene has been replaced by now, so this holds only if the manager's node
        // outlives the scene that made it.
        Assert.True(AnalyticsManager.instance!.Node.IsAlive);
        Assert.NotNull(VibrationManager.instance);
    }
}

/// <summary>
/// xUnit makes a new instance of the class for each test, so each one gets its own empty folder,
/// and files left by one cannot change the line counts of another.
/// </summary>
public class AnalyticsFileTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("selvor-analytics").FullName;
    /// <summary>
    /// An IOException, such as one from a file still held open, is swallowed so that failed tidying
    /// does not turn a passing test red.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    /// <summary>
    /// Parses each line on its own, so a blank, cut-off or multi-line entry throws here; reading
    /// the file is itself a check of one JSON document per line.
    /// </summary>
    private static List<System.Text.Json.JsonElement> Lines(string path) =>
        File.ReadAllLines(path).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement).ToList();

    private static void AssertTimestamp(System.Text.Json.JsonElement line, DateTime before)
    {
        // RoundtripKind keeps the UTC mark of the text. Without it Parse would convert the value
        // to local time and the Kind check below would fail.
        var at = DateTime.Parse(line.GetProperty("timestamp").GetString()!, null, System.Globalization.DateTimeStyles.RoundtripKind);
        Assert.Equal(DateTimeKind.Utc, at.Kind);
        Assert.InRange(at, before, DateTime.UtcNow);
    }

    /// <summary>The real boot scene in a world on the data folder, with an empty game scene.</summary>
    private World Boot(bool phone = true)
    {
        var world = Selvor.Content.GameApp.CreateWorld(new Selvor.Content.GameOptions { Files = Selvor.Host.DataFolder.GameFiles(dir), IsPhone = phone });
        world.Scenes.Register("Game Selvor", () => { });
        Selvor.Content.GameApp.Start(world);
        world.Step(1f / 60f);
        return world;
    }

    /// <summary>
    /// Makes the world current first, then clears its scene, then destroys the roots still left,
    /// such as managers that outlive a scene. The loop runs over a copy because destroying a root
    /// can change the Roots collection.
    /// </summary>
    private static void End(World world)
    {
        world.MakeCurrent();
        world.ClearScene();
        foreach (var r in world.Roots.ToArray()) world.DestroyNow(r);
    }

    [Fact]
    public void The_stand_ins_append_one_json_line_per_event_to_their_files_in_the_data_folder()
    {
        // Taken before the world starts, so it is a lower bound for the activation's timestamp as
        // well as for those of the two level events.
        var before = DateTime.UtcNow;
        var world = Boot();
        var analytics = AnalyticsManager.instance!;
        analytics.SendLevelStartEvent(0);
        analytics.SendLevelFailedEvent(12, AnalyticsManager.MiniGames.MiniGame1);

        var app = Lines(Path.Combine(dir, "app-events.jsonl"));
        // "App Activated" is written during the boot, before the two events sent here, which is
        // why the level events sit at indexes 1 and 2.
        Assert.Equal(new[] { "App Activated", "Level Start", "Level Failed" }, app.Select(l => l.GetProperty("name").GetString()));
        Assert.Equal(0, app[1].GetProperty("parameters").GetProperty("Level number").GetInt32());
        Assert.Equal(12, app[2].GetProperty("parameters").GetProperty("Level number").GetInt32());
        Assert.Equal("MiniGame1", app[2].GetProperty("parameters").GetProperty("Mini Game").GetString());

        var progression = Lines(Path.Combine(dir, "progression.jsonl"));
        // An activation is no progression event, so this file has one line fewer than the other.
        Assert.Equal(new[] { "start", "fail" }, progression.Select(l => l.GetProperty("status").GetString()));
        Assert.Equal(new[] { "00000" }, progression[0].GetProperty("progression").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal(new[] { "00012", "MiniGame1" }, progression[1].GetProperty("progression").EnumerateArray().Select(e => e.GetString()));
        foreach (var line in app.Concat(progression)) AssertTimestamp(line, before);
        End(world);

        // A second run appends to the same files.
        var again = Boot();
        AnalyticsManager.instance!.SendLevelCompleteEvent(0);
        // Three lines from the first run plus this run's activation and level completion make
        // five; a file started afresh would hold only two.
        Assert.Equal(5, File.ReadAllLines(Path.Combine(dir, "app-events.jsonl")).Length);
        Assert.Equal("complete", Lines(Path.Combine(dir, "progression.jsonl"))[^1].GetProperty("status").GetString());
        End(again);
    }

    [Fact]
    public void Off_a_phone_the_analytics_files_are_not_written()
    {
        var world = Boot(phone: false);
        AnalyticsManager.instance!.SendLevelStartEvent(0);
        // The activation still reaches the in-memory record, so the missing files below cannot be
        // explained by analytics that never ran.
        Assert.Equal(1, ((LocalAppEvents)world.AppEvents).Activations);
        Assert.False(File.Exists(Path.Combine(dir, "app-events.jsonl")));
        Assert.False(File.Exists(Path.Combine(dir, "progression.jsonl")));
        End(world);
    }

    [Fact]
    public void An_event_that_cannot_be_written_is_logged_and_kept_in_memory()
    {
        // A plain file takes the name that both paths below need as a folder, so opening either
        // event file must fail on any platform.
        File.WriteAllText(Path.Combine(dir, "blocker"), "a file where the folder should be");
        using var w = new TestWorld();
        var events = new LocalAppEvents(Path.Combine(dir, "blocker", "app-events.jsonl"));
        var progression = new LocalProgression(Path.Combine(dir, "blocker", "progression.jsonl"));
        events.LogAppEvent("Level Start", null, new Dictionary<string, object> { ["Level number"] = 1 });
        progression.AddProgressionEvent(ProgressionStatus.Start, "00001");
        Assert.Single(events.Events);
        Assert.Single(progression.Events);
        // One message for each of the two recorders. The asserts above show that a failed write
        // neither throws nor loses the event from memory.
        Assert.Equal(2, w.LogLines.Count(l => l.StartsWith("Could not record an analytics event in ")));
    }
}

using Vintrak.Managers;

namespace Selvor.Tests.Services;

public class ServicesTests
{
    private static AnalyticsManager NewAnalytics(TestWorld w, bool verbose, string? name = "AnalyticsManager")
    {
        var node = new Node("Analytics Object");
        var m = node.AddComponent<AnalyticsManager>();
        m.Configure(verbose, name);
        w.Spawn(node);
        m.Init();
        return m;
    }

    [Fact]
    public void VerboseInitLogsWithThePrefixAndReportsActivationOnce()
    {
        using var w = new TestWorld();
        var m = NewAnalytics(w, verbose: true);
        Assert.Same(m, AnalyticsManager.instance);
        Assert.Equal(new[] { "[Vintrak/AnalyticsManager] Initializing...", "[Vintrak/AnalyticsManager] initialized." }, w.LogLines);
        Assert.Equal(1, w.AppEvents.Activations);
        Assert.True(w.Progression.IsInitialized);
    }

    [Fact]
    public void WithoutVerboseLoggingNothingIsLoggedAndAMissingNameIsDefaulted()
    {
        using var w = new TestWorld();
        var m = NewAnalytics(w, verbose: false, name: null);
        m.SendLevelStartEvent(3);
        Assert.Empty(w.LogLines);
        m.Configure(true, null);
        m.Init();
        Assert.Contains("[Vintrak/Unknown Manager (Analytics Object)] Initializing...", w.LogLines);
    }

    [Theory]
    [InlineData("start", 0, "Level Start", "Sending Level Start: Level #0", "00000")]
    [InlineData("complete", 12, "Level Complete", "Sending Level Complete: Level #12", "00012")]
    [InlineData("fail", 123456, "Level Failed", "Sending Level Failed: Level #123456", "123456")]
    public void LevelEventsCarryTheLevelNumberAndTheZeroPaddedProgression(string kind, int level, string eventName, string logLine, string progression)
    {
        using var w = new TestWorld();
        var m = NewAnalytics(w, verbose: true);
        switch (kind)
        {
            case "start": m.SendLevelStartEvent(level); break;
            case "complete": m.SendLevelCompleteEvent(level); break;
            default: m.SendLevelFailedEvent(level); break;
        }
        Assert.Equal("[Vintrak/AnalyticsManager] " + logLine, w.LogLines[^1]);
        var e = w.AppEvents.Events[^1];
        Assert.Equal(eventName, e.Name);
        Assert.Equal(level, Assert.IsType<int>(e.Parameters["Level number"]));
        Assert.Equal(new[] { progression }, w.Progression.Events[^1].Progression);
        Assert.Equal(kind, w.Progression.Events[^1].Name);
    }

    [Fact]
    public void MiniGameFormsAddTheMemberName()
    {
        using var w = new TestWorld();
        var m = NewAnalytics(w, verbose: true);
        m.SendLevelFailedEvent(2, AnalyticsManager.MiniGames.MiniGame2);
        Assert.Equal("[Vintrak/AnalyticsManager] Sending Level Failed: Level #2 -  MiniGame: MiniGame2", w.LogLines[^1]);
        Assert.Equal("MiniGame2", w.AppEvents.Events[^1].Parameters["Mini Game"]);
        Assert.Equal(new[] { "00002", "MiniGame2" }, w.Progression.Events[^1].Progression);
    }

    [Fact]
    public void PauseAndResumeLogTwoLinesAndActivateOnResumeOnly()
    {
        using var w = new TestWorld();
        NewAnalytics(w, verbose: true);
        int before = w.AppEvents.Activations;
        w.World.ApplicationPause(true);
        w.World.ApplicationPause(false);
        Assert.Equal("[Vintrak/AnalyticsManager] Application pause status changed: True", w.LogLines[^2]);
        Assert.Equal("[Vintrak/AnalyticsManager] Application pause status changed: False", w.LogLines[^1]);
        Assert.Equal(before + 1, w.AppEvents.Activations);
    }

    [Fact]
    public void HapticRequestsOnlyLog()
    {
        using var w = new TestWorld();
        var node = new Node("Vibration");
        var v = node.AddComponent<VibrationManager>();
        v.Configure(true, "VibrationManager");
        w.Spawn(node);
        v.Init();
        v.Impact(VibrationManager.ImpactType.Heavy);
        v.Impact((VibrationManager.ImpactType)9);
        v.CustomImpact(0.5f, 1f);
        v.ContinuousVibration(0.25f, 0.75f, 2f);
        v.Failure();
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
    public void BootSceneInitializesTheManagersAndLoadsTheGameAfterATenthOfASecond()
    {
        using var w = new TestWorld();
        bool gameBuilt = false;
        w.World.Scenes.Register("Boot", Selvor.Content.BootSceneBuilder.Build);
        w.World.Scenes.Register("Game Selvor", () => gameBuilt = true);
        w.World.Scenes.LoadNow("Boot");
        w.Step();
        Assert.Equal(60, w.World.TargetFrameRate);
        Assert.Contains("[Vintrak/AnalyticsManager] Initializing...", w.LogLines);
        Assert.Contains("[Vintrak/VibrationManager] Initializing...", w.LogLines);
        w.StepSeconds(0.05f);
        Assert.False(gameBuilt);
        w.StepSeconds(0.1f);
        Assert.True(gameBuilt);
        Assert.Equal("Game Selvor", Scenes.ActiveName);
        Assert.NotNull(AnalyticsManager.instance);
        Assert.True(AnalyticsManager.instance!.Node.IsAlive);
        Assert.NotNull(VibrationManager.instance);
    }
}

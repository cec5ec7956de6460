/*
 * Turns a level number and an optional mini-game into a log line and one event for each of the
 * world's two services, AppEvents and Progression, with every public send method going through
 * Send. Init publishes this manager as the world's instance and then starts both services. App
 * activation is reported from the AppEvents callback and again on resume, each time only if that
 * service says it is initialized.
 */
using System.Globalization;

namespace Vintrak.Managers;

/// <summary>Reports level start, completion and failure to the two analytics services; survives scene loads.</summary>
public sealed class AnalyticsManager : SDKManager
{
    public enum MiniGames { MiniGame1 = 0, MiniGame2 = 1 }

    /// <summary>The current world's manager; set when it starts, cleared when it is destroyed.</summary>
    public static AnalyticsManager? instance
    {
        // Reading gives null when there is no current world, while the setter goes through
        // World.Current.
        get => World.CurrentOrNull?.Services.Get<AnalyticsManager>();
        private set => World.Current.Services.Set(value);
    }

    public override void Init()
    {
        DefaultName();
        DebugLog("Initializing...");
        instance = this;
        World.Current.AppEvents.Initialize(OnAppEventsInitialized);
        World.Current.Progression.Initialize();
        Objects.DontDestroyOnLoad(Node);
    }

    private void OnAppEventsInitialized()
    {
        DebugLog("initialized.");
        if (World.Current.AppEvents.IsInitialized) World.Current.AppEvents.ActivateApp();
    }

    protected override void OnApplicationPause(bool paused)
    {
        DebugLog("Application pause status changed: " + (paused ? "True" : "False"));
        if (!paused && World.Current.AppEvents.IsInitialized) World.Current.AppEvents.ActivateApp();
    }

    protected override void OnDestroy()
    {
        // Clears the slot only if it still holds this object, so destroying an older manager does
        // not unregister a newer one.
        if (instance == this) instance = null;
    }

    public void SendLevelStartEvent(int level) => Send(level, "Sending Level Start: Level #", "Level Start", ProgressionStatus.Start, null);
    public void SendLevelCompleteEvent(int level) => Send(level, "Sending Level Complete: Level #", "Level Complete", ProgressionStatus.Complete, null);
    public void SendLevelFailedEvent(int level) => Send(level, "Sending Level Failed: Level #", "Level Failed", ProgressionStatus.Fail, null);

    public void SendLevelStartEvent(int level, MiniGames miniGame) => Send(level, "Sending Level Start: Level #", "Level Start", ProgressionStatus.Start, miniGame);
    public void SendLevelCompleteEvent(int level, MiniGames miniGame) => Send(level, "Sending Level Complete: Level #", "Level Complete", ProgressionStatus.Complete, miniGame);
    public void SendLevelFailedEvent(int level, MiniGames miniGame) => Send(level, "Sending Level Failed: Level #", "Level Failed", ProgressionStatus.Fail, miniGame);

    /// <summary>
    /// For level 7 with MiniGame1, AppEvents gets the number 7 and the text "MiniGame1", while
    /// Progression gets "00007" and "MiniGame1". Without a mini-game the parameter is left out and
    /// Progression gets null.
    /// </summary>
    private void Send(int level, string logPrefix, string eventName, ProgressionStatus status, MiniGames? miniGame)
    {
        var line = logPrefix + level.ToString(CultureInfo.InvariantCulture);
        if (miniGame.HasValue) line += " -  MiniGame: " + miniGame.Value;
        DebugLog(line);
        var parameters = new Dictionary<string, object> { ["Level number"] = level };
        if (miniGame.HasValue) parameters["Mini Game"] = miniGame.Value.ToString();
        World.Current.AppEvents.LogAppEvent(eventName, null, parameters);
        // Pads to at least five digits, culture-independent; a longer number is kept whole, so
        // 123456 stays "123456".
        var progression = level.ToString("00000", CultureInfo.InvariantCulture);
        World.Current.Progression.AddProgressionEvent(status, progression, miniGame?.ToString());
    }
}

using Selvor.Content;

namespace Selvor.Host;

/// <summary>The names of the files the host keeps in the player's data folder (settings.json is named by <see cref="Settings.SettingsFile"/>).</summary>
internal static class DataFolder
{
    public const string LogFile = "selvor.log";
    public const string LockFile = "selvor.lock";
    public const string ProgressFile = "progress.json";
    public const string AppEventsFile = "app-events.jsonl";
    public const string ProgressionFile = "progression.jsonl";

    /// <summary>The game's files in <paramref name="dir"/>.</summary>
    public static GameFiles GameFiles(string dir) => new()
    {
        Folder = dir,
        Progress = Path.Combine(dir, ProgressFile),
        AppEvents = Path.Combine(dir, AppEventsFile),
        Progression = Path.Combine(dir, ProgressionFile),
    };
}

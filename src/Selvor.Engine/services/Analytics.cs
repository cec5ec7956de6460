/*
 * Declares the contracts for two analytics services and implements both in memory. Each logging
 * call becomes an AnalyticsRecord stamped with UTC time, which joins the Events list and, when the
 * object was built with a path, goes on to JsonLines as one line of that file. Recording does not
 * look at IsInitialized, so events sent before Initialize are kept as well.
 */
using System.Text.Json;

namespace Selvor.Engine;

public enum ProgressionStatus { Start = 0, Complete = 1, Fail = 2 }

/// <summary>The app-events analytics service.</summary>
public interface IAppEventsService
{
    void Initialize(Action onInitialized);
    bool IsInitialized { get; }
    void ActivateApp();
    void LogAppEvent(string name, float? value, IReadOnlyDictionary<string, object> parameters);
}

/// <summary>The progression analytics service.</summary>
public interface IProgressionService
{
    void Initialize();
    void AddProgressionEvent(ProgressionStatus status, string progression1, string? progression2 = null);
}

/// <summary>One recorded event, as the stand-ins keep it.</summary>
public sealed record AnalyticsRecord(string Name, IReadOnlyDictionary<string, object> Parameters, string[] Progression, DateTime At);

/// <summary>App events kept in memory (tests) and optionally appended, one JSON line each, to a file.</summary>
public class MemoryAppEvents : IAppEventsService
{
    private readonly string? path;
    public MemoryAppEvents(string? path = null) { this.path = path; }

    public List<AnalyticsRecord> Events { get; } = new();
    public int Activations { get; private set; }
    public bool IsInitialized { get; private set; }

    /// <summary>
    /// The flag is set before the callback, which runs synchronously, so code inside it already
    /// sees IsInitialized as true.
    /// </summary>
    public void Initialize(Action onInitialized)
    {
        IsInitialized = true;
        onInitialized();
    }

    public void ActivateApp()
    {
        Activations++;
        Append(new AnalyticsRecord("App Activated", new Dictionary<string, object>(), Array.Empty<string>(), DateTime.UtcNow));
    }

    /// <summary>
    /// The dictionary is copied so that a caller reusing or changing its own afterwards does not
    /// alter the recorded event; the values themselves are shared.
    /// </summary>
    public void LogAppEvent(string name, float? value, IReadOnlyDictionary<string, object> parameters) =>
        Append(new AnalyticsRecord(name, new Dictionary<string, object>(parameters), Array.Empty<string>(), DateTime.UtcNow));

    protected void Append(AnalyticsRecord r)
    {
        // Memory comes first, so the event stays in Events even when the file cannot be written.
        Events.Add(r);
        if (path != null) JsonLines.Append(path, new { name = r.Name, parameters = r.Parameters, timestamp = r.At.ToString("o") });
    }
}

public class MemoryProgression : IProgressionService
{
    private readonly string? path;
    public MemoryProgression(string? path = null) { this.path = path; }

    public List<AnalyticsRecord> Events { get; } = new();
    public bool IsInitialized { get; private set; }

    public void Initialize() => IsInitialized = true;

    public void AddProgressionEvent(ProgressionStatus status, string progression1, string? progression2 = null)
    {
        // Only null leaves out the second step: ("a", null) gives one element, while ("a", "")
        // gives two.
        var prog = progression2 == null ? new[] { progression1 } : new[] { progression1, progression2 };
        var r = new AnalyticsRecord(status.ToString().ToLowerInvariant(), new Dictionary<string, object>(), prog, DateTime.UtcNow);
        Events.Add(r);
        if (path != null) JsonLines.Append(path, new { status = r.Name, progression = prog, timestamp = r.At.ToString("o") });
    }
}

internal static class JsonLines
{
    /// <summary>
    /// Disk and permission failures are logged and swallowed, so they do not reach the caller that
    /// logged the event; other exceptions, such as a value that cannot be serialized, still do.
    /// </summary>
    public static void Append(string path, object record)
    {
        try
        {
            // Resolving the full path first gives a bare file name the working directory as its
            // folder.
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.AppendAllText(path, JsonSerializer.Serialize(record) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write("Could not record an analytics event in " + path + ": " + e.Message);
        }
    }
}

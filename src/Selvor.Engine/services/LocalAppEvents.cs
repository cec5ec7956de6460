/*
 * Implements the app-events contract locally: activations and logged events both pass through
 * Append, which stores the record in memory before any file write.
 */
using System.Text.Json;

namespace Selvor.Engine;

/// <summary>The local stand-in for the app-events service: events kept in memory and, given a file, appended to it one JSON line each.</summary>
public class LocalAppEvents : IAppEventsService
{
    private readonly string? path;
    public LocalAppEvents(string? path = null) { this.path = path; }

    public List<AnalyticsRecord> Events { get; } = new();
    public int Activations { get; private set; }
    public bool IsInitialized { get; private set; }

    public void Initialize(Action onInitialized)
    {
        // Set ahead of the synchronous callback, so that callback can rely on it.
        IsInitialized = true;
        onInitialized();
    }

    public void ActivateApp()
    {
        Activations++;
        Append(new AnalyticsRecord("App Activated", new Dictionary<string, object>(), Array.Empty<string>(), DateTime.UtcNow));
    }

    public void LogAppEvent(string name, float? value, IReadOnlyDictionary<string, object> parameters) =>
        Append(new AnalyticsRecord(name, new Dictionary<string, object>(parameters), Array.Empty<string>(), DateTime.UtcNow));

    protected void Append(AnalyticsRecord r)
    {
        Events.Add(r);
        // EngineJson supplies the type metadata in place of reflection, so a parameter value needs
        // a runtime type it covers, such as int, float, bool or string.
        if (path != null) JsonLines.Append(path, new AppEventLine(r.Name, r.Parameters, r.At.ToString("o")), EngineJson.Default.AppEventLine);
    }
}

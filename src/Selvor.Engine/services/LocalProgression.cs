using System.Text.Json;

namespace Selvor.Engine;

/// <summary>The local stand-in for the progression service: events kept in memory and, given a file, appended to it one JSON line each.</summary>
public class LocalProgression : IProgressionService
{
    private readonly string? path;
    public LocalProgression(string? path = null) { this.path = path; }

    public List<AnalyticsRecord> Events { get; } = new();
    public bool IsInitialized { get; private set; }

    public void Initialize() => IsInitialized = true;

    public void AddProgressionEvent(ProgressionStatus status, string progression1, string? progression2 = null)
    {
        var prog = progression2 == null ? new[] { progression1 } : new[] { progression1, progression2 };
        var r = new AnalyticsRecord(status.ToString().ToLowerInvariant(), new Dictionary<string, object>(), prog, DateTime.UtcNow);
        Events.Add(r);
        if (path != null) JsonLines.Append(path, new ProgressionLine(r.Name, prog, r.At.ToString("o")), EngineJson.Default.ProgressionLine);
    }
}

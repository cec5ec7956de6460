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

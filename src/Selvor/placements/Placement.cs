using System.Text.Json;

namespace Selvor.Placements;

/// <summary>One thing placed on a level's track: its kind, stage, distance along the stage, lateral place and own values.</summary>
public sealed class Placement
{
    public string Kind { get; init; } = "";
    /// <summary>Index of the stage in the level's stage list.</summary>
    public int Stage { get; init; }
    /// <summary>Distance along the stage's centre line, in world units from the stage start.</summary>
    public float At { get; init; }
    /// <summary>Lateral position across the track, 0 to 1 (the runner's steer value: 0 is the runner's right edge, 1 its left).</summary>
    public float X { get; init; } = 0.5f;
    /// <summary>Kind-specific values as written in the file.</summary>
    public IReadOnlyDictionary<string, JsonElement> Values { get; init; } = new Dictionary<string, JsonElement>();
    /// <summary>Where it was written, for error messages ("file.json: placements[3]").</summary>
    public string Where { get; init; } = "";

    public float GetFloat(string name, float fallback) =>
        Values.TryGetValue(name, out var v) && JsonFields.IsFloat(v, out var f) ? f : fallback;
    public int GetInt(string name, int fallback) =>
        Values.TryGetValue(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : fallback;
    public string GetString(string name, string fallback) =>
        Values.TryGetValue(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : fallback;
    public bool GetBool(string name, bool fallback) =>
        Values.TryGetValue(name, out var v) && (v.ValueKind == JsonValueKind.True || v.ValueKind == JsonValueKind.False) ? v.GetBoolean() : fallback;
}

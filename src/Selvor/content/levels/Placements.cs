using System.Text.Json;

namespace Selvor.Content.Levels;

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

/// <summary>What a placement builder gets: where on the track the placement is and the node to build under.</summary>
public sealed class PlacementContext
{
    public required Placement Placement { get; init; }
    /// <summary>The level template's node for the stage (build the placed objects under it).</summary>
    public required Node StageNode { get; init; }
    /// <summary>World pose on the track at a distance along the stage and a lateral value 0..1; the rotation faces the running direction.</summary>
    public required Func<float, float, (Vector3 position, Quaternion rotation)> PoseAt { get; init; }
    /// <summary>Full track width at this stage, in world units.</summary>
    public required float TrackWidth { get; init; }
    /// <summary>Length of the stage's centre line, in world units.</summary>
    public required float StageLength { get; init; }
}

/// <summary>
/// A kind of placement: how it is checked and built.
/// <para>
/// Holes: the track builder leaves the ground out from <c>at</c> to <c>at + length</c> of a
/// "hole" placement (<c>length</c> 3 when the file gives none) and puts water below the gap; the
/// loader keeps holes on straight, walked stages and inside their stage. The "hole" kind builds
/// only the gameplay objects (the "Hole" volume over the gap, the "HoleEnd" marker at the end of
/// the span, the "Ledge" volume with its <c>HoleEnd</c> on the far wall), from the pose at
/// <c>at</c> in the middle of the track, running forward along the stage.
/// </para>
/// </summary>
public sealed class PlacementKind
{
    public required string Name { get; init; }
    /// <summary>Builds the placed objects (detached template nodes under <see cref="PlacementContext.StageNode"/>).</summary>
    public required Action<PlacementContext> Build { get; init; }
    /// <summary>Returns the reason a placement of this kind is wrong, or null when it is fine.</summary>
    public Func<Placement, string?>? Validate { get; init; }
}

/// <summary>The placement kinds that level files may use, registered by the prefab builders.</summary>
public static class PlacementRegistry
{
    private static readonly Dictionary<string, PlacementKind> kinds = new(StringComparer.Ordinal);
    private static bool registered;

    public static void Register(PlacementKind kind) => kinds[kind.Name] = kind;

    public static PlacementKind? Find(string name)
    {
        EnsureRegistered();
        return kinds.TryGetValue(name, out var k) ? k : null;
    }

    public static IEnumerable<string> Names
    {
        get { EnsureRegistered(); return kinds.Keys.OrderBy(k => k); }
    }

    private static void EnsureRegistered()
    {
        if (registered) return;
        registered = true;
        // Each family of prefabs adds its kinds here.
        WoodPlacements.RegisterPlacements();
        ObstaclePlacements.RegisterPlacements();
        MachinePlacements.RegisterPlacements();
    }
}

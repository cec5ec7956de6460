using System.Text.Json;
using Selvor.Content;

namespace Selvor.Placements;

/// <summary>
/// The placement kinds of obstacles and hazards that level files may use: "button", "spiral",
/// "worm" (moving obstacles), "mud", "arrows" (a hint row), "enemy" and "smoke". Their values are
/// listed in the levels README.
/// </summary>
public static class ObstaclePlacements
{
    public static IEnumerable<PlacementKind> Kinds()
    {
        yield return new PlacementKind
        {
            Name = "button",
            Build = ctx =>
            {
                var p = ctx.Placement;
                Place(ctx, ObstaclePrefabs.ButtonObstacle(p.GetFloat("width", 2f), p.GetFloat("speed", 1f), p.GetFloat("down", -2f),
                    p.GetFloat("up", 2f), p.GetFloat("delay", 2f), p.GetFloat("range", 10f)));
            },
            Validate = p => PlacementChecks.Unknown(p, "width", "speed", "down", "up", "delay", "range")
                ?? PlacementChecks.Range(p, "width", 0.8f, 4f) ?? PlacementChecks.Range(p, "speed", 0.1f, 12f)
                ?? PlacementChecks.Range(p, "down", -6f, 0f) ?? PlacementChecks.Range(p, "up", 0.5f, 6f)
                ?? PlacementChecks.Range(p, "delay", 0f, 10f) ?? PlacementChecks.Range(p, "range", 1f, 60f),
        };
        yield return new PlacementKind
        {
            Name = "spiral",
            Build = ctx =>
            {
                var p = ctx.Placement;
                Place(ctx, ObstaclePrefabs.SpiralObstacle(p.GetFloat("radius", 2.2f), p.GetInt("arms", 2), p.GetFloat("speed", 90f), p.GetFloat("range", 10f)));
            },
            Validate = p => PlacementChecks.Unknown(p, "radius", "arms", "speed", "range")
                ?? PlacementChecks.Range(p, "radius", 0.8f, 4f) ?? PlacementChecks.IntRange(p, "arms", 1, 6) ?? Turning(p),
        };
        yield return new PlacementKind
        {
            Name = "worm",
            Build = ctx =>
            {
                var p = ctx.Placement;
                Place(ctx, ObstaclePrefabs.WormObstacle(p.GetFloat("length", 3f), p.GetFloat("height", 1.6f), p.GetFloat("speed", 90f), p.GetFloat("range", 10f)));
            },
            Validate = p => PlacementChecks.Unknown(p, "length", "height", "speed", "range")
                ?? PlacementChecks.Range(p, "length", 1f, 5f) ?? PlacementChecks.Range(p, "height", 0.6f, 3f) ?? Turning(p)
                ?? (p.GetFloat("height", 1.6f) < p.GetFloat("length", 3f) / 2f - 0.2f
                    ? "height must be at least half the length less 0.2, or the spinning bar cuts into the track" : null),
        };
        yield return new PlacementKind
        {
            Name = "mud",
            Build = ctx => Place(ctx, ObstaclePrefabs.Mud(ctx.Placement.GetFloat("width", 2.5f), ctx.Placement.GetFloat("length", 3f))),
            Validate = p => PlacementChecks.Unknown(p, "width", "length")
                ?? PlacementChecks.Range(p, "width", 0.5f, 12f) ?? PlacementChecks.Range(p, "length", 0.5f, 12f),
        };
        yield return new PlacementKind
        {
            Name = "arrows",
            Build = ctx => Place(ctx, ObstaclePrefabs.Arrows(ctx.Placement.GetInt("count", 5), ctx.Placement.GetFloat("spacing", 1.8f))),
            Validate = p => PlacementChecks.Unknown(p, "count", "spacing")
                ?? (p.Values.TryGetValue("count", out var c) && c.ValueKind == JsonValueKind.Number && c.TryGetInt32(out int n) && n <= 0
                    ? "count is " + n + ": a row of hint arrows needs at least one arrow" : null)
                ?? PlacementChecks.IntRange(p, "count", 1, 12) ?? PlacementChecks.Range(p, "spacing", 0.5f, 4f),
        };
        yield return new PlacementKind
        {
            Name = "enemy",
            Build = ctx =>
            {
                var p = ctx.Placement;
                bool left = p.GetString("side", "right") == "left";
                // Beside the track, past the edge of the chosen side, looking back along the track.
                var (edge, rot) = ctx.PoseAt(p.At, left ? 1f : 0f);
                var (across, _) = ctx.PoseAt(p.At, left ? 0f : 1f);
                var outward = Vector3.Normalize(edge - across);
                float beyondSteer = ctx.TrackWidth / 2f - Vector3.Distance(edge, across) / 2f;
                TrackPlacing.Put(ctx, ObstaclePrefabs.Enemy(), edge + outward * (beyondSteer + p.GetFloat("gap", 0.4f)), rot * MathX.Yaw(180f));
            },
            Validate = p => PlacementChecks.Unknown(p, "side", "gap") ?? Side(p) ?? PlacementChecks.Range(p, "gap", 0f, 6f),
        };
        yield return new PlacementKind
        {
            Name = "smoke",
            Build = ctx => Place(ctx, ObstaclePrefabs.Smoke(ctx.Placement.GetFloat("distance", 7f), poleOnLeft: ctx.Placement.X > 0.5f)),
            Validate = p => PlacementChecks.Unknown(p, "distance") ?? PlacementChecks.Range(p, "distance", 1f, 30f),
        };
    }

    private static void Place(PlacementContext ctx, Node thing)
    {
        CheckCenter(thing);
        TrackPlacing.Put(ctx, thing);
    }

    /// <summary>A moving obstacle without its moving part would stand still for good: such a level is refused.</summary>
    internal static void CheckCenter(Node thing)
    {
        var center = thing.GetComponent<Obstacle>() switch
        {
            global::ButtonObstacle b => b.center,
            global::SpiralObstacle s => s.center,
            global::WormObstacle w => w.center,
            _ => thing,
        };
        if (center == null) throw new InvalidOperationException("the obstacle has no center (the part that moves)");
    }

    /// <summary>What every turning obstacle takes: its speed in degrees a second and the runner's distance that sets it going.</summary>
    private static string? Turning(Placement p) =>
        PlacementChecks.Range(p, "speed", 1f, 720f) ?? PlacementChecks.Range(p, "range", 1f, 60f);

    private static string? Side(Placement p)
    {
        if (!p.Values.TryGetValue("side", out var v)) return null;
        return v.ValueKind == JsonValueKind.String && v.GetString() is "left" or "right" ? null : "side must be \"left\" or \"right\"";
    }
}

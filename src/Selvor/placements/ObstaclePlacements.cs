/*
 * Describes each obstacle and hazard kind as data: the fields that check what a level file wrote,
 * and a Build delegate that later makes the object from the same placement. GamePlacements gathers
 * these kinds into the one registry it shares. The checks have to come before Build, because the
 * Placement getters do not test ranges and quietly return their fallback for a value of the wrong
 * type. Most builds end in Place, which refuses a moving obstacle without its moving part before
 * putting it on the track; the enemy works out its own pose beside the track instead.
 */
using Selvor.Content;

namespace Selvor.Placements;

/// <summary>
/// The placement kinds of obstacles and hazards that level files may use: "button", "spiral",
/// "worm" (moving obstacles), "mud", "arrows" (a hint row), "enemy" and "smoke". Their values are
/// listed in the levels README.
/// </summary>
public static class ObstaclePlacements
{
    /// <summary>
    /// An iterator, so the kinds are made as the caller enumerates them. Each default is written
    /// twice, as the fallback in Build and as the field's Default; change both together, or the
    /// described default will differ from what gets built.
    /// </summary>
    public static IEnumerable<PlacementKind> Kinds()
    {
        yield return new PlacementKind
        {
            Name = "button",
            Description = "a press rising out of a slot in the track and sinking back, pausing at each end; it ends the run on contact",
            Build = ctx =>
            {
                var p = ctx.Placement;
                // No check across fields is needed here: down is at most 0 and up at least 0.5, so
                // the lower turning point stays below the upper one.
                Place(ctx, ObstaclePrefabs.ButtonObstacle(p.GetFloat("width", 2f), p.GetFloat("speed", 1f), p.GetFloat("down", -2f),
                    p.GetFloat("up", 2f), p.GetFloat("delay", 2f), p.GetFloat("range", 10f)));
            },
            Fields = new[]
            {
                PlacementField.Number("width", 0.8f, 4f, 2f, "width across the track"),
                PlacementField.Number("speed", 0.1f, 12f, 1f, "how fast it rises and sinks, units a second"),
                PlacementField.Number("down", -6f, 0f, -2f, "the height its middle turns at below (the block is 4 tall: from -1.8 down it is harmless under the ground)"),
                PlacementField.Number("up", 0.5f, 6f, 2f, "the height its middle turns at above"),
                PlacementField.Number("delay", 0f, 10f, 2f, "the pause in seconds at each end"),
                Range,
            },
        };
        yield return new PlacementKind
        {
            Name = "spiral",
            Description = "arms circling a striped post at waist height; they end the run on contact",
            Build = ctx =>
            {
                var p = ctx.Placement;
                // The speed sets only the rate. SpiralObstacle.Init draws the sense of turn at
                // random, so the same placement may circle either way; at the default 90 degrees a
                // second a full turn takes four seconds.
                Place(ctx, ObstaclePrefabs.SpiralObstacle(p.GetFloat("radius", 2.2f), p.GetInt("arms", 2), p.GetFloat("speed", 90f), p.GetFloat("range", 10f)));
            },
            Fields = new[]
            {
                PlacementField.Number("radius", 0.8f, 4f, 2.2f, "the arms' reach"),
                PlacementField.Whole("arms", 1, 6, 2, "how many arms"),
                Speed, Range,
            },
        };
        // Validate compares two values, which a single field's range cannot do, and it uses
        // Build's fallbacks so that omitted values are judged as they will be built. With the
        // default length 3 the hub needs 3 / 2 - 0.2 = 1.3, and the default 1.6 passes. A file
        // giving only length 4 needs 1.8 and is refused.
        yield return new PlacementKind
        {
            Name = "worm",
            Description = "a bar spinning like a windmill across the runner's path; it ends the run on contact",
            Build = ctx =>
            {
                var p = ctx.Placement;
                Place(ctx, ObstaclePrefabs.WormObstacle(p.GetFloat("length", 3f), p.GetFloat("height", 1.6f), p.GetFloat("speed", 90f), p.GetFloat("range", 10f)));
            },
            Fields = new[]
            {
                PlacementField.Number("length", 1f, 5f, 3f, "length of the bar"),
                PlacementField.Number("height", 0.6f, 3f, 1.6f, "height of its hub, at least half the length less 0.2"),
                Speed, Range,
            },
            Validate = p => (p.GetFloat("height", 1.6f) < p.GetFloat("length", 3f) / 2f - 0.2f
                    ? "height must be at least half the length less 0.2, or the spinning bar cuts into the track" : null),
        };
        yield return new PlacementKind
        {
            Name = "mud",
            Description = "a brown patch that takes one wood per contact, at most one every half second; with no wood left the run ends",
            Build = ctx => Place(ctx, ObstaclePrefabs.Mud(ctx.Placement.GetFloat("width", 2.5f), ctx.Placement.GetFloat("length", 3f))),
            Fields = new[]
            {
                PlacementField.Number("width", 0.5f, 12f, 2.5f, "width across the track"),
                PlacementField.Number("length", 0.5f, 12f, 3f, "length along the track"),
            },
        };
        yield return new PlacementKind
        {
            Name = "arrows",
            Description = "a row of hint arrows painted on the track from at forward; they light one after another for a second once the runner comes within 9 of the first",
            Build = ctx => Place(ctx, ObstaclePrefabs.Arrows(ctx.Placement.GetInt("count", 5), ctx.Placement.GetFloat("spacing", 1.8f))),
            Fields = new[]
            {
                new PlacementField
                {
                    // TooFew replaces the range message only below Min: a count of 0 gets this
                    // reason, while 13 gets the ordinary 1 to 12 one.
                    Name = "count", Type = FieldType.Whole, Min = 1, Max = 12, Default = 5, Description = "how many arrows",
                    TooFew = "a row of hint arrows needs at least one arrow",
                },
                PlacementField.Number("spacing", 0.5f, 4f, 1.8f, "distance between arrows"),
            },
        };
        yield return new PlacementKind
        {
            Name = "enemy",
            Description = "a watcher on a rock beside the track that turns to watch the runner once it is within 30; x is not used",
            Build = ctx =>
            {
                var p = ctx.Placement;
                // The lateral value 1 is the runner's left edge and 0 the right, so the chosen
                // side gives edge and the opposite one gives across.
                bool left = p.GetString("side", "right") == "left";
                // Beside the track, past the edge of the chosen side, looking back along the track.
                var (edge, rot) = ctx.PoseAt(p.At, left ? 1f : 0f);
                var (across, _) = ctx.PoseAt(p.At, left ? 0f : 1f);
                // Taking the direction from the two edge points makes it follow the track's
                // heading at this distance, and it points away from the track on either side.
                var outward = Vector3.Normalize(edge - across);
                // The lateral values 0 and 1 may span less than the full track width, so this is
                // the strip left over on one side. With a track 6 wide and edges 5 apart it is 3 -
                // 2.5 = 0.5; the default gap of 0.4 then puts the enemy 0.9 beyond edge, which is
                // 0.4 beyond the track itself.
                float beyondSteer = ctx.TrackWidth / 2f - Vector3.Distance(edge, across) / 2f;
                TrackPlacing.Put(ctx, ObstaclePrefabs.Enemy(), edge + outward * (beyondSteer + p.GetFloat("gap", 0.4f)), rot * MathX.Yaw(180f));
            },
            Fields = new[]
            {
                PlacementField.Choice("side", new[] { "left", "right" }, "right", "the side of the track it stands on, as the runner sees it"),
                PlacementField.Number("gap", 0f, 6f, 0.4f, "its distance beyond the track edge"),
            },
        };
        // The pole goes on the side the pot is nearer to: x above 0.5 is the runner's left, and
        // exactly 0.5, the placement's default, counts as right. The drop distance comes from one
        // constant in both Build and the field, so those two cannot drift apart.
        yield return new PlacementKind
        {
            Name = "smoke",
            Description = "a smoke pot hanging from a pole over the track; it drops and puffs smoke once the runner is within distance; harmless",
            Build = ctx => Place(ctx, ObstaclePrefabs.Smoke(ctx.Placement.GetFloat("distance", ObstaclePrefabs.SmokeDropDistance), poleOnLeft: ctx.Placement.X > 0.5f)),
            Fields = new[] { PlacementField.Number("distance", 1f, 30f, ObstaclePrefabs.SmokeDropDistance, "how near the runner comes before it drops") },
        };
    }

    private static void Place(PlacementContext ctx, Node thing)
    {
        // Checked before Put, so a refused obstacle is not placed on the track.
        CheckCenter(thing);
        TrackPlacing.Put(ctx, thing);
    }

    /// <summary>A moving obstacle without its moving part would stand still for good: such a level is refused.</summary>
    internal static void CheckCenter(Node thing)
    {
        // Mud, arrows, smoke and any other obstacle type fall to the last arm, which yields the
        // thing itself and so passes. A new moving obstacle type needs its own arm here to be
        // checked.
        var center = thing.GetComponent<Obstacle>() switch
        {
            global::ButtonObstacle b => b.center,
            global::SpiralObstacle s => s.center,
            global::WormObstacle w => w.center,
            _ => thing,
        };
        // Without this throw, the Init of a spiral or worm would only log the missing part and
        // leave the obstacle standing still.
        if (center == null) throw new InvalidOperationException("the obstacle has no center (the part that moves)");
    }

    // What every turning obstacle takes, and the runner's distance that sets any moving one going.
    private static readonly PlacementField Speed = PlacementField.Number("speed", 1f, 720f, 90f, "how fast it turns, degrees a second");
    /// <summary>
    /// Button, spiral and worm share this one instance, so a new limit or default reaches all
    /// three; their Build fallbacks of 10 must follow a changed default.
    /// </summary>
    private static readonly PlacementField Range = PlacementField.Number("range", 1f, 60f, 10f, "it moves only while the runner is within this distance");
}

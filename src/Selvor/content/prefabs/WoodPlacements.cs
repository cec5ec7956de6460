/*
 * Connects kind names in level data to the prefab builders of the wood economy. One call to
 * RegisterPlacements hands PlacementRegistry a set of PlacementKind objects, each pairing a Build
 * delegate with a Validate delegate. Build reads its options from the placement, with a default
 * for each, creates the node and sets it under the stage node, mostly through Place. Validate
 * chains its checks with ??, so the first one that gives a reason ends the chain, and null means
 * no complaint.
 */
using Selvor.Content.Levels;
using static Selvor.Content.NodeKit;
using static Selvor.Content.Palette;

namespace Selvor.Content;

/// <summary>The placement kinds of the wood economy that level files may use.</summary>
public static class WoodPlacements
{
    /// <summary>
    /// Adds the wood placement kinds to <see cref="PlacementRegistry"/>:
    /// "tree" (one hit), "bigtree" (life 4..12; <c>repeat</c> true = tag "BigTree" cut while the
    /// runner stays in a volume <c>reach</c> units long, false = tag "Tree", one hit per pass),
    /// "trees" (<c>count</c> single trees <c>spacing</c> units apart), "axe", "hole" (<c>length</c>
    /// in world units, optional <c>number</c> of planks shown), "jewels" (<c>count</c>) and "fort".
    /// </summary>
    public static void RegisterPlacements()
    {
        // Registering builds nothing: the lambda makes a new tree each time Build runs, so
        // placements never share a node.
        PlacementRegistry.Register(new PlacementKind
        {
            Name = "tree",
            Build = ctx => Place(ctx, TreePrefabs.SingleTree(), 0f),
            Validate = p => PlacementChecks.Unknown(p),
        });
        // The default reach of 14 is written in Build and the limits 2 to 40 in Validate, so a
        // change to either must keep the default inside the limits.
        PlacementRegistry.Register(new PlacementKind
        {
            Name = "bigtree",
            Build = ctx =>
            {
                bool repeat = ctx.Placement.GetBool("repeat", true);
                Place(ctx, TreePrefabs.MultiTree(repeat, ctx.Placement.GetFloat("reach", 14f)), 0f);
            },
            Validate = p => PlacementChecks.Unknown(p, "repeat", "reach") ?? PlacementChecks.Range(p, "reach", 2f, 40f) ?? PlacementChecks.Bool(p, "repeat"),
        });
        PlacementRegistry.Register(new PlacementKind
        {
            Name = "trees",
            Build = ctx =>
            {
                int count = ctx.Placement.GetInt("count", 5);
                float spacing = ctx.Placement.GetFloat("spacing", 2.5f);
                // Each tree gets its own pose from the track. With the defaults, the five stand 0,
                // 2.5, 5, 7.5 and 10 units past the placement's start.
                for (int i = 0; i < count; i++) Place(ctx, TreePrefabs.SingleTree("Tree" + i), i * spacing);
            },
            Validate = p => PlacementChecks.Unknown(p, "count", "spacing") ?? PlacementChecks.IntRange(p, "count", 1, 40) ?? PlacementChecks.Range(p, "spacing", 1f, 20f),
        });
        PlacementRegistry.Register(new PlacementKind
        {
            Name = "axe",
            Build = ctx => Place(ctx, PickupPrefabs.Axe(), 0f),
            Validate = p => PlacementChecks.Unknown(p),
        });
        PlacementRegistry.Register(new PlacementKind
        {
            Name = "hole",
            Build = ctx =>
            {
                float length = ctx.Placement.GetFloat("length", 3f);
                // Length is read first because the fallback number is worked out from it; a given
                // number leaves the length as it is.
                int number = ctx.Placement.GetInt("number", HolePrefabs.PlanksFor(length));
                // A hole takes the full track width, so it uses a fixed 0.5 here and the
                // placement's X has no effect, which is why it bypasses Place.
                var (pos, rot) = ctx.PoseAt(ctx.Placement.At, 0.5f);
                var hole = HolePrefabs.Hole(length, ctx.TrackWidth, number);
                hole.SetParent(ctx.StageNode, keepWorldPose: false);
                hole.Position = pos;
                hole.Rotation = rot;
            },
            Validate = p => PlacementChecks.Unknown(p, "length", "number") ?? PlacementChecks.Range(p, "length", 0.5f, 30f) ?? PlacementChecks.IntRange(p, "number", 1, 999),
        });
        PlacementRegistry.Register(new PlacementKind
        {
            Name = "jewels",
            Build = ctx => Place(ctx, PickupPrefabs.JewelChest(ctx.Placement.GetInt("count", 5)), 0f),
            Validate = p => PlacementChecks.Unknown(p, "count") ?? PlacementChecks.IntRange(p, "count", 1, 12),
        });
        PlacementRegistry.Register(new PlacementKind
        {
            Name = "fort",
            Build = ctx => Place(ctx, FortPrefabs.FortTower(), 0f),
            Validate = p => PlacementChecks.Unknown(p),
        });
    }

    /// <summary>
    /// The ahead distance is added to the position along the track before the pose is looked up, so
    /// the offset follows the track rather than a straight line.
    /// </summary>
    private static void Place(PlacementContext ctx, Node thing, float ahead)
    {
        var (pos, rot) = ctx.PoseAt(ctx.Placement.At + ahead, ctx.Placement.X);
        // Parenting comes before the pose: with keepWorldPose false, a world pose set earlier
        // would shift with the parent.
        thing.SetParent(ctx.StageNode, keepWorldPose: false);
        thing.Position = pos;
        thing.Rotation = rot;
    }
}

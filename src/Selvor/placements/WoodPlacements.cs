using Selvor.Content;
using static Selvor.Content.NodeKit;
using static Selvor.Content.Palette;

namespace Selvor.Placements;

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
    public static IEnumerable<PlacementKind> Kinds()
    {
        yield return TrackPlacing.Plain("tree", () => TreePrefabs.SingleTree());
        yield return new PlacementKind
        {
            Name = "bigtree",
            Build = ctx =>
            {
                bool repeat = ctx.Placement.GetBool("repeat", true);
                TrackPlacing.Put(ctx, TreePrefabs.MultiTree(repeat, ctx.Placement.GetFloat("reach", 14f)));
            },
            Validate = p => PlacementChecks.Unknown(p, "repeat", "reach") ?? PlacementChecks.Range(p, "reach", 2f, 40f) ?? PlacementChecks.Bool(p, "repeat"),
        };
        yield return new PlacementKind
        {
            Name = "trees",
            Build = ctx =>
            {
                int count = ctx.Placement.GetInt("count", 5);
                float spacing = ctx.Placement.GetFloat("spacing", 2.5f);
                for (int i = 0; i < count; i++) TrackPlacing.Put(ctx, TreePrefabs.SingleTree("Tree" + i), ahead: i * spacing);
            },
            Validate = p => PlacementChecks.Unknown(p, "count", "spacing") ?? PlacementChecks.IntRange(p, "count", 1, 40) ?? PlacementChecks.Range(p, "spacing", 1f, 20f),
        };
        yield return TrackPlacing.Plain("axe", PickupPrefabs.Axe);
        yield return new PlacementKind
        {
            Name = "hole",
            Build = ctx =>
            {
                float length = ctx.Placement.GetFloat("length", 3f);
                int number = ctx.Placement.GetInt("number", HolePrefabs.PlanksFor(length));
                // Across the whole track, whatever the file says: the gap spans it.
                TrackPlacing.Put(ctx, HolePrefabs.Hole(length, ctx.TrackWidth, number), x: 0.5f);
            },
            Validate = p => PlacementChecks.Unknown(p, "length", "number") ?? PlacementChecks.Range(p, "length", 0.5f, 30f) ?? PlacementChecks.IntRange(p, "number", 1, 999),
        };
        yield return new PlacementKind
        {
            Name = "jewels",
            Build = ctx => TrackPlacing.Put(ctx, PickupPrefabs.JewelChest(ctx.Placement.GetInt("count", 5))),
            Validate = p => PlacementChecks.Unknown(p, "count") ?? PlacementChecks.IntRange(p, "count", 1, 12),
        };
        yield return TrackPlacing.Plain("fort", FortPrefabs.FortTower);
    }
}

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
        yield return TrackPlacing.Plain("tree", () => TreePrefabs.SingleTree(), "a tree cut with one hit, for one wood");
        yield return new PlacementKind
        {
            Name = "bigtree",
            Description = "a big tree of 4 to 12 woods (drawn when the level starts), a wood a hit",
            Build = ctx =>
            {
                bool repeat = ctx.Placement.GetBool("repeat", true);
                TrackPlacing.Put(ctx, TreePrefabs.MultiTree(repeat, ctx.Placement.GetFloat("reach", 14f)));
            },
            Fields = new[]
            {
                PlacementField.Flag("repeat", true, "true: cut again and again while the runner stays in its reach; false: one hit a pass"),
                PlacementField.Number("reach", 2f, 40f, 14f, "how far along the track it is cut, when repeat"),
            },
        };
        yield return new PlacementKind
        {
            Name = "trees",
            Description = "a row of single trees along the track, one wood each",
            Build = ctx =>
            {
                int count = ctx.Placement.GetInt("count", 5);
                float spacing = ctx.Placement.GetFloat("spacing", 2.5f);
                for (int i = 0; i < count; i++) TrackPlacing.Put(ctx, TreePrefabs.SingleTree("Tree" + i), ahead: i * spacing);
            },
            Fields = new[]
            {
                PlacementField.Whole("count", 1, 40, 5, "how many trees"),
                PlacementField.Number("spacing", 1f, 20f, 2.5f, "distance between trees"),
            },
        };
        yield return TrackPlacing.Plain("axe", PickupPrefabs.Axe, "an axe to pick up");
        yield return new PlacementKind
        {
            Name = "hole",
            Description = "a gap across the whole track with water below, bridged with planks from the stack; x is not used",
            Build = ctx =>
            {
                float length = ctx.Placement.GetFloat("length", 3f);
                int number = ctx.Placement.GetInt("number", HolePrefabs.PlanksFor(length));
                // Across the whole track, whatever the file says: the gap spans it.
                TrackPlacing.Put(ctx, HolePrefabs.Hole(length, ctx.TrackWidth, number), x: 0.5f);
            },
            Fields = new[]
            {
                PlacementField.Number("length", 0.5f, 30f, 3f, "length of the gap along the stage"),
                PlacementField.Whole("number", 1, 999, null, "planks it takes (default: enough to span the length)"),
            },
        };
        yield return new PlacementKind
        {
            Name = "jewels",
            Description = "a chest of jewels",
            Build = ctx => TrackPlacing.Put(ctx, PickupPrefabs.JewelChest(ctx.Placement.GetInt("count", 5))),
            Fields = new[] { PlacementField.Whole("count", 1, 12, 5, "how many jewels") },
        };
        yield return TrackPlacing.Plain("fort", FortPrefabs.FortTower, "a fort tower");
    }
}

namespace Selvor.Placements;

/// <summary>The game's own placement kinds, family by family.</summary>
public static class GamePlacements
{
    // The kinds never change once made, so one registry serves every world of the process (and the
    // levels checked against it are checked once).
    private static readonly Lazy<PlacementRegistry> shared = new(() =>
        new(WoodPlacements.Kinds().Concat(ObstaclePlacements.Kinds()).Concat(MachinePlacements.Kinds())));

    /// <summary>The registry of every kind the shipped levels may use.</summary>
    public static PlacementRegistry Registry() => shared.Value;
}

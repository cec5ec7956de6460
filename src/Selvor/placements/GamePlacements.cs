namespace Selvor.Placements;

/// <summary>The game's own placement kinds, family by family.</summary>
public static class GamePlacements
{
    /// <summary>A registry of every kind the shipped levels may use.</summary>
    public static PlacementRegistry Registry() =>
        new(WoodPlacements.Kinds().Concat(ObstaclePlacements.Kinds()).Concat(MachinePlacements.Kinds()));
}

using Selvor.Content.Levels;

namespace Selvor.Content;

/// <summary>Prefabs of the wood economy: trees, axes, holes with ledges, jewels, forts; the runner's stack and the gauge.</summary>
public static class WoodPrefabs
{
    /// <summary>Adds the wood placement kinds to <see cref="PlacementRegistry"/>.</summary>
    public static void RegisterPlacements()
    {
    }
}

namespace Selvor.Placements;

/// <summary>
/// The placement kinds a level file may use, by name. Built once by whoever starts the game (or a
/// test, with kinds of its own) and never changed after, so one registry is safe to share.
/// </summary>
public sealed class PlacementRegistry
{
    private readonly Dictionary<string, PlacementKind> kinds = new(StringComparer.Ordinal);

    public PlacementRegistry(IEnumerable<PlacementKind> kinds)
    {
        foreach (var kind in kinds)
            if (!this.kinds.TryAdd(kind.Name, kind))
                throw new ArgumentException("two placement kinds are both called \"" + kind.Name + "\"", nameof(kinds));
        Names = this.kinds.Keys.OrderBy(k => k, StringComparer.Ordinal).ToArray();
    }

    /// <summary>The known names in order, as a fault lists them.</summary>
    public IReadOnlyList<string> Names { get; }

    public PlacementKind? Find(string name) => kinds.TryGetValue(name, out var k) ? k : null;

    /// <summary>A new registry: these kinds and <paramref name="more"/>.</summary>
    public PlacementRegistry With(params PlacementKind[] more) => new(kinds.Values.Concat(more));
}

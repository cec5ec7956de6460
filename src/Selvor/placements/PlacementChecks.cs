namespace Selvor.Placements;

/// <summary>
/// Checks of a placement's own values for <see cref="PlacementKind.Validate"/>: each returns the
/// reason the value is wrong, or null when it is fine or not written (the builder's default holds).
/// Chain them with <c>??</c>; the first fault wins.
/// </summary>
public static class PlacementChecks
{
    /// <summary>A value the kind does not take: named with what it does take.</summary>
    public static string? Unknown(Placement p, params string[] known)
    {
        foreach (var key in p.Values.Keys)
            if (Array.IndexOf(known, key) < 0)
                return "\"" + key + "\" is not a value of a \"" + p.Kind + "\"" +
                       (known.Length == 0 ? " (it takes none)" : " (it takes: " + string.Join(", ", known) + ")");
        return null;
    }

    public static string? Range(Placement p, string name, float min, float max) =>
        p.Values.TryGetValue(name, out var v) ? JsonFields.CheckNumberBetween(v, name, min, max, out _) : null;

    public static string? IntRange(Placement p, string name, int min, int max) =>
        p.Values.TryGetValue(name, out var v) ? JsonFields.CheckWholeBetween(v, name, min, max, out _) : null;

    public static string? Bool(Placement p, string name) =>
        p.Values.TryGetValue(name, out var v) ? JsonFields.CheckBool(v, name, out _) : null;
}

using Selvor.Placements;

namespace Selvor.Content.Levels;

/// <summary>
/// The stretch of the first stage round the spot where the runner waits for the start tap. Nothing
/// stands there: a tree on it is cut, and a pickup taken, before the player has tapped at all.
/// </summary>
internal static class StartArea
{
    /// <summary>Free track before and after the start spot: the runner's body and a tree's volume, with room to spare.</summary>
    internal const float HalfLength = 1.5f;

    /// <summary>The placement's fault as (value, reason), or null; <paramref name="startSpot"/> is where the runner waits on the first stage.</summary>
    public static (string value, string reason)? Check(Placement p, float startSpot)
    {
        // A hole has its own, longer run-up rule.
        if (p.Stage != 0 || p.Kind == LevelParser.HoleKind) return null;
        var (from, to) = Span(p);
        if (to < startSpot - HalfLength || from > startSpot + HalfLength) return null;
        return ("at", "a \"" + p.Kind + "\" cannot stand in the start area (" + JsonFields.Fmt(startSpot - HalfLength) + " to "
            + JsonFields.Fmt(startSpot + HalfLength) + " of the first stage), or the runner takes it before the start tap (it reaches from "
            + JsonFields.Fmt(from) + " to " + JsonFields.Fmt(to) + ")");
    }

    /// <summary>The stretch of the stage a placement covers, with the builders' defaults.</summary>
    private static (float from, float to) Span(Placement p)
    {
        switch (p.Kind)
        {
            case "trees":
                return (p.At, p.At + (p.GetInt("count", 5) - 1) * p.GetFloat("spacing", 2.5f));
            case "bigtree":
                float half = p.GetBool("repeat", true) ? p.GetFloat("reach", 14f) / 2f : 0.6f;
                return (p.At - half, p.At + half);
            default:
                return (p.At, p.At);
        }
    }
}

using Selvor.Placements;

namespace Selvor.Content.Levels;

/// <summary>
/// Where the things that fail a run may stand. None on the end stage: once the finale starts the
/// level is won, so nothing there may fail it. A moving obstacle on the first stage keeps clear of
/// the spot where the runner waits for the start tap, or it could hit a runner nobody steers yet.
/// </summary>
internal static class HazardRoom
{
    /// <summary>Free track between the runner's start spot and a moving obstacle's reach.</summary>
    internal const float StartClearance = 1f;

    /// <summary>Kinds whose touch fails the run or costs the stack.</summary>
    private static readonly string[] Hazards = { "mud", "button", "spiral", "worm" };

    /// <summary>The placement's faults as (value, reason) pairs; <paramref name="startSpot"/> is where the runner waits on the first stage.</summary>
    public static IEnumerable<(string value, string reason)> Check(Placement p, bool endStage, float startSpot)
    {
        if (Array.IndexOf(Hazards, p.Kind) < 0) yield break;
        if (endStage)
        {
            yield return ("stage", "a \"" + p.Kind + "\" cannot stand on the end stage: the level is won there and nothing may fail it");
            yield break;
        }
        if (p.Stage != 0 || Reach(p) is not float reach) yield break;
        if (MathF.Abs(p.At - startSpot) < reach + StartClearance)
            yield return ("at", "a moving \"" + p.Kind + "\" must stand at least " + JsonFields.Fmt(reach + StartClearance)
                + " from the runner's start spot at " + JsonFields.Fmt(startSpot) + " of the first stage, or it hits the runner before the start (got " + JsonFields.Fmt(p.At) + ")");
    }

    /// <summary>How far along the track a moving obstacle's moving part reaches from its spot, with the builders' defaults.</summary>
    private static float? Reach(Placement p) => p.Kind switch
    {
        "button" => p.GetFloat("width", 2f) / 2f,
        "spiral" => p.GetFloat("radius", 2.2f),
        "worm" => p.GetFloat("length", 3f) / 2f,
        _ => null,
    };
}

using Selvor.Placements;

namespace Selvor.Content.Levels;

/// <summary>
/// Where a group of machines may stand on the track: across a straight, walked stage, with room
/// behind it for a fall back and ahead of it for the landing, clear of holes and of the runner's start.
/// </summary>
internal static class MachineRoom
{
    /// <summary>Kinds that would hit or rob a runner climbing, falling back or landing: kept out of a group's room.</summary>
    private static readonly string[] InTheWay = { "button", "spiral", "worm", "mud" };

    /// <summary>Room after the runner's start before a group on the first stage.</summary>
    internal const float FirstStageRunUp = 8f;

    /// <summary>Each fault of a group placement on its stage, as (the value it is about, the reason).</summary>
    public static IEnumerable<(string value, string reason)> Check(Placement p, PieceGeometry stage, bool endStage, IEnumerable<Placement> sameStage)
    {
        string Fmt(float v) => LevelParser.Fmt(v);
        if (endStage)
        {
            yield return ("stage", "machines cannot stand on the end stage");
            yield break;
        }
        if (stage.Turning)
        {
            yield return ("stage", "machines stand on straight stages only (stage " + p.Stage + " is a turn)");
            yield break;
        }
        float from = p.At - MachinePrefabs.RoomBehind, to = p.At + MachinePrefabs.RoomAhead;
        if (from < 0f)
            yield return ("at", "machines need " + Fmt(MachinePrefabs.RoomBehind) + " of their stage behind them for a fall back (at is " + Fmt(p.At) + ")");
        if (to > stage.Length)
            yield return ("at", "machines need " + Fmt(MachinePrefabs.RoomAhead) + " of their stage ahead of them for the landing ("
                + Fmt(p.At) + " + " + Fmt(MachinePrefabs.RoomAhead) + " > its length " + Fmt(stage.Length) + ")");
        if (p.Stage == 0 && stage.LineDistances.Length > 1 && p.At < stage.LineDistances[1] + FirstStageRunUp)
            yield return ("at", "machines on the first stage stand at least " + Fmt(stage.LineDistances[1] + FirstStageRunUp) + " along it, after the runner's start");
        foreach (var other in sameStage)
        {
            // Each pair is told once, at the nearer group.
            if (other.Kind != MachinePrefabs.GroupKind || other == p || other.At < p.At) continue;
            float gap = MachinePrefabs.RoomAhead + MachinePrefabs.RoomBehind;
            if (other.At - p.At < gap)
                yield return ("at", "machines stand at least " + Fmt(gap) + " apart, so a landing never meets the next wall (the next group is at " + Fmt(other.At) + ")");
        }
        foreach (var thing in sameStage)
        {
            if (Array.IndexOf(InTheWay, thing.Kind) >= 0 && thing.At >= from && thing.At <= to)
                yield return ("at", "machines need their room (" + Fmt(from) + " to " + Fmt(to) + ") clear: the " + thing.Kind + " at " + Fmt(thing.At) + " stands in it");
        }
        foreach (var hole in sameStage)
        {
            if (hole.Kind != LevelParser.HoleKind) continue;
            float a = hole.At, b = hole.At + LevelParser.HoleLength(hole) + LevelParser.HoleLanding;
            if (a < to && from < b)
                yield return ("at", "machines and their room (" + Fmt(from) + " to " + Fmt(to) + ") overlap the hole at " + Fmt(hole.At) + " and its landing");
        }
    }
}

using Selvor.Placements;

namespace Selvor.Content.Levels;

/// <summary>
/// How big a level may be. Within these a level builds in well under a second and plays within the
/// frame budget (far parts of it cost nothing); past them it is refused with the reason.
/// </summary>
public static class LevelLimits
{
    public const int MaxFileBytes = 512 * 1024;
    public const int MaxPieces = 200;
    public const int MaxPlacements = 2000;
    /// <summary>Placed objects: each placement counts as one, or as its <c>count</c> (a row of trees, a chest of jewels) or <c>number</c> (a hole's planks).</summary>
    public const int MaxObjects = 4000;

    internal static string TooLarge(long bytes) =>
        "the file is " + (bytes + 1023) / 1024 + " KB; a level file may be at most " + MaxFileBytes / 1024 + " KB";

    /// <summary>Adds a fault for each limit the level goes past; true when it keeps to all of them.</summary>
    internal static bool Check(string file, LevelDefinition level, List<LevelFault> faults)
    {
        int before = faults.Count;
        if (level.Pieces.Count > MaxPieces)
            faults.Add(new LevelFault(file, "pieces", "a level may have at most " + MaxPieces + " pieces; this one has " + level.Pieces.Count));
        if (level.Placements.Count > MaxPlacements)
            faults.Add(new LevelFault(file, "placements", "a level may have at most " + MaxPlacements + " placements; this one has " + level.Placements.Count));
        long objects = 0;
        foreach (var p in level.Placements) objects += Math.Max(1, Math.Max(p.GetInt("count", 1), p.GetInt("number", 1)));
        if (objects > MaxObjects)
            faults.Add(new LevelFault(file, "placements", "a level may place at most " + MaxObjects + " objects (a placement counts as its \"count\" or \"number\"); this one places " + objects));
        return faults.Count == before;
    }
}

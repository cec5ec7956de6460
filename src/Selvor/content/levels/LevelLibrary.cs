namespace Selvor.Content.Levels;

/// <summary>A level file that cannot be loaded: names the file, the place in it and the reason.</summary>
public sealed class LevelLoadException : Exception
{
    public LevelLoadException(IReadOnlyList<LevelFault> faults)
        : base(string.Join(Environment.NewLine, faults.Select(f => f.ToString())))
    {
        Faults = faults;
    }

    public IReadOnlyList<LevelFault> Faults { get; }
}

/// <summary>One thing wrong in a level file.</summary>
public sealed record LevelFault(string File, string Place, string Reason)
{
    public override string ToString() => Place.Length == 0 ? $"{File}: {Reason}" : $"{File}: {Place}: {Reason}";
}

/// <summary>Loads the level templates: the shipped ones, or the level files of a folder.</summary>
public static class LevelLibrary
{
    /// <summary>
    /// The level templates (detached nodes carrying a <see cref="GameLevel"/>) in level order:
    /// the shipped levels when <paramref name="dir"/> is null, else the *.json files of the folder
    /// sorted by file name. Throws <see cref="LevelLoadException"/> for a broken file.
    /// </summary>
    public static List<GameLevel> LoadTemplates(string? dir = null)
    {
        var faults = new List<LevelFault>();
        var levels = Load(dir, faults);
        if (faults.Count > 0) throw new LevelLoadException(faults);
        return levels;
    }

    /// <summary>Loads every level it can and collects every fault of every file.</summary>
    internal static List<GameLevel> Load(string? dir, List<LevelFault> faults)
    {
        var levels = new List<GameLevel>();
        foreach (var (file, read) in Sources(dir, faults))
        {
            string json;
            try { json = read(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                faults.Add(new LevelFault(file, "", "cannot be read: " + e.Message));
                continue;
            }
            catch (InvalidDataException e)
            {
                faults.Add(new LevelFault(file, "", e.Message));
                continue;
            }
            var level = LoadOne(file, json, faults);
            if (level != null) levels.Add(level);
        }
        return levels;
    }

    /// <summary>One level file: the template, or null with its faults added.</summary>
    internal static GameLevel? LoadOne(string file, string json, List<LevelFault> faults)
    {
        int before = faults.Count;
        if (json.Length > LevelLimits.MaxFileBytes)
        {
            faults.Add(new LevelFault(file, "", LevelLimits.TooLarge(json.Length)));
            return null;
        }
        var definition = LevelParser.Parse(file, json, faults);
        if (definition == null) return null;
        // Past the limits the level is not built at all: building it is where the time would go.
        if (!LevelLimits.Check(file, definition, faults)) return null;
        var level = LevelBuilder.Build(definition, faults);
        return faults.Count > before ? null : level;
    }

    /// <summary>The level files in level order (by file name), each with a way to read it.</summary>
    private static List<(string file, Func<string> read)> Sources(string? dir, List<LevelFault> faults)
    {
        var list = new List<(string, Func<string>)>();
        if (dir == null)
        {
            var asm = typeof(LevelLibrary).Assembly;
            foreach (var res in asm.GetManifestResourceNames()
                .Where(n => n.Replace('\\', '/').StartsWith(ResourcePrefix, StringComparison.Ordinal) && n.EndsWith(".json", StringComparison.Ordinal))
                .OrderBy(n => n, StringComparer.Ordinal))
            {
                string name = res;
                list.Add((name.Replace('\\', '/')[ResourcePrefix.Length..], () =>
                {
                    using var stream = asm.GetManifestResourceStream(name)!;
                    using var reader = new StreamReader(stream);
                    return reader.ReadToEnd();
                }));
            }
            if (list.Count == 0) faults.Add(new LevelFault("(shipped levels)", "", "no level files are built into the game"));
            return list;
        }
        if (File.Exists(dir))
        {
            faults.Add(new LevelFault(dir, "", "this is a file; give the folder that holds the level files"));
            return list;
        }
        if (!Directory.Exists(dir))
        {
            faults.Add(new LevelFault(dir, "", "the level folder does not exist"));
            return list;
        }
        foreach (var path in Directory.GetFiles(dir, "*.json").OrderBy(p => Path.GetFileName(p), StringComparer.Ordinal))
        {
            string p = path;
            list.Add((Path.GetFileName(p), () =>
            {
                // Sized before it is read: a huge file is refused without loading it.
                long bytes = new FileInfo(p).Length;
                if (bytes > LevelLimits.MaxFileBytes) throw new InvalidDataException(LevelLimits.TooLarge(bytes));
                return File.ReadAllText(p);
            }));
        }
        if (list.Count == 0) faults.Add(new LevelFault(dir, "", "the level folder holds no *.json level files"));
        return list;
    }

    private const string ResourcePrefix = "levels/";
}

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

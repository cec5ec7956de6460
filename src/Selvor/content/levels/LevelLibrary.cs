using System.Runtime.CompilerServices;
using Selvor.Placements;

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

/// <summary>
/// The levels of the shipped files or of a folder's, read and checked with the placement kinds it
/// was given. Checking parses each file and lays out its track; a level is built only when it is played.
/// </summary>
public sealed class LevelLibrary
{
    private readonly PlacementRegistry kinds;

    public LevelLibrary(PlacementRegistry kinds) => this.kinds = kinds;

    /// <summary>One line per fault in the level files of <paramref name="dir"/> (the shipped levels when null); empty when all is well.</summary>
    public IReadOnlyList<string> Check(string? dir)
    {
        var faults = new List<LevelFault>();
        CheckAll(dir, faults);
        return faults.Select(f => f.ToString()).ToList();
    }

    /// <summary>
    /// The levels to play, in level order (the shipped levels when <paramref name="dir"/> is null,
    /// else the *.json files of the folder sorted by file name), each building a fresh detached level
    /// when it is played. Each file is read and checked once per placement registry, whichever library asks (again
    /// only when a folder's files change). Throws <see cref="LevelLoadException"/> for a broken file.
    /// </summary>
    public List<LevelRecipe> LoadRecipes(string? dir = null)
    {
        var checkedLevels = Checked(dir);
        if (checkedLevels.Faults.Count > 0) throw new LevelLoadException(checkedLevels.Faults);
        var recipes = new List<LevelRecipe>(checkedLevels.Levels.Count);
        foreach (var definition in checkedLevels.Levels) recipes.Add(Recipe(definition));
        return recipes;
    }

    /// <summary>A checked level as something to play.</summary>
    internal LevelRecipe Recipe(LevelDefinition definition) => LevelRecipe.FromBuilder(definition.Name, () => Build(definition));

    /// <summary>A checked level built afresh; a fault now means the game changed under it.</summary>
    internal GameLevel Build(LevelDefinition definition)
    {
        var faults = new List<LevelFault>();
        var level = LevelBuilder.Build(definition, kinds, faults);
        if (faults.Count > 0) throw new LevelLoadException(faults);
        return level;
    }

    /// <summary>Checked level files of one source and what the folder looked like when they were read.</summary>
    private sealed record CheckedLevels(string Stamp, List<LevelDefinition> Levels, List<LevelFault> Faults);

    // Checked levels are never changed once read, so every library of the process on the same
    // kinds shares them: each world (a playtest runs hundreds, on every core) has its own library,
    // and each would otherwise read and check every file again.
    private static readonly ConditionalWeakTable<PlacementRegistry, Dictionary<string, CheckedLevels>> checkedByKinds = new();

    private CheckedLevels Checked(string? dir)
    {
        string key = dir == null ? "" : "dir:" + Path.GetFullPath(dir);
        string stamp = dir == null ? "" : FolderStamp(dir);
        var checkedBySource = checkedByKinds.GetValue(kinds, static _ => new Dictionary<string, CheckedLevels>(StringComparer.Ordinal));
        lock (checkedBySource)
        {
            if (checkedBySource.TryGetValue(key, out var known) && known.Stamp == stamp) return known;
            var faults = new List<LevelFault>();
            var fresh = new CheckedLevels(stamp, CheckAll(dir, faults), faults);
            checkedBySource[key] = fresh;
            return fresh;
        }
    }

    // Names, sizes and write times of a folder's level files: any edit, new or removed file shows in it.
    private static string FolderStamp(string dir)
    {
        if (!Directory.Exists(dir)) return File.Exists(dir) ? "file" : "missing";
        var sb = new System.Text.StringBuilder();
        try
        {
            foreach (var path in LevelFiles(dir))
            {
                var info = new FileInfo(path);
                sb.Append(info.Name).Append('|').Append(info.Length).Append('|').Append(info.LastWriteTimeUtc.Ticks).Append('\n');
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable now: never matches, so the load below reports why.
            return "unreadable " + Guid.NewGuid();
        }
        return sb.ToString();
    }

    /// <summary>Checks every level file of the source, collecting every fault of every file.</summary>
    private List<LevelDefinition> CheckAll(string? dir, List<LevelFault> faults)
    {
        var levels = new List<LevelDefinition>();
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
            if (CheckOne(file, json, faults) is LevelDefinition definition) levels.Add(definition);
        }
        return levels;
    }

    /// <summary>One level file's text: the checked level, or null with its faults added.</summary>
    internal LevelDefinition? CheckOne(string file, string json, List<LevelFault> faults)
    {
        int before = faults.Count;
        if (json.Length > LevelLimits.MaxFileBytes)
        {
            faults.Add(new LevelFault(file, "", LevelLimits.TooLarge(json.Length)));
            return null;
        }
        var definition = LevelParser.Parse(file, json, kinds, faults);
        if (definition == null || !LevelLimits.Check(file, definition, faults)) return null;
        foreach (var (index, reason) in StageRules.Check(TrackLayout.Lay(definition.Pieces, definition.Width)))
            faults.Add(new LevelFault(file, "pieces[" + index + "]", reason));
        return faults.Count > before ? null : definition;
    }

    /// <summary>The level files in level order (by file name), each with a way to read it.</summary>
    private static List<(string file, Func<string> read)> Sources(string? dir, List<LevelFault> faults)
    {
        var list = new List<(string, Func<string>)>();
        if (dir == null)
        {
            var asm = typeof(LevelLibrary).Assembly;
            foreach (var (file, res) in ShippedResources())
            {
                string name = res;
                list.Add((file, () =>
                {
                    using var stream = asm.GetManifestResourceStream(name)!;
                    using var reader = new StreamReader(stream);
                    return reader.ReadToEnd();
                }
                ));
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
        foreach (var path in LevelFiles(dir))
        {
            string p = path;
            list.Add((Path.GetFileName(p), () =>
            {
                // Only a regular file, sized before it is read: a pipe, a device or a huge file is refused without loading it.
                var bytes = SafeFiles.ReadRegular(p, LevelLimits.MaxFileBytes, LevelLimits.TooLarge);
                using var reader = new StreamReader(new MemoryStream(bytes));
                return reader.ReadToEnd();
            }
            ));
        }
        if (list.Count == 0) faults.Add(new LevelFault(dir, "", "the level folder holds no *.json level files"));
        return list;
    }

    /// <summary>
    /// The SHA-256 of each level file's bytes (the shipped levels when <paramref name="dir"/> is
    /// null), in level order: what a recording of a run was played on. A file that cannot be read
    /// is left out, so the list no longer matches.
    /// </summary>
    public static IReadOnlyList<(string File, string Sha256)> FileHashes(string? dir)
    {
        var list = new List<(string, string)>();
        if (dir == null)
        {
            var asm = typeof(LevelLibrary).Assembly;
            foreach (var (file, res) in ShippedResources())
            {
                using var stream = asm.GetManifestResourceStream(res)!;
                list.Add((file, Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(stream))));
            }
            return list;
        }
        if (!Directory.Exists(dir)) return list;
        foreach (var path in LevelFiles(dir))
        {
            try { list.Add((Path.GetFileName(path), Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(path))))); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return list;
    }

    /// <summary>The level files built into the game, by file name in level order, with their resource names.</summary>
    private static IEnumerable<(string File, string Resource)> ShippedResources() =>
        typeof(LevelLibrary).Assembly.GetManifestResourceNames()
            .Where(n => n.Replace('\\', '/').StartsWith(ResourcePrefix, StringComparison.Ordinal) && n.EndsWith(".json", StringComparison.Ordinal))
            .OrderBy(n => n, StringComparer.Ordinal)
            .Select(n => (n.Replace('\\', '/')[ResourcePrefix.Length..], n));

    /// <summary>
    /// A folder's level files by file name: its *.json files but a schema (a copy of the level
    /// schema beside them lets an editor check them while typing).
    /// </summary>
    private static IEnumerable<string> LevelFiles(string dir) =>
        Directory.GetFiles(dir, "*.json")
            .Where(p => !p.EndsWith(".schema.json", StringComparison.OrdinalIgnoreCase))
            .OrderBy(p => Path.GetFileName(p), StringComparer.Ordinal);

    private const string ResourcePrefix = "levels/";
}

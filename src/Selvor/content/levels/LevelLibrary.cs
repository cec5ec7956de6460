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
            var level = LoadOne(file, json, faults);
            if (level != null) levels.Add(level);
        }
        return levels;
    }

    /// <summary>One level file: the template, or null with its faults added.</summary>
    internal static GameLevel? LoadOne(string file, string json, List<LevelFault> faults)
    {
        int before = faults.Count;
        var definition = LevelParser.Parse(file, json, faults);
        if (definition == null) return null;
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
            list.Add((Path.GetFileName(p), () => File.ReadAllText(p)));
        }
        if (list.Count == 0) faults.Add(new LevelFault(dir, "", "the level folder holds no *.json level files"));
        return list;
    }

    private const string ResourcePrefix = "levels/";
}

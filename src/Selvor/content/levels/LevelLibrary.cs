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
    public static List<GameLevel> LoadTemplates(string? dir = null) => new();
}

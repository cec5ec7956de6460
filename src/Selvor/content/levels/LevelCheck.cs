namespace Selvor.Content.Levels;

/// <summary>Validates level files for the host's --check-levels.</summary>
public static class LevelCheck
{
    /// <summary>One line per fault in the level files of <paramref name="dir"/> (the shipped levels when null); empty when all is well.</summary>
    public static IReadOnlyList<string> Run(string? dir)
    {
        var faults = new List<LevelFault>();
        LevelLibrary.Load(dir, faults);
        return faults.Select(f => f.ToString()).ToList();
    }
}

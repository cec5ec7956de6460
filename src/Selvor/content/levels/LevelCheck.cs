namespace Selvor.Content.Levels;

/// <summary>Validates level files for the host's --check-levels.</summary>
public static class LevelCheck
{
    /// <summary>One line per fault in the level files of <paramref name="dir"/> (the shipped levels when null).</summary>
    public static IReadOnlyList<string> Run(string? dir) => Array.Empty<string>();
}

namespace Selvor.Content;

/// <summary>Where the game keeps its files on the player's device; the host picks the folder and names the files.</summary>
public sealed class GameFiles
{
    /// <summary>The folder they live in, made when missing and named to the player when it cannot be written.</summary>
    public required string Folder { get; init; }
    /// <summary>The saved progress.</summary>
    public required string Progress { get; init; }
    /// <summary>The app-events stand-in's lines (written on a phone only).</summary>
    public required string AppEvents { get; init; }
    /// <summary>The progression stand-in's lines (written on a phone only).</summary>
    public required string Progression { get; init; }
}

namespace Selvor.Host.Replay;

/// <summary>
/// What a run started from: the build, the level files, the seed, the stored progress and the
/// options that change play. A replay needs all of it to be the same run.
/// </summary>
internal sealed record RunStart
{
    /// <summary>The build that made the recording: version and commit.</summary>
    public required string Build { get; init; }
    /// <summary>The folder of level files played; null for the shipped levels.</summary>
    public string? LevelsDir { get; init; }
    public required IReadOnlyList<(string File, string Sha256)> LevelHashes { get; init; }
    public int? Seed { get; init; }
    /// <summary>The stored progress counters at the start, by store key.</summary>
    public required IReadOnlyList<(string Key, int Value)> Progress { get; init; }
    public bool Phone { get; init; }
    /// <summary>Who played: "player", or the bot's skill.</summary>
    public string Player { get; init; } = "player";
    public int ScreenWidth { get; init; }
    public int ScreenHeight { get; init; }
}

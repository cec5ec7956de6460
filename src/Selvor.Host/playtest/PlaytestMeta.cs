namespace Selvor.Host.Playtest;

/// <summary>What was played: the build, the level files, the seeds and skills, and which share of the runs.</summary>
internal sealed record PlaytestMeta
{
    public required string Build { get; init; }
    public string? LevelsDir { get; init; }
    public required IReadOnlyList<PlayedLevel> Levels { get; init; }
    public required int Seeds { get; init; }
    public required IReadOnlyList<string> Skills { get; init; }
    /// <summary>"K/N" for a share, null for the whole playtest (or shares joined).</summary>
    public string? Shard { get; init; }
}

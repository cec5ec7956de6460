namespace Selvor.Host.Playtest;

/// <summary>One level's results for one skill.</summary>
internal sealed record SkillRow
{
    public required int Level { get; init; }
    public required string Name { get; init; }
    public required string Skill { get; init; }
    public required int Seeds { get; init; }
    public required int Wins { get; init; }
    public double WinRate => Seeds == 0 ? 0 : (double)Wins / Seeds;
    /// <summary>Median play time of the runs that ended (won or failed); null when every run hung.</summary>
    public double? MedianSeconds { get; init; }
    /// <summary>Median wood at the finale of the runs that got there.</summary>
    public double? MedianWoodAtFinale { get; init; }
    /// <summary>Median reward of the won runs.</summary>
    public double? MedianReward { get; init; }
    public required IReadOnlyDictionary<string, int> Failures { get; init; }
    public required IReadOnlyList<string> Replays { get; init; }
}

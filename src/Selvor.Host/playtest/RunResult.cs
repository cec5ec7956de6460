namespace Selvor.Host.Playtest;

/// <summary>What one run did: its end, why it failed, how long it took, the wood it brought to the finale and the reward.</summary>
internal sealed record RunResult
{
    public required int Level { get; init; }
    public required string Name { get; init; }
    public required string Skill { get; init; }
    public required int Seed { get; init; }
    public required RunOutcome Outcome { get; init; }
    public FailCause Cause { get; init; }
    /// <summary>Seconds of play from the start tap to the end (frames at 1/60 s: slow motion takes a person's time too).</summary>
    public double Seconds { get; init; }
    public long Frames { get; init; }
    /// <summary>The stack's wood when the runner reached the finale; null when it never did.</summary>
    public int? WoodAtFinale { get; init; }
    /// <summary>The reward of a won level (tree and machine score).</summary>
    public int Reward { get; init; }
    /// <summary>The replay file of a failed run, in the results' replays folder.</summary>
    public string? Replay { get; init; }
}

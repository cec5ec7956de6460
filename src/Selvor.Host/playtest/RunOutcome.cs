namespace Selvor.Host.Playtest;

/// <summary>How a run ended.</summary>
internal enum RunOutcome
{
    Won = 0,
    Failed = 1,
    /// <summary>No progress for a simulated minute: the level holds the player up for good.</summary>
    Hang = 2,
}

/// <summary>
/// What happened in this run of the program, across scene loads: levels completed (won and left for
/// the next one) and failed, and the last won level's total score. Kept per world, so tests and hosts never share one.
/// </summary>
public sealed class RunRecord
{
    public int Completed { get; private set; }
    public int Failed { get; private set; }
    public int LastScore { get; private set; }
    /// <summary>Why the last failed level was lost (<see cref="FailCause.None"/> until one is).</summary>
    public FailCause LastFailCause { get; private set; }

    public static RunRecord Of(World world) => world.Services.GetOrAdd<RunRecord>();

    internal void LevelCompleted() => Completed++;
    internal void LevelFailed(FailCause cause)
    {
        Failed++;
        LastFailCause = cause;
    }
    internal void SetScore(int score) => LastScore = score;
}

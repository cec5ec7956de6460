/// <summary>
/// The level's machine score: each machine the runner gets over adds its wood limit, and the shown
/// score counts up to the total one point every 0.1 s. The level-complete tally takes the last shown value.
/// </summary>
public sealed class ScoreSystem : Behaviour
{
    internal GameManager? gameManager;
    internal UiManager? ui;
    internal int machineScore;
    internal int machineScoreTemp;

    public void Init(GameManager gameManager) => this.gameManager = gameManager;

    // Walls crossed in quick succession count up side by side.
    protected override void Awake() => ReserveSequences<UpriseMachineScore>(4);

    protected override void Start() => ui = gameManager?.UiManager;

    public void AddMachineScore(int machineScore)
    {
        this.machineScore += machineScore;
        // A running count is not stopped: every count advances the same shown value.
        RunSequence<UpriseMachineScore>();
    }

    /// <summary>The shown score goes up a point every 0.1 s until it reaches the total.</summary>
    private sealed class UpriseMachineScore : Sequence<ScoreSystem>
    {
        protected override bool Next()
        {
            var s = Owner;
            if (s.machineScoreTemp >= s.machineScore) return Done;
            s.machineScoreTemp = Math.Min(s.machineScoreTemp + 1, s.machineScore);
            s.ui?.ShowMachineScore(s.machineScoreTemp);
            return After(0.1f, 1);
        }
    }
}

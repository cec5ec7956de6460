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

    protected override void Start() => ui = gameManager?.UiManager;

    public void AddMachineScore(int machineScore)
    {
        this.machineScore += machineScore;
        // A running count is not stopped: every count advances the same shown value.
        StartSequence(UpriseMachineScore());
    }

    private IEnumerator UpriseMachineScore()
    {
        while (machineScoreTemp < machineScore)
        {
            machineScoreTemp = Math.Min(machineScoreTemp + 1, machineScore);
            ui?.ShowMachineScore(machineScoreTemp);
            yield return Wait.Seconds(0.1f);
        }
    }
}

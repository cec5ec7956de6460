/// <summary>Slows time during the epic jump and opens the accuracy meter meanwhile.</summary>
public sealed class SlowMotion : Behaviour
{
    internal float slowTimeScale = 0.15f;
    internal float delayToStartAfterJump = 0.7f;
    internal float delayToBackToNormalSpeed = 0.5f;
    internal GameManager? gameManager;
    internal Player? player;

    public void Init(Player player)
    {
        this.player = player;
        gameManager = player.GameManager;
    }

    public void StartSlowMotion() => StartSequence(SlowMo());

    private IEnumerator SlowMo()
    {
        yield return Wait.Seconds(delayToStartAfterJump);
        gameManager?.UiManager?.ShowAccuracyPanel(true);
        player?.EndBridgeSystem?.CanChooseAccuracy();
        Time.TimeScale = slowTimeScale;
        yield return Wait.Seconds(delayToBackToNormalSpeed);
        gameManager?.UiManager?.HideAccuracyPanel();
        Time.TimeScale = 1f;
    }
}

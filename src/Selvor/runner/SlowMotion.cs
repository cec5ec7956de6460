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

    protected override void Awake() => ReserveSequences<SlowMo>(1);

    public void StartSlowMotion() => RunSequence<SlowMo>();

    private sealed class SlowMo : Sequence<SlowMotion>
    {
        protected override bool Next()
        {
            var m = Owner;
            switch (Step)
            {
                // Each step returns the wait and the number of the step to run after it, so the
                // meter opens only once delayToStartAfterJump has passed.
                case 0:
                    return After(m.delayToStartAfterJump, 1);
                case 1:
                    m.gameManager?.UiManager?.ShowAccuracyPanel(true);
                    m.player?.EndBridgeSystem?.CanChooseAccuracy();
                    // The scale belongs to Time, not to this object, so the slowdown lasts until
                    // the final step resets it.
                    Time.TimeScale = m.slowTimeScale;
                    return After(m.delayToBackToNormalSpeed, 2);
                default:
                    m.gameManager?.UiManager?.HideAccuracyPanel();
                    // Restores exactly 1, not the scale that was in force before the slowdown, so
                    // another time scale set earlier is lost here.
                    Time.TimeScale = 1f;
                    return Done;
            }
        }
    }
}

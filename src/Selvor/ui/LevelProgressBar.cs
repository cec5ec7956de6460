/// <summary>What a <see cref="LevelProgressBar"/> fills and hides.</summary>
public sealed class LevelProgressBarRefs
{
    public required GameManager GameManager;
    public required Node Back;
    public required UiImage Fill;
}

/// <summary>
/// A thin bar at the top edge of the screen, clear of the track: how far along the level the runner
/// is. Shown while the run goes on, gone once the finale begins.
/// </summary>
public sealed class LevelProgressBar : Behaviour
{
    private GameManager gameManager = null!;
    private Node back = null!;
    private UiImage fill = null!;
    private TrackProgress? progress;

    internal void Bind(LevelProgressBarRefs r)
    {
        gameManager = r.GameManager;
        back = r.Back;
        fill = r.Fill;
    }

    /// <summary>The share of the track shown as done.</summary>
    internal float Shown => fill.FillAmount;

    protected override void Start()
    {
        fill.FillAmount = 0f;
        var stages = gameManager.Stages;
        if (stages != null && stages.Count > 0) progress = TrackProgress.Of(stages);
    }

    protected override void LateUpdate()
    {
        var player = gameManager.Player;
        bool running = progress != null && player != null && player.pState != PlayState.Intro && player.pState != PlayState.EndBridge;
        if (back.ActiveSelf != running) back.SetActive(running);
        if (!running) return;
        // Never back: a fall back from a wall does not undo the way the player has come.
        fill.FillAmount = MathF.Max(fill.FillAmount, progress!.Fraction(player!.activeStage, player.line, player.lineTimer));
    }
}

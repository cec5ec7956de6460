/// <summary>The controller and the upgrade buttons an <see cref="UpgradeStrip"/> slides.</summary>
public sealed class UpgradeStripRefs
{
    public required GameManager GameManager;
    public required Node[] Buttons;
}

/// <summary>
/// Keeps the upgrade buttons out of the runner's way: while a run is going they slide down off
/// the bottom edge (an axe picked up shows the axe panel again, but only its counter needs to be
/// seen); before the run, after a failure and once the level is scored they slide back.
/// </summary>
public sealed class UpgradeStrip : Behaviour
{
    private const float HiddenDrop = 460f;
    private const float SlideSpeed = 8f;
    private GameManager? gameManager;
    private UiRect[] buttons = Array.Empty<UiRect>();
    private float[] shownY = Array.Empty<float>();
    private float drop;

    /// <summary>Takes the controller and the buttons to slide (the HUD layout's designer values).</summary>
    internal void Bind(UpgradeStripRefs r)
    {
        gameManager = r.GameManager;
        buttons = r.Buttons.Select(n => n.GetComponent<UiRect>()!).ToArray();
        shownY = buttons.Select(b => b.AnchoredPosition.Y).ToArray();
    }

    /// <summary>True while the buttons should be out of the way.</summary>
    internal bool RunGoing
    {
        get
        {
            var gm = gameManager;
            if (!gm.Alive() || !gm!.GameStarted || gm.GameOver) return false;
            return gm.UiManager == null || !gm.UiManager.FinalScoreShown;
        }
    }

    protected override void LateUpdate()
    {
        float target = RunGoing ? HiddenDrop : 0f;
        drop = MathX.Lerp(drop, target, MathF.Min(1f, Time.UnscaledDeltaTime * SlideSpeed));
        if (MathF.Abs(drop - target) < 0.5f) drop = target;
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            b.AnchoredPosition = new Vector2(b.AnchoredPosition.X, shownY[i] - drop);
            var button = b.Node.GetComponent<UiButton>();
            if (button != null) button.Interactable = drop < HiddenDrop * 0.5f;
        }
    }
}

/// <summary>The two upgrades the axes buy.</summary>
public enum Upgrade
{
    Power,
    ExtraScore,
}

/// <summary>The controller, the HUD and the strip's buttons, costs and note an <see cref="UpgradeStrip"/> keeps.</summary>
public sealed class UpgradeStripRefs
{
    public required GameManager GameManager;
    public required UiManager Ui;
    /// <summary>The axe panel the buttons sit on.</summary>
    public required Node AxePanel;
    public required UiButton PowerButton, ScoreButton;
    public required UiText PowerCost, ScoreCost;
    /// <summary>Says why a press bought nothing: the box shown, the text in it.</summary>
    public required Node NoteBox;
    public required UiText Note;
}

/// <summary>
/// The upgrade buttons as the player meets them: out of the runner's way while a run is going
/// (an axe picked up shows the axe panel, but its buttons stay below the bottom edge), back on
/// the start, failure and tally screens every time. A button the axes cannot pay for looks
/// unavailable, and pressing it says why with a sound of its own; a purchase has its own sound.
/// </summary>
public sealed class UpgradeStrip : Behaviour
{
    private const float HiddenDrop = 460f;
    private const float SlideSpeed = 8f;
    private const float NoteSeconds = 1.6f;
    internal static readonly Color Unavailable = new(0.42f, 0.44f, 0.48f, 1f);
    internal static readonly Color CostShort = Color.Rgb(255, 110, 96);

    private GameManager gameManager = null!;
    private UiManager ui = null!;
    private Node axePanel = null!;
    private UiButton[] buttons = Array.Empty<UiButton>();
    private UiText[] costTexts = Array.Empty<UiText>();
    private Color[] plainColors = Array.Empty<Color>();
    private Color plainCostColor;
    private UiRect[] rects = Array.Empty<UiRect>();
    private float[] shownY = Array.Empty<float>();
    private Node noteBox = null!;
    private UiText note = null!;
    private float noteLeft;
    private float drop;

    /// <summary>Takes the strip's parts (the HUD layout's designer values).</summary>
    internal void Bind(UpgradeStripRefs r)
    {
        gameManager = r.GameManager;
        ui = r.Ui;
        axePanel = r.AxePanel;
        buttons = new[] { r.PowerButton, r.ScoreButton };
        costTexts = new[] { r.PowerCost, r.ScoreCost };
        plainColors = buttons.Select(b => b.Node.GetComponent<UiImage>()?.Color ?? Color.White).ToArray();
        plainCostColor = r.PowerCost.Color;
        rects = buttons.Select(b => b.Node.GetComponent<UiRect>()!).ToArray();
        shownY = rects.Select(b => b.AnchoredPosition.Y).ToArray();
        noteBox = r.NoteBox;
        note = r.Note;
        noteBox.SetActive(false);
    }

    /// <summary>True while the buttons should be out of the way.</summary>
    internal bool RunGoing
    {
        get
        {
            var gm = gameManager;
            if (!gm.Alive() || !gm.GameStarted || gm.GameOver) return false;
            return gm.UiManager == null || !gm.UiManager.FinalScoreShown;
        }
    }

    /// <summary>What the next level of an upgrade costs.</summary>
    internal int CostOf(Upgrade upgrade) =>
        upgrade == Upgrade.Power ? gameManager.GameSetup.GetPowerCost : gameManager.GameSetup.GetExtraScoreCost;

    internal bool CanAfford(Upgrade upgrade) => SaveSystem.GetAxe >= CostOf(upgrade);

    /// <summary>A button's action: buys when the axes suffice, otherwise says what is missing.</summary>
    public void Press(Upgrade upgrade)
    {
        int cost = CostOf(upgrade);
        if (SaveSystem.GetAxe < cost)
        {
            Sound.Play(SoundCues.UpgradeDenied);
            note.Text = "NOT ENOUGH AXES: " + UiManager.Num(cost) + " NEEDED";
            noteBox.SetActive(true);
            noteLeft = NoteSeconds;
            return;
        }
        Sound.Play(SoundCues.UpgradeBought);
        if (upgrade == Upgrade.Power) ui.PowerUp();
        else ui.RangeUp();
    }

    protected override void LateUpdate()
    {
        bool going = RunGoing;
        // A failure shows the strip whether or not an axe brought the panel back during the run.
        if (!going && gameManager.Alive() && gameManager.GameOver && !axePanel.ActiveSelf) axePanel.SetActive(true);
        float target = going ? HiddenDrop : 0f;
        drop = MathX.Lerp(drop, target, MathF.Min(1f, Time.UnscaledDeltaTime * SlideSpeed));
        if (MathF.Abs(drop - target) < 0.5f) drop = target;
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = rects[i];
            b.AnchoredPosition = new Vector2(b.AnchoredPosition.X, shownY[i] - drop);
            buttons[i].Interactable = drop < HiddenDrop * 0.5f;
            bool affordable = CanAfford((Upgrade)i);
            var image = buttons[i].Node.GetComponent<UiImage>();
            if (image != null) image.Color = affordable ? plainColors[i] : Unavailable with { A = plainColors[i].A };
            costTexts[i].Color = affordable ? plainCostColor : CostShort;
        }
        if (noteLeft > 0f)
        {
            noteLeft -= Time.UnscaledDeltaTime;
            if (noteLeft <= 0f || going) { noteLeft = 0f; noteBox.SetActive(false); }
        }
    }
}

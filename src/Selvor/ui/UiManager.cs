/// <summary>
/// Owns the game's screen: start message, level number, wood and axe counters, upgrades,
/// encouragement, the accuracy meter, the level-complete tally and the restart control.
/// Other objects never touch screen elements themselves; they call this.
/// </summary>
public sealed partial class UiManager : ListeningBehaviour
{
    public static readonly Notification OnGameStarted = new();

    // The non-null elements are wired by Bind (required in HudRefs) before the HUD enters the scene.
    private ParticleEffect? particleWind;
    private ParticleEffect? particlePlayerperfectJump;
    private Node? linePlayerPerfectJump;
    private Node axePanel = null!;
    private UiText woodsText = null!;
    private UiText levelText = null!;
    private UiText axeText = null!;
    private UiText powerAxeText = null!;
    private UiText rangeText = null!;
    private UiText rangeCostText = null!;
    private UiText powerupCostText = null!;
    private UiText finalScoreTotalText = null!;
    private UiText machineScoreText = null!;
    private UiText levelRewardText = null!;
    private UiText levelCompleteTitle = null!;
    private UiText encourageText = null!;
    private Animator? totalLevelScoreAnimator;
    private Animator? totalScoreAnimator;
    private Animator? maxPowerAnim;
    private Animator? encCourageAnim;
    private GameManager gameManager = null!;
    private Node startMessage = null!;
    private Node restartButton = null!;
    private Node levelCompletePanel = null!;
    private Node collectButton = null!;
    private Node woodTextPanel = null!;
    private Node accuracy_panel = null!;
    private UiRect accuracy_indicator = null!;
    private float accuracyHideDelay = 5f;
    private bool accuracyChoosed;
    private Camera? cam;
    private Vector2 woodTextStartPos;
    private WoodShake? woodShake;
    private float woodTextSize;
    private int totalScore;
    private int machineScore;
    private int rewardScore;
    private bool perfectAccuracy;
    private bool rewardCredited;
    private string[] message = Array.Empty<string>();
    private UiText machineScoreBText = null!;
    private UiText finalScoreTotalBText = null!;
    private Node? uiScorePos;

    private GameSetup Setup => gameManager.GameSetup;

    protected override void Awake()
    {
        // Planks come faster than a shake lasts: a newer one cancels the older, which ends at its next turn.
        ReserveSequences<WoodShake>(4);
        ReserveSequences<AccuracySwing>(1);
        ReserveSequences<UpdateScore>(1);
        ReserveSequences<Tally>(1);
        ReserveSequences<RewardToAxes>(1);
        // The wind still fades when a perfect jump's burst starts.
        ParticleEffect.ReserveTogether(new[] { particleWind, particlePlayerperfectJump });
    }

    protected override void Start()
    {
        collectButton.SetActive(false);
        woodTextStartPos = RectOf(woodsText).AnchoredPosition;
        levelCompletePanel.SetActive(false);
        accuracy_panel.SetActive(false);
        startMessage.SetActive(true);
        restartButton.SetActive(false);
        woodsText.Text = "";
        woodTextSize = woodsText.FontSize;
        woodTextPanel.SetActive(false);
        cam = Camera.Main;
        axeText.Text = Num(SaveSystem.GetAxe);
        rangeCostText.Text = Num(Setup.GetExtraScoreCost);
        rangeText.Text = Num(SaveSystem.GetExtraScore);
        powerupCostText.Text = Num(Setup.GetPowerCost);
        powerAxeText.Text = Num(SaveSystem.GetPower);
        axePanel.SetActive(true);
        finalScoreTotalText.Text = "";
        machineScoreText.Text = "";
        ShowLevel();
        LevelCompleteText(SaveSystem.GetLevel + 1);
        Sound.Music(SoundCues.MusicMenu);
    }

    // Encouragement is heard while the HUD is on, also after it was switched off and on again.
    protected override ListenFrom ListensFrom => ListenFrom.Enable;
    protected override void Subscribe() => MachineSystem.ShowEncourage.Subscribe(ShowEncourageMessage);
    protected override void Unsubscribe() => MachineSystem.ShowEncourage.Unsubscribe(ShowEncourageMessage);

    public void ShowLevel() => levelText.Text = "LEVEL " + Num(SaveSystem.GetLevel + 1);

    /// <summary>The start control's action.</summary>
    public void StartGame()
    {
        startMessage.SetActive(false);
        gameManager.StartGame();
        Sound.Music(SoundCues.MusicRun);
        OnGameStarted.Raise();
        axePanel.SetActive(false);
        particleWind?.Play();
    }

    public void ShowJumpLine() => linePlayerPerfectJump?.SetActive(true);

    public void HidePlayerEffects()
    {
        particlePlayerperfectJump?.Stop();
        linePlayerPerfectJump?.SetActive(false);
    }

    public void ShowEncourageMessage()
    {
        if (message.Length == 0)
        {
            Log.Write("UiManager: no encouragement messages are set; nothing is shown");
            return;
        }
        encourageText.Text = message[Rand.Range(0, message.Length)];
        encCourageAnim?.SetTrigger(AnimatorParams.Show);
    }

    public void ShowScore(int amount)
    {
        woodTextPanel.SetActive(amount > 0);
        woodsText.Text = Num(amount);
        if (woodShake != null)
        {
            woodShake.Cancel();
            // Planks laid faster than a shake lasts would otherwise stack its lift, walking the number up out of its box.
            RectOf(woodsText).AnchoredPosition = woodTextStartPos;
            woodsText.FontSize = woodTextSize;
        }
        // Every laid plank shakes the number. The last shake is kept only to cancel it: no one but this
        // takes a shake, so an ended one it still names is either spare or the very one taken next.
        woodShake = NewSequence<WoodShake>();
        if (!RunSequence(woodShake)) woodShake = null;
    }

    /// <summary>The wood number's pop: a lift and swell, a dip and shrink, then back in its box.</summary>
    private sealed class WoodShake : Sequence<UiManager>
    {
        private bool cancelled;

        /// <summary>A newer shake took over: this one ends at its next turn without touching the number.</summary>
        public void Cancel() => cancelled = true;

        protected override bool Next()
        {
            if (Step == 0) cancelled = false;
            if (cancelled) return Done;
            var ui = Owner;
            var text = ui.woodsText;
            var rect = RectOf(text);
            switch (Step)
            {
                case 0:
                    text.FontSize = ui.woodTextSize + 10f;
                    rect.MoveUp(5f);
                    return After(0.05f, 1);
                case 1:
                    rect.MoveUp(-5f);
                    text.FontSize = ui.woodTextSize - 20f;
                    return After(0.05f, 2);
                default:
                    rect.AnchoredPosition = ui.woodTextStartPos;
                    text.FontSize = ui.woodTextSize;
                    return Done;
            }
        }
    }

    public void AddAxe()
    {
        if (!axePanel.ActiveSelf) axePanel.SetActive(true);
        SaveSystem.AddAxe();
        axeText.Text = Num(SaveSystem.GetAxe);
    }

    /// <summary>A whole number as the screen shows it; the small ones counted up every run are made once.</summary>
    internal static string Num(int value)
    {
        if ((uint)value >= (uint)numbers.Length) return value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return numbers[value];
    }

    // Made up front and never changed, so worlds on many threads read them freely.
    private static readonly string[] numbers =
        Enumerable.Range(0, 4096).Select(v => v.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    // The tally counts these up and down every frame: each value it can show is made once, after the numbers above.
    private const string RewardPrefix = "REWARD: ";
    private static readonly string[] rewards = numbers.Select(n => RewardPrefix + n).ToArray();
    private static readonly string[] plusNumbers = numbers.Select(n => "+" + n).ToArray();

    /// <summary>The tally's reward line for <paramref name="value"/>.</summary>
    internal static string Reward(int value) => (uint)value < (uint)rewards.Length ? rewards[value] : RewardPrefix + Num(value);

    /// <summary>A score as the tally adds it, with its plus sign.</summary>
    internal static string Plus(int value) => (uint)value < (uint)plusNumbers.Length ? plusNumbers[value] : "+" + Num(value);

    // The tally's title, made when the level starts for the level played; another level's is made when asked.
    private int titleLevel = -1;
    private string title = "";

    internal string LevelCompleteText(int level)
    {
        if (level != titleLevel)
        {
            title = "LEVEL " + Num(level) + " COMPLETE";
            titleLevel = level;
        }
        return title;
    }

    private static UiRect RectOf(UiText text) => text.Node.GetComponent<UiRect>()!;

    // Read by tests and the bot.
    internal Node StartMessage => startMessage;
    internal Node RestartButton => restartButton;
    internal Node CollectButton => collectButton;
    internal Node LevelCompletePanel => levelCompletePanel;
    internal Node AxePanel => axePanel;
    internal Node AccuracyPanel => accuracy_panel;
    internal UiText LevelText => levelText;
    internal UiText WoodsText => woodsText;
    internal UiText AxeText => axeText;
    internal Node WoodTextPanel => woodTextPanel;
    internal UiText LevelRewardText => levelRewardText;
    internal UiText FinalScoreTotalText => finalScoreTotalText;
    internal UiText FinalScoreTotalBText => finalScoreTotalBText;
    internal UiText MachineScoreText => machineScoreText;
    internal UiText MachineScoreBText => machineScoreBText;
    internal UiText LevelCompleteTitle => levelCompleteTitle;
    internal UiText EncourageText => encourageText;
    internal UiText PowerAxeText => powerAxeText;
    internal UiText PowerupCostText => powerupCostText;
    internal UiText RangeText => rangeText;
    internal UiText RangeCostText => rangeCostText;
    internal UiRect AccuracyIndicator => accuracy_indicator;
    internal Node? ScorePosition => uiScorePos;
    internal int RewardScore => rewardScore;
    internal int TotalScore => totalScore;
}

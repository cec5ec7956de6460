/// <summary>What a <see cref="LevelIntro"/> writes into and shows.</summary>
public sealed class LevelIntroRefs
{
    public required GameManager GameManager;
    public required UiText NameText;
    public required Node CampaignDone;
}

/// <summary>
/// At the level's start: its name under its number, kept for the first seconds of the run; and, the
/// first time the player reaches a level past the campaign's last, a word that the campaign is
/// complete, until the run starts.
/// </summary>
public sealed class LevelIntro : Behaviour
{
    private GameManager gameManager = null!;
    private UiText nameText = null!;
    private Node campaignDone = null!;
    // How long the name stays once the run has started.
    private const float NameSeconds = 3f;
    private float runSeconds;

    internal void Bind(LevelIntroRefs r)
    {
        gameManager = r.GameManager;
        nameText = r.NameText;
        campaignDone = r.CampaignDone;
    }

    /// <summary>True when this load shows that the campaign is complete.</summary>
    internal bool ShowsCampaignDone { get; private set; }

    protected override void Start()
    {
        // The controller assembled the level in its own start step, which runs first.
        var creator = gameManager.LevelCreator;
        nameText.Text = creator != null ? creator.PlayedName : "";
        ShowsCampaignDone = creator != null && creator.PastTheList && FirstTimes.Take(SaveSystem.campaignDoneKey);
        campaignDone.SetActive(ShowsCampaignDone);
    }

    protected override void Update()
    {
        if (!gameManager.GameStarted || !nameText.Node.ActiveSelf) return;
        if (campaignDone.ActiveSelf) campaignDone.SetActive(false);
        runSeconds += Time.UnscaledDeltaTime;
        if (runSeconds >= NameSeconds) nameText.Node.SetActive(false);
    }
}

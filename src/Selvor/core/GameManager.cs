using System.Globalization;
using Vintrak.Managers;

/// <summary>The parts of the gameplay scene the <see cref="GameManager"/> drives.</summary>
public sealed class GameManagerRefs
{
    public required GameSetup GameSetup;
    public required UiManager UiManager;
    public required FillUiSystem FillUiSystem;
    public required Player Player;
    public required CameraFollow CameraFollow;
    public required LevelCreator LevelCreator;
    public required ScoreSystem ScoreSystem;
}

/// <summary>
/// The controller of one play of the gameplay scene: has the level assembled, starts the run, and
/// ends it by failing, advancing or restarting. A level never resets in place: every retry and
/// every advance reloads the scene, so only the stored progress carries over.
/// </summary>
public sealed class GameManager : Behaviour
{
    // Wired by Bind; a scene that lacks one is reported by the start step and never starts.
    internal GameSetup gameSetup = null!;
    internal UiManager uiManager = null!;
    internal FillUiSystem fillUiSystem = null!;
    internal Player playerScript = null!;
    internal CameraFollow cameraScript = null!;
    internal LevelCreator levelCreator = null!;
    internal ScoreSystem scoreSystem = null!;
    internal float finalAccuracy;
    internal bool gameOver;
    internal bool gameStarted;
    internal bool canGoNextLevel;
    // Handed over by the level assembly in the start step, before anything reads it.
    internal LevelSetup levelSetup = null!;
    internal Node? bigScoreTextTrans;
    // Set when the won level's advance has been stored: a second press must not advance again.
    private bool levelLeft;

    public FillUiSystem FillUiSystem => fillUiSystem;
    public LevelCreator LevelCreator => levelCreator;
    public ScoreSystem ScoreSystem => scoreSystem;
    public UiManager UiManager => uiManager;
    public GameSetup GameSetup => gameSetup;
    public LevelSetup LevelSetup => levelSetup;
    public Player Player => playerScript;
    public List<Stage> Stages => levelCreator.Stages;
    public bool GameOver => gameOver;
    public bool GameStarted => gameStarted;
    public float StageAbsoluteDirection => playerScript != null ? playerScript.StageAbsoluteDirection : 0f;

    /// <summary>Takes the scene's parts (the gameplay scene builder's designer values).</summary>
    internal void Bind(GameManagerRefs r)
    {
        gameSetup = r.GameSetup;
        uiManager = r.UiManager;
        fillUiSystem = r.FillUiSystem;
        playerScript = r.Player;
        cameraScript = r.CameraFollow;
        levelCreator = r.LevelCreator;
        scoreSystem = r.ScoreSystem;
    }

    protected override void Start()
    {
        // Each step relies on the one before: the runner takes the stages the assembly filled.
        if (!HasSceneReferences()) return;
        try
        {
            levelCreator.CreateGameLevel(this);
        }
        catch (LevelAssemblyException)
        {
            // Already logged with the reason; a broken level never starts.
            return;
        }
        playerScript.Init();
        cameraScript.Init(this);
        scoreSystem.Init(this);
    }

    private bool HasSceneReferences()
    {
        var missing = new List<string>();
        if (gameSetup == null) missing.Add("gameSetup");
        if (uiManager == null) missing.Add("uiManager");
        if (fillUiSystem == null) missing.Add("fillUiSystem");
        if (playerScript == null) missing.Add("playerScript");
        if (cameraScript == null) missing.Add("cameraScript");
        if (levelCreator == null) missing.Add("levelCreator");
        if (scoreSystem == null) missing.Add("scoreSystem");
        if (missing.Count == 0) return true;
        Log.Write("GameManager: the scene lacks " + string.Join(", ", missing) + "; the level is not started");
        return false;
    }

    public void StartGame()
    {
        gameStarted = true;
        playerScript.StartGame();
        if (Platform.IsPhone) AnalyticsManager.instance?.SendLevelStartEvent(SaveSystem.GetLevel);
    }

    /// <summary>
    /// Fails the level once per scene: the restart control is shown and the failure reported. A
    /// won level is never failed after (mud or a hazard during the tally): a run ends one way, once.
    /// </summary>
    public void SetGameOver()
    {
        if (gameOver || canGoNextLevel) return;
        gameOver = true;
        RunRecord.Of(World.Current).LevelFailed(playerScript != null ? playerScript.FailCause : FailCause.None);
        Sound.Play(SoundCues.LevelFailed);
        Sound.StopMusic();
        uiManager?.ShowRestartButton(false);
        if (Platform.IsPhone) AnalyticsManager.instance?.SendLevelFailedEvent(SaveSystem.GetLevel);
    }

    /// <summary>Marks the level won, unless it already failed; true when it is won.</summary>
    public bool CanGoNextLevel()
    {
        if (!gameOver) canGoNextLevel = true;
        return canGoNextLevel;
    }

    /// <summary>
    /// After a win: advance the stored level and run the reward tally (which reloads); otherwise a
    /// plain retry. The advance happens once per scene, however often the control is pressed.
    /// </summary>
    public void NextLevel()
    {
        if (canGoNextLevel)
        {
            if (levelLeft) return;
            levelLeft = true;
            // The reward goes into the store with the level advance, in the same frame's save.
            SaveSystem.NextLevel();
            uiManager.CreditReward();
            // Counted once the progress is stored, so the run's count and the stored level agree.
            RunRecord.Of(World.Current).LevelCompleted();
            Log.Write("To Level " + (SaveSystem.GetLevel + 1).ToString(CultureInfo.InvariantCulture));
            uiManager.FinalUpdate();
        }
        else
        {
            Scenes.Load(Scenes.ActiveName);
        }
    }

    public void RestartLevel() => Scenes.Load(Scenes.ActiveName);

    /// <summary>Scores the level when the epic jump lands; returns the share of the big tree that is cut.</summary>
    public float GetFinalScore()
    {
        float ratio = GameSetup.ScoreRatio(fillUiSystem.Amount_0_1, finalAccuracy);
        int floors = gameSetup.BigTreeFloors;
        float product = ratio * floors;
        int passed = MathX.FloorToInt(product);
        int treeScore = passed * gameSetup.EachTreeFloorScore;
        int bonus = ratio == 1f ? gameSetup.LastFloorExtraScore : 0;
        int total = treeScore + bonus;
        uiManager.ShowScoreOnFinalScene(total, bigScoreTextTrans);
        RunRecord.Of(World.Current).SetScore(total);
        var inv = CultureInfo.InvariantCulture;
        Log.Write("Score: " + ratio.ToString(inv) + "  floors: " + floors.ToString(inv) + "  floor passed: " + passed.ToString(inv)
            + "  big tree score: " + treeScore.ToString(inv) + "  additional Score: " + bonus.ToString(inv)
            + "  final Score: " + total.ToString(inv));
        if (Platform.IsPhone) AnalyticsManager.instance?.SendLevelCompleteEvent(SaveSystem.GetLevel);
        return ratio;
    }

    public void SetLevelSetup(LevelSetup levelSetup) => this.levelSetup = levelSetup;
    public void SetAccuracy(float accuracy) => finalAccuracy = accuracy;
    public void SetBigScoreTextTrans(Node node) => bigScoreTextTrans = node;
    public void SetCameraSetting(CameraSetting setting) => playerScript.SetCameraSetting(setting);
    public void ChangeScore(int amount) => uiManager?.ShowScore(amount);
    public void AddAxe() => uiManager?.AddAxe();
}

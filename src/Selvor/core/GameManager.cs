/// <summary>
/// The controller of one play of the gameplay scene: has the level assembled, starts the run, and
/// ends it by failing, advancing or restarting. A level never resets in place: every retry and
/// every advance reloads the scene.
/// </summary>
public sealed class GameManager : Behaviour
{
    private GameSetup gameSetup;
    private Player playerScript;
    private CameraFollow cameraScript;
    private ScoreSystem scoreSystem;
    private float finalAccuracy;
    private bool gameOver;
    private bool gameStarted;
    private bool canGoNextLevel;
    private Node bigScoreTextTrans;

    public GameSetup GameSetup => gameSetup;
    public ScoreSystem ScoreSystem => scoreSystem;
    public Player Player => playerScript;
    public bool GameOver => gameOver;
    public bool GameStarted => gameStarted;
    public float StageAbsoluteDirection => playerScript != null ? playerScript.StageAbsoluteDirection : 0f;

    public void StartGame() { }
    public void SetGameOver() { }
    public void CanGoNextLevel() => canGoNextLevel = true;
    public void NextLevel() { }
    public void RestartLevel() => Scenes.Load(Scenes.ActiveName);
    public float GetFinalScore() => 0f;
    public void SetAccuracy(float accuracy) => finalAccuracy = accuracy;
    public void SetBigScoreTextTrans(Node node) => bigScoreTextTrans = node;
    public void SetCameraSetting(CameraSetting setting) => playerScript?.SetCameraSetting(setting);
    public void ChangeScore(int amount) { }
    public void AddAxe() { }
}

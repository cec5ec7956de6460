/// <summary>
/// The runner: the one figure the player steers along the track. This half holds the state
/// machine; the movement along the track lives in PlayerSteering.cs.
/// </summary>
public sealed partial class Player : Behaviour
{
    private PlayState pState = PlayState.Intro;
    private GameManager gameManager;
    private Animator animator;
    private Node playerMover;
    private CameraSetting cameraSetting = new();
    private float playerSteer = 0.5f;
    private float stageDirectionAbsolute;

    public PlayState State => pState;
    public float StageAbsoluteDirection => stageDirectionAbsolute;
    public Animator GetAnimator => animator;
    public GameManager GameManager => gameManager;
    public Node PlayerMover => playerMover;
    public float PlayerSteer => playerSteer;

    public void Init() { }
    public void StartGame() { }
    public void GameOver() { }
    public void CollideWithObstacle() { }
    public void MudDrop() { }
    public void FallInTheHole() { }
    public void FallInWater() { }
    public void FallOnGround() { }
    public void Jump() { }
    public void HoleEnd() { }
    public void CollectAxe(Node iron) { }
    public void UseWood() { }
    public void CanUseWood() { }
    public void PlayStep() { }
    public void SetState(PlayState state) => pState = state;
    public void SetCameraSetting(CameraSetting setting) => cameraSetting = setting;
    public void DoTime() { }
    public void LineNextCalculate(bool debugLog) { }
    public void MovePlayerMover() { }
    public void PrepaireCamera(Quaternion lookatRotationLine) { }
}

/// <summary>
/// The finale driver on the runner: glide to the jump spot, final bridge, epic jump, slicing.
/// For now it keeps the hand-over values and the phase; the phases come with the finale.
/// </summary>
public sealed class EndBridgeSystem : Behaviour
{
    /// <summary>Tells the camera rig which node to follow from now on.</summary>
    public static readonly Notification<Node> OnSlicingState = new();

    internal Node playerTrans;
    internal Vector3 playerPoseBeforeJumpSpot;
    internal Vector3 jumpSpot;
    internal Player player;
    internal GameManager gameManager;
    internal Animator animator;
    internal EndState endState = EndState.GoCenter;
    internal bool canChooseAccuracy;

    public bool CreatingBridge => endState == EndState.CreateBridge;

    public void Init(Player player)
    {
        this.player = player;
        gameManager = player.GameManager;
        playerTrans = player.Node;
        animator = player.GetAnimator;
    }

    public void SetPlayerPoseBeforeJumpSpot(Vector3 pos) => playerPoseBeforeJumpSpot = pos;
    public void SetJumpSpot(Vector3 pos) => jumpSpot = pos;

    public void EndBridge() { }

    public void ToEpicJump() => endState = EndState.EpicJump;

    public void CanChooseAccuracy() => canChooseAccuracy = true;
}

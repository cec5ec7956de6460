/// <summary>The finale driver on the runner: glide to the jump spot, final bridge, epic jump, slicing.</summary>
public sealed class EndBridgeSystem : Behaviour
{
    /// <summary>Tells the camera rig which node to follow from now on.</summary>
    public static readonly Notification<Node> OnSlicingState = new();

    private EndState endState = EndState.GoCenter;
    private bool canChooseAccuracy;

    public bool CreatingBridge => endState == EndState.CreateBridge;
    public void Init(Player player) { }
    public void SetPlayerPoseBeforeJumpSpot(Vector3 pos) { }
    public void SetJumpSpot(Vector3 pos) { }
    public void EndBridge() { }
    public void ToEpicJump() => endState = EndState.EpicJump;
    public void CanChooseAccuracy() => canChooseAccuracy = true;
}

/// <summary>
/// The finale driver on the runner, one step a frame: glide to the jump spot, climb while the final
/// bridge is laid from the stack, the epic jump onto the big tree (the accuracy meter swings
/// meanwhile), the ride down while the tree is sliced, then the result on the ground or on the tree.
/// </summary>
public sealed class EndBridgeSystem : Behaviour
{
    /// <summary>Tells the camera rig which node to follow from now on.</summary>
    public static readonly Notification<Node> OnSlicingState = new();

    /// <summary>Height of one big-tree floor the jump aims over.</summary>
    private const float FloorHeight = 4f;
    /// <summary>Below this height the runner has reached the ground of the tree.</summary>
    internal const float GroundHeight = 2.3f;

    internal Node playerTrans = null!;
    internal float endBridgeTimer;
    internal float epicJumpTimer;
    internal float finalBridgeSpeed = 2f;
    internal Curve epicJumpHeight = Curve.Arc(6f);
    internal Vector3 playerPoseBeforeJumpSpot;
    internal Vector3 jumpSpot;
    internal Vector3 epicJumpStartPos;
    internal Player? player;
    internal GameManager? gameManager;
    internal Animator? animator;
    internal BridgeSystem? bridgeSystem;
    internal AccessorySystem? accessorySystem;
    internal EndState endState = EndState.GoCenter;
    internal bool canChooseAccuracy;

    public bool CreatingBridge => endState == EndState.CreateBridge;

    public void Init(Player player)
    {
        this.player = player;
        gameManager = player.GameManager;
        playerTrans = player.Node;
        animator = player.GetAnimator;
        bridgeSystem = player.BridgeSystem;
        accessorySystem = player.AccessorySystem;
    }

    public void SetPlayerPoseBeforeJumpSpot(Vector3 pos) => playerPoseBeforeJumpSpot = pos;
    public void SetJumpSpot(Vector3 pos) => jumpSpot = pos;

    /// <summary>One step of the finale; the runner calls it every frame while it is in its end-bridge state.</summary>
    public void EndBridge()
    {
        if (playerTrans == null) return;
        switch (endState)
        {
            case EndState.GoCenter: MoveToJumpSpot(); break;
            case EndState.CreateBridge: CreateBridge(); break;
            case EndState.EpicJump: EpicJump(); break;
            case EndState.Slice: Slice(); break;
            case EndState.Result: Result(); break;
        }
    }

    private Stage? CurrentStage => player != null ? player.CurrentStage : null;

    private TreeSliceManager? Tree => CurrentStage?.TreeSliceManager;

    private void MoveToJumpSpot()
    {
        // Always one second, whatever the distance, ending exactly on the spot.
        endBridgeTimer += Time.DeltaTime;
        float t = MathX.Clamp01(endBridgeTimer);
        playerTrans.Position = Vector3.Lerp(playerPoseBeforeJumpSpot, jumpSpot, t);
        var stage = CurrentStage;
        var end = MathX.Yaw(stage != null ? stage.EndDirection : playerTrans.EulerAngles.Y);
        playerTrans.Rotation = MathX.Slerp(playerTrans.Rotation, end, endBridgeTimer);
        player?.PrepaireCamera(end);
        if (endBridgeTimer >= 1f)
        {
            endState = EndState.CreateBridge;
            animator?.SetTrigger(AnimatorParams.Architect);
            animator?.SetBool(AnimatorParams.Build, true);
            accessorySystem?.HideAll();
        }
    }

    private void CreateBridge()
    {
        // Kept on every frame: the plank layer builds until the stack or the gauge runs dry.
        bridgeSystem?.FinalBridge();
        float step = finalBridgeSpeed * Time.DeltaTime;
        // Up, then forward, both in the runner's own frame: a 45° climb over the planks.
        playerTrans.Translate(new Vector3(0f, step, 0f), Space.Self);
        playerTrans.Translate(new Vector3(0f, 0f, step), Space.Self);
        epicJumpStartPos = playerTrans.Position;
    }

    private void EpicJump()
    {
        gameManager?.UiManager?.ShowJumpLine();
        epicJumpTimer += Time.DeltaTime * 0.5f;
        var stage = CurrentStage;
        int floors = gameManager?.GameSetup != null ? gameManager.GameSetup.BigTreeFloors : 0;
        var target = (stage != null ? stage.EndPotision : epicJumpStartPos) + Vector3.UnitY * (FloorHeight * floors);
        float s = MathX.Clamp01(epicJumpTimer);
        float h = epicJumpHeight.Evaluate(epicJumpTimer);
        playerTrans.Position = epicJumpStartPos + s * (target - epicJumpStartPos) + new Vector3(0f, h, 0f);
        if (epicJumpTimer >= 1f) Land();
        // Still taken in the landing frame; the score was already worked out above.
        TakeAccuracyTap();
    }

    private void Land()
    {
        float fraction = gameManager != null ? gameManager.GetFinalScore() : 0f;
        var tree = Tree;
        tree?.Slice(fraction);
        endState = EndState.Slice;
        if (tree != null) OnSlicingState.Raise(tree.CameraHelper);
        accessorySystem?.HideAll();
    }

    private void TakeAccuracyTap()
    {
        if (!canChooseAccuracy || !Pointer.Down) return;
        var ui = gameManager?.UiManager;
        if (ui == null || ui.AccurracyChoosed) return;
        float a = ui.GetAccuracy();
        Time.TimeScale = 1f;
        gameManager!.SetAccuracy(a);
    }

    private void Slice()
    {
        var tree = Tree;
        if (tree == null) return;
        playerTrans.Position = tree.PlayerPivot;
        string trigger;
        if (playerTrans.Position.Y < GroundHeight)
        {
            OnSlicingState.Raise(tree.SuccessCameraTrans);
            tree.ShowCelebration();
            trigger = AnimatorParams.Celebrate;
        }
        else if (tree.EndSlice)
        {
            trigger = AnimatorParams.Hanging;
        }
        else
        {
            return;
        }
        endState = EndState.Result;
        gameManager?.UiManager?.ShowRestartButton(true);
        animator?.SetTrigger(trigger);
    }

    private void Result()
    {
        var p = playerTrans.Position;
        // A runner left hanging on the tree stays where it is.
        if (p.Y >= GroundHeight) return;
        float y = p.Y + (0f - p.Y) * MathF.Min(1f, Time.DeltaTime * 10f);
        playerTrans.Position = new Vector3(p.X, y, p.Z);
    }

    public void ToEpicJump()
    {
        endState = EndState.EpicJump;
        gameManager?.FillUiSystem?.Hide();
        player?.ItemCollector?.DropAllItems();
    }

    public void CanChooseAccuracy() => canChooseAccuracy = true;
}

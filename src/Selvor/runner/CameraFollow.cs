/// <summary>The camera rig's target pairs and camera node, as the rig's builder made them.</summary>
public sealed class CameraFollowRefs
{
    public required Node MoveTarget, MoveTargetL, MoveTargetR;
    public required Node LookatTarget, LookatL, LookatR;
    public required Node CameraTrans;
}

/// <summary>
/// The camera rig: eases toward the target pair that fits the runner's stage (normal, or the side
/// pairs for stages at exactly ±90 degrees), and in the finale flies the camera to the tree's target.
/// </summary>
public sealed class CameraFollow : ListeningBehaviour
{
    public enum State { FollowPlayer = 0, Slice = 1 }

    internal State state = State.FollowPlayer;
    internal GameManager? gameManager;
    internal Node? moveTarget;
    internal Node? moveTargetL;
    internal Node? moveTargetR;
    internal Node? cameraTrans;
    internal Node? lookatTarget;
    internal Node? lookatL;
    internal Node? lookatR;
    internal CameraSetting setting = new();
    // Made in the start step, before the first frame step reads it.
    internal Node lookAtTrans = null!;
    internal Node? cameraHelper;
    internal Vector3 targetPoint;
    internal Vector3 targetLerper;
    internal float stageDir;
    internal Vector3 kookatTarget;
    internal Vector3 kookatLerper;


    /// <summary>Takes the rig's targets and camera (the camera rig builder's designer values).</summary>
    internal void Bind(CameraFollowRefs r)
    {
        moveTarget = r.MoveTarget;
        moveTargetL = r.MoveTargetL;
        moveTargetR = r.MoveTargetR;
        lookatTarget = r.LookatTarget;
        lookatL = r.LookatL;
        lookatR = r.LookatR;
        cameraTrans = r.CameraTrans;
    }

    /// <summary>Keeps the controller and hands the rig's tuning to the runner.</summary>
    public void Init(GameManager gameManager)
    {
        this.gameManager = gameManager;
        if (gameManager.Player != null) gameManager.Player.cameraSetting = setting;
    }

    protected override void Start()
    {
        lookAtTrans = Objects.NewNode("lookAtTrans");
        if (moveTarget != null) targetLerper = targetPoint = moveTarget.Position;
        if (lookatTarget != null) kookatTarget = kookatLerper = lookatTarget.Position;
    }

    protected override ListenFrom ListensFrom => ListenFrom.Enable;
    protected override void Subscribe() => EndBridgeSystem.OnSlicingState.Subscribe(OnSlicingState);
    protected override void Unsubscribe() => EndBridgeSystem.OnSlicingState.Unsubscribe(OnSlicingState);

    protected override void Update()
    {
        if (gameManager == null || gameManager.GameOver || !gameManager.GameStarted) return;
        if (state == State.Slice)
        {
            Slice();
            return;
        }
        stageDir = gameManager.StageAbsoluteDirection;
        Move();
        Rotation();
    }

    internal Node? MoveTargetFor(float dir) => dir == 90f ? moveTargetR : dir == -90f ? moveTargetL : moveTarget;
    internal Node? LookTargetFor(float dir) => dir == 90f ? lookatR : dir == -90f ? lookatL : lookatTarget;

    private void Move()
    {
        float dt = Time.DeltaTime;
        var target = MoveTargetFor(stageDir);
        if (target != null) targetPoint = target.Position;
        targetLerper += (targetPoint - targetLerper) * MathF.Min(1f, dt * setting.LookatSpeed);
        Node.Position += (targetLerper - Node.Position) * MathF.Min(1f, dt * setting.MoveSpeed);
    }

    private void Rotation()
    {
        float dt = Time.DeltaTime;
        var look = LookTargetFor(stageDir);
        if (look != null) kookatTarget = look.Position;
        kookatLerper += (kookatTarget - kookatLerper) * MathF.Min(1f, dt * setting.LookatSpeed);
        lookAtTrans.Position = Node.Position;
        lookAtTrans.LookAt(kookatLerper);
        targetLerper += (targetPoint - targetLerper) * MathF.Min(1f, dt * setting.LookatSpeed);
        Node.Rotation = MathX.Slerp(Node.Rotation, lookAtTrans.Rotation, dt * setting.LookatSpeed);
    }

    private void Slice()
    {
        if (cameraTrans == null || cameraHelper == null) return;
        float k = MathF.Min(1f, Time.DeltaTime * 10f);
        cameraTrans.Position += (cameraHelper.Position - cameraTrans.Position) * k;
        cameraTrans.Rotation = MathX.Slerp(cameraTrans.Rotation, cameraHelper.Rotation, Time.DeltaTime * 10f);
    }

    private void OnSlicingState(Node cameraHelper)
    {
        this.cameraHelper = cameraHelper;
        state = State.Slice;
    }
}

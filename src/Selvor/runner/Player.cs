/// <summary>
/// The runner: the one figure the player steers along the track. This half holds the state
/// machine and the operations by which the rest of the game moves it from state to state; the
/// movement along the track lives in PlayerSteering.cs.
/// </summary>
public sealed partial class Player : ListeningBehaviour
{
    internal PlayState pState = PlayState.Intro;
    // The non-null helpers are wired by Bind before the runner enters the scene; the nullable ones a
    // bare runner may lack. The collider and the look-at node are made by Init, before the run.
    internal GameManager gameManager = null!;
    internal AvatarScaler? avatarScaler;
    internal MachineStates machineStates = null!;
    internal EndBridgeSystem endBridgeSystem = null!;
    internal ParticleEffect? splash;
    internal ItemCollector itemCollector = null!;
    internal BagSystem? bagSystem;
    internal BridgeSystem bridgeSystem = null!;
    internal AnimationStates? animationStates;
    internal ObstacleSystem obstacleSystem = null!;
    internal AccessorySystem accessorySystem = null!;
    internal SlowMotion? slowMotion;
    internal MachinesManager machinesManager = null!;
    internal Animator animator = null!;
    internal Node? helper_1;
    internal Node? helper_2;
    internal Node? helper_3;
    internal Node cameraMover = null!;
    internal Node cameraLookat = null!;
    internal float fallSpeed = 50f;
    internal float lerpSpeed = 10f;
    internal float lerpRotationSpeed = 1f;
    internal float wallDelay = 0.5f;
    internal float steerSmooth = 1f;
    internal float ledgePlusMoveTimer = 0.2f;
    internal bool testMode;
    internal int testLevel = 20;
    internal bool toLeft;
    internal bool toRight;
    internal WallState wallState = WallState.Null;
    internal CustomCollider cCollider = null!;
    internal Node lookAtTrasn = null!;
    internal Node playerMover = null!;
    internal List<Stage> stages = new();
    internal CameraSetting cameraSetting = new();
    internal int activeStage;
    internal int line = 1;
    internal float playerSteer;
    internal float lineTimer;
    internal float rotationLerper;
    internal float totalDist;
    internal float myDist;
    internal float oldMouseX = 0.5f;
    internal float tempSteer = 0.5f;
    internal float oldSliderValue = 0.5f;
    internal float fixed_Right_Steer;
    internal float fixed_Left_Steer;
    internal float wallLeftTimer;
    internal float wallRightTimer;
    internal float holeTimer;
    internal float stageDirectionAbsolute;
    internal bool inHole;
    internal Vector3 ledgeLoolPose;
    // The first thing that lost the run; what follows it (the fall, the drop of the stack) keeps it.
    private FailCause failCause;


    public float StageAbsoluteDirection => stageDirectionAbsolute;
    public Animator GetAnimator => animator;
    public MachineStates MachineStates => machineStates;
    public EndBridgeSystem EndBridgeSystem => endBridgeSystem;
    public ObstacleSystem ObstacleSystem => obstacleSystem;
    public GameManager GameManager => gameManager;
    public BridgeSystem BridgeSystem => bridgeSystem;
    public AccessorySystem AccessorySystem => accessorySystem;
    public Node PlayerMover => playerMover;
    public float PlayerSteer => playerSteer;
    public MachinesManager MachineManager => machinesManager;
    public ItemCollector ItemCollector => itemCollector;
    /// <summary>What lost this run, once something has; <see cref="FailCause.None"/> while it goes on.</summary>
    public FailCause FailCause => failCause;

    /// <summary>Notes why the run is lost; the first cause noted stays.</summary>
    internal void NoteFailCause(FailCause cause)
    {
        if (failCause == FailCause.None) failCause = cause;
    }

    public Stage? CurrentStage => stages != null && activeStage >= 0 && activeStage < stages.Count ? stages[activeStage] : null;

    // ------------------------------------------------------------ set-up

    /// <summary>Called by the controller once the level is assembled: takes the stages and wires the helpers.</summary>
    public void Init()
    {
        bagSystem?.Init(gameManager);
        slowMotion?.Init(this);
        cCollider = Node.GetComponent<CustomCollider>()!;
        lookAtTrasn = Objects.NewNode("lookAtTrasn");
        stages = gameManager.Stages;
        playerSteer = 0.5f;
        accessorySystem?.ShowAxe();
        obstacleSystem?.Init(this, gameManager, itemCollector!, bagSystem!, animator!);
        // The splash stays where it was played instead of following the runner down.
        if (splash != null) splash.Node.SetParent(null, keepWorldPose: true);
        endBridgeSystem?.Init(this);
        machineStates?.Init(this);
    }

    protected override void Start()
    {
        if (testMode) SaveSystem.SetLevel(testLevel);
    }

    protected override ListenFrom ListensFrom => ListenFrom.Enable;
    protected override void Subscribe() => PlayerCollider.ChangeHoleState.Subscribe(ChangeHoleState);
    protected override void Unsubscribe() => PlayerCollider.ChangeHoleState.Unsubscribe(ChangeHoleState);

    private AnimState AnimTag => animationStates != null ? animationStates.GetState() : AnimState.Ground;

    // ------------------------------------------------------------ per frame

    protected override void Update()
    {
        if (pState != PlayState.EndBridge) avatarScaler?.UpdateScale();
        machinesManager?.SetAllMachineAlpha();
        obstacleSystem?.UpdateObstackes();
        var tag = AnimTag;
        if (tag == AnimState.Ledge) pState = PlayState.Ledge;
        if (tag == AnimState.Die)
        {
            pState = PlayState.GameOver;
            GameOver();
            return;
        }
        switch (pState)
        {
            case PlayState.Run: Run(); break;
            case PlayState.GameOver: GameOver(); break;
            case PlayState.Ledge: Ledge(); break;
            case PlayState.FallingToGameOver: FallingToGameOver(); break;
            case PlayState.EndBridge: endBridgeSystem?.EndBridge(); break;
        }
    }

    private void Run()
    {
        if (stages == null || stages.Count == 0) return;
        int last = stages.Count - 1;
        if (activeStage < last)
        {
            var tag = AnimTag;
            // The runner stands still while it lands or hangs on a ledge.
            if (tag != AnimState.Landing && tag != AnimState.Ledge)
            {
                DoTime();
                Move();
                Rotate();
                LineNextCalculate(false);
            }
        }
        if (activeStage == last)
        {
            endBridgeSystem?.SetPlayerPoseBeforeJumpSpot(Node.Position);
            endBridgeSystem?.SetJumpSpot(stages[last].JumpSpotPosition);
            pState = PlayState.EndBridge;
        }
    }

    /// <summary>Ends the run; repeated every frame in GameOver, the callees act once.</summary>
    public void GameOver()
    {
        // After the win nothing fails the run: mud or a hazard met during the tally is ignored.
        if (gameManager.canGoNextLevel) return;
        animator?.SetBool(AnimatorParams.Runnung, false);
        pState = PlayState.GameOver;
        itemCollector?.DropAllItems();
        gameManager.SetGameOver();
    }

    private void Ledge()
    {
        var p = Node.Position;
        Node.Position = new Vector3(p.X, 0f, p.Z);
        if (playerMover != null) playerMover.Position = ledgeLoolPose;
        if (AnimTag == AnimState.Running) pState = PlayState.Run;
    }

    private void FallingToGameOver()
    {
        float dt = Time.DeltaTime;
        Node.Translate(new Vector3(0f, -fallSpeed * dt, 0f), Space.Self);
        Node.Translate(new Vector3(0f, 0f, fallSpeed / 5f * dt), Space.Self);
        if (Node.Position.Y < -6f)
        {
            gameManager.SetGameOver();
            itemCollector?.DropAllItems();
            pState = PlayState.GameOver;
        }
    }

    // ------------------------------------------------------------ operations

    public void StartGame()
    {
        if (pState != PlayState.Intro) return;
        animator?.SetBool(AnimatorParams.Runnung, true);
        pState = PlayState.Run;
    }

    public void CollideWithObstacle()
    {
        if (pState == PlayState.GameOver) return;
        NoteFailCause(FailCause.Obstacle);
        animator?.SetTrigger(AnimatorParams.Obstacle);
        Sound.Play(SoundCues.ObstacleHit);
        obstacleSystem?.CollideWithObstacle();
        pState = PlayState.GameOver;
    }

    public void MudDrop()
    {
        if (pState == PlayState.GameOver) return;
        animator?.SetTrigger(AnimatorParams.Obstacle);
        Sound.Play(SoundCues.Mud);
        obstacleSystem?.CollideWithMud();
    }

    public void FallInTheHole(FailCause cause = FailCause.Hole)
    {
        if (pState == PlayState.FallingToGameOver) return;
        if (pState != PlayState.EndBridge)
        {
            NoteFailCause(cause);
            pState = PlayState.FallingToGameOver;
            Sound.Play(SoundCues.Splash);
            if (splash != null)
            {
                var p = Node.Position;
                splash.Node.Position = new Vector3(p.X, 0f, p.Z);
                splash.Play();
            }
            return;
        }
        if (endBridgeSystem != null && endBridgeSystem.CreatingBridge)
        {
            animator?.SetTrigger(AnimatorParams.EpicJump);
            endBridgeSystem.ToEpicJump();
            accessorySystem?.ShowAxe();
            slowMotion?.StartSlowMotion();
        }
    }

    public void FallInWater()
    {
        NoteFailCause(FailCause.Water);
        pState = PlayState.FallingToGameOver;
    }

    public void FallOnGround()
    {
        if (AnimTag == AnimState.Aerial || pState == PlayState.FallingToGameOver || pState == PlayState.EndBridge) return;
        animator?.SetTrigger(AnimatorParams.Fall);
    }

    public void Jump()
    {
        if (pState == PlayState.EndBridge) return;
        var tag = AnimTag;
        if (tag == AnimState.Ledge || tag == AnimState.Aerial) return;
        animator?.SetTrigger(AnimatorParams.Jump);
        accessorySystem?.HideAll();
    }

    /// <summary>Hole building on and off, from the contact component's hole notification.</summary>
    public void ChangeHoleState(bool inHole, List<HoleScript?> holeScripts)
    {
        if (AnimTag == AnimState.Ledge) return;
        if (!this.inHole && inHole)
        {
            animator?.SetTrigger(AnimatorParams.Architect);
            accessorySystem?.ShowPlan();
        }
        this.inHole = inHole;
        if (!inHole)
        {
            holeTimer = 0f;
            animator?.SetBool(AnimatorParams.Build, false);
            accessorySystem?.ShowAxe();
        }
    }

    /// <summary>The far side of a hole: hang on its ledge when below the ground, otherwise land.</summary>
    public void ReachToEnd(HoleEnd holeEnd)
    {
        pState = PlayState.Run;
        if (Node.Position.Y < 0f)
        {
            animator?.SetTrigger(AnimatorParams.Ledge);
            if (holeEnd != null) CatchLedge(holeEnd.LedgeTrans, holeEnd.LedgeLookTrans);
        }
        else
        {
            animator?.SetTrigger(AnimatorParams.Fall);
        }
    }

    public void MachineLedge(Node LedgeTrans, Node LedgeLookTrans)
    {
        animator?.SetTrigger(AnimatorParams.Ledge);
        if (LedgeTrans != null && LedgeLookTrans != null) CatchLedge(LedgeTrans.Position, LedgeLookTrans.Position);
        Ledge();
    }

    private void CatchLedge(Vector3 ledgePosition, Vector3 ledgeLookPosition)
    {
        Node.Position = ledgePosition;
        ledgeLoolPose = ledgeLookPosition;
        if (playerMover != null) playerMover.Position = ledgeLoolPose;
        bridgeSystem?.EndHoleAfterLedge();
        inHole = false;
        holeTimer = 0f;
        lineTimer += ledgePlusMoveTimer;
    }

    public void HoleEnd() => animator?.SetTrigger(AnimatorParams.Fall);

    public void AddCollectingItem(Node item, CollectingKind kind, int count)
    {
        if (gameManager != null && gameManager.GameOver) return;
        if (kind == CollectingKind.Wood) animator?.SetTrigger(AnimatorParams.SlashRun);
        else if (kind == CollectingKind.BigTree) animator?.SetTrigger(AnimatorParams.Slash);
        itemCollector?.Collect(item, kind, count);
    }

    public void CollectAxe(Node iron) => itemCollector?.CollectAxe(iron);

    public void UseWood() => bagSystem?.Drop();

    /// <summary>A machine takes one wood; the bag counts it only when a wood really left the stack.</summary>
    public void CanUseWood()
    {
        if (itemCollector != null && itemCollector.UseWoodsForMachine()) bagSystem?.Drop();
    }

    public void OnMachine(MachineSystem machine)
    {
        if (pState == PlayState.OnMachine) return;
        pState = PlayState.OnMachine;
        machinesManager?.OnMachine(machine);
        animator?.SetBool(AnimatorParams.OnMachine, true);
    }

    public void PlayStep()
    {
        animator?.SetBool(AnimatorParams.OnMachine, false);
        animator?.SetTrigger(AnimatorParams.Step);
        Sound.Play(SoundCues.MachineStep);
    }

    public void JumpOverWall(Node jumpSpot1, Node jumpSpot2, Node groundSpot)
    {
        machineStates?.JumpOverWall(jumpSpot1, jumpSpot2, groundSpot);
        Sound.Play(SoundCues.WallJump);
        pState = PlayState.WallJump;
        animator?.SetTrigger(AnimatorParams.FallFromMachine);
    }

    /// <summary>The gauge did not cover the wall: the run is lost from here, whatever ends it on the way down.</summary>
    public void FallBackFromWall(Node jumpBackTransform)
    {
        NoteFailCause(FailCause.MachineFallBack);
        Sound.Play(SoundCues.FallBack);
        machineStates?.JumpBackFromWall(jumpBackTransform);
    }

    public void SetState(PlayState state) => pState = state;
}

/// <summary>The runner's helpers and guides, as the runner's builder made them.</summary>
public sealed class PlayerRefs
{
    /// <summary>
    /// Being required, each member must be set in the initializer or the code does not compile;
    /// that alone does not rule out a null value.
    /// </summary>
    public required AvatarScaler AvatarScaler;
    public required MachineStates MachineStates;
    public required EndBridgeSystem EndBridgeSystem;
    public required ParticleEffect Splash;
    public required ItemCollector ItemCollector;
    public required BagSystem BagSystem;
    public required BridgeSystem BridgeSystem;
    public required AnimationStates AnimationStates;
    public required ObstacleSystem ObstacleSystem;
    public required AccessorySystem AccessorySystem;
    public required SlowMotion SlowMotion;
    public required MachinesManager MachinesManager;
    public required Animator Animator;
    /// <summary>
    /// Player.MovePlayerMover sets these across the track at the clamped steer value: Helper1 on
    /// the current line, Helper2 on the next, Helper3 on the stage's last.
    /// </summary>
    public required Node Helper1, Helper2, Helper3;
    /// <summary>
    /// PlayerMover is the point between Helper1 and Helper2 that the runner eases toward; at
    /// lineTimer 0.25 it lies a quarter of the way.
    /// </summary>
    public required Node CameraMover, CameraLookat, PlayerMover;
}

public sealed partial class Player
{
    /// <summary>Takes the runner's helpers (the runner's builder's designer values).</summary>
    internal void Bind(PlayerRefs r)
    {
        // Only references are stored here; Player.Init hands several of them on, so this and the
        // GameManager overload must both run before it.
        avatarScaler = r.AvatarScaler;
        machineStates = r.MachineStates;
        endBridgeSystem = r.EndBridgeSystem;
        splash = r.Splash;
        itemCollector = r.ItemCollector;
        bagSystem = r.BagSystem;
        bridgeSystem = r.BridgeSystem;
        animationStates = r.AnimationStates;
        obstacleSystem = r.ObstacleSystem;
        accessorySystem = r.AccessorySystem;
        slowMotion = r.SlowMotion;
        machinesManager = r.MachinesManager;
        animator = r.Animator;
        helper_1 = r.Helper1;
        helper_2 = r.Helper2;
        helper_3 = r.Helper3;
        cameraMover = r.CameraMover;
        cameraLookat = r.CameraLookat;
        playerMover = r.PlayerMover;
    }

    /// <summary>The scene's controller, made after the runner.</summary>
    internal void Bind(GameManager controller) => gameManager = controller;
}

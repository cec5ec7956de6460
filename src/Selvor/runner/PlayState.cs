/// <summary>The runner's play state.</summary>
public enum PlayState
{
    Intro = 0,
    Run = 1,
    /// <summary>
    /// Player.Update has no case for this, so Run's steering stops meanwhile.
    /// </summary>
    OnMachine = 2,
    GameOver = 3,
    Ledge = 4,
    FallingToGameOver = 5,
    EndBridge = 6,
    WallJump = 7,
    FallToSideMachine = 8,
}

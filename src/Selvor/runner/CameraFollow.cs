/// <summary>The camera rig: eases toward the runner's camera guides, or flies to the finale's camera target.</summary>
public sealed class CameraFollow : Behaviour
{
    public enum State { FollowPlayer = 0, Slice = 1 }

    private State state = State.FollowPlayer;
    private GameManager gameManager;
    private CameraSetting setting = new();

    public void Init(GameManager gameManager) => this.gameManager = gameManager;
}

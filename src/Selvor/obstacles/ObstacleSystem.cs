/// <summary>
/// The runner's side of obstacles and mud. For now it keeps the runner's references; taking wood
/// on a hit, the flashes and moving the obstacles in range come with the obstacles themselves.
/// </summary>
public sealed class ObstacleSystem : Behaviour
{
    internal Player playerScript;
    internal GameManager gameManager;
    internal ItemCollector itemCollector;
    internal BagSystem bagSystem;
    internal Animator animator;
    internal bool advance;
    internal Renderer playerRenderer;
    internal Material[] highlightmat = Array.Empty<Material>();
    internal Material[] mat = Array.Empty<Material>();

    public void Init(Player playerScript, GameManager gameManager, ItemCollector itemCollector, BagSystem bagSystem, Animator animator)
    {
        this.playerScript = playerScript;
        this.gameManager = gameManager;
        this.itemCollector = itemCollector;
        this.bagSystem = bagSystem;
        this.animator = animator;
    }

    public void UpdateObstackes() { }

    // An obstacle hit ends the run: the runner switches to GameOver itself right after this call.
    public void CollideWithObstacle() { }

    public void CollideWithMud() { }
}

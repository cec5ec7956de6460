/// <summary>A small figure beside the track that turns, level, to face the runner when it comes near.</summary>
public sealed class EnemyAi : Behaviour
{
    internal Node? player;

    protected override void Start() => AiManager.Find(this)?.AddMe(this);

    public void Init(Node player) => this.player = player;

    public void Think()
    {
        if (!player.Alive()) return;
        var p = player!.Position;
        var here = Node.Position;
        // Looking at the runner's point at the enemy's own height keeps it upright.
        var dir = new Vector3(p.X - here.X, 0f, p.Z - here.Z);
        if (dir.LengthSquared() < 1e-8f) return;
        Node.Rotation = MathX.LookRotation(dir, Vector3.UnitY);
    }
}

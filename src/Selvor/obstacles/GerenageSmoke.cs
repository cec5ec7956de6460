/// <summary>How near the runner comes before the pot drops, and the animator that drops it, as the smoke builder made them.</summary>
public sealed class GerenageSmokeRefs
{
    public required float ActiveDistance;
    public required Animator Animator;
}

/// <summary>
/// A smoke canister that plays its "drop" animation once, the first frame the runner is within
/// <c>activeDistance</c> (7 units by default). It stays dropped.
/// </summary>
public sealed class GerenageSmoke : Behaviour
{
    internal Node? player;
    internal bool dropped;
    internal float activeDistance = 7f;
    internal Animator? animator;

    /// <summary>Takes the drop distance and animator (the smoke builder's designer values); the runner comes by Init.</summary>
    internal void Bind(GerenageSmokeRefs r)
    {
        activeDistance = r.ActiveDistance;
        animator = r.Animator;
    }

    public bool Dropped => dropped;

    protected override void Start() => AiManager.Find(this)?.AddMe(this);

    public void Init(Node player) => this.player = player;

    public void Think()
    {
        if (!player.Alive() || dropped) return;
        if (Vector3.Distance(Node.Position, player!.Position) < activeDistance) Drop();
    }

    private void Drop()
    {
        dropped = true;
        if (animator.Alive()) animator!.SetBool(AnimatorParams.Drop, true);
    }
}

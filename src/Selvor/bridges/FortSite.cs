/// <summary>The fort a site shows, as the fort builder made it.</summary>
public sealed class FortSiteRefs
{
    public required Node Fort;
}

/// <summary>
/// Shows its fort when the runner comes within <c>distance</c>, so the fort builds itself in view
/// rather than at level start.
/// </summary>
public sealed class FortSite : Behaviour
{
    internal Node? fort;
    internal float distance = 28f;
    private Node? runner;

    internal void Bind(FortSiteRefs r) => fort = r.Fort;

    protected override void Start() => runner = Objects.FindFirst<Player>()?.Node;

    protected override void Update()
    {
        if (!fort.Alive() || fort!.ActiveSelf || !runner.Alive()) return;
        if (Vector3.DistanceSquared(runner!.Position, Node.Position) <= distance * distance) fort.SetActive(true);
    }
}

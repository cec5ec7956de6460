/// <summary>
/// The scene's one keeper of roaming hazards: enemies and smokes register with it, and every frame
/// those within 30 units of the runner think. They never change the runner, the score or the level.
/// </summary>
public sealed class AiManager : Behaviour
{
    /// <summary>The current world's manager; set on creation, cleared when it is destroyed.</summary>
    public static AiManager? instance
    {
        get => World.CurrentOrNull?.Services.Get<AiManager>();
        private set => World.Current.Services.Set(value);
    }

    internal List<EnemyAi> enemyAiList = new();
    internal List<GerenageSmoke> gerenageSmokes = new();
    internal Node? player;
    internal float aiActiveRange = 30f;

    protected override void Awake()
    {
        instance = this;
        var runner = Objects.FindFirst<Player>();
        player = runner != null ? runner.Node : null;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void AddMe(EnemyAi ai)
    {
        enemyAiList.Add(ai);
        if (player.Alive()) ai.Init(player!);
    }

    public void AddMe(GerenageSmoke smoke)
    {
        gerenageSmokes.Add(smoke);
        if (player.Alive()) smoke.Init(player!);
    }

    protected override void Update()
    {
        if (!player.Alive()) return;
        var here = player!.Position;
        for (int i = 0; i < enemyAiList.Count; i++)
        {
            var e = enemyAiList[i];
            if (!Thinks(e)) continue;
            if (Vector3.Distance(here, e.Node.Position) < aiActiveRange) e.Think();
        }
        for (int i = 0; i < gerenageSmokes.Count; i++)
        {
            var s = gerenageSmokes[i];
            if (!Thinks(s)) continue;
            if (Vector3.Distance(here, s.Node.Position) < aiActiveRange) s.Think();
        }
    }

    // Destroyed or switched-off creatures stay on the list but are skipped.
    private static bool Thinks(Component c) => c.Alive() && c.Node.ActiveSelf && c.Node.ActiveInHierarchy;

    /// <summary>
    /// Registers a creature with the scene's manager; a scene without one is logged once per
    /// creature and the creature stays idle.
    /// </summary>
    internal static AiManager? Find(Component creature)
    {
        var m = instance;
        if (m.Alive()) return m;
        Log.Write("'" + creature.Node.Name + "' found no AiManager in the scene and stays idle");
        return null;
    }
}

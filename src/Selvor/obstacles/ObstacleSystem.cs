/// <summary>The body that flashes on a hit and its flash materials, as the runner's builder made them.</summary>
public sealed class ObstacleSystemRefs
{
    public required Renderer PlayerRenderer;
    public required Material[] Highlightmat;
}

/// <summary>
/// The runner's side of obstacles and mud, on the runner's own node. A hit knocks up to five woods
/// off the stack, one every 0.1 s, and flashes the body twice; each mud contact takes one wood and
/// flashes once. Neither touches the fill gauge. Finding no wood to take ends the run. Every frame
/// it also moves the obstacles the runner is within range of and starts the hint arrows within 20.
/// </summary>
public sealed class ObstacleSystem : ListeningBehaviour
{
    /// <summary>How near the runner must come for a row of hint arrows to light.</summary>
    internal const float HighlighterRange = 20f;

    internal List<Obstacle> allObstacles = new();
    internal List<Highlighter> allHighlighters = new();
    internal Player playerScript = null!;
    internal GameManager? gameManager;
    internal ItemCollector? itemCollector;
    internal BagSystem? bagSystem;
    internal Animator? animator;
    internal bool advance;
    internal Renderer playerRenderer = null!;
    internal Material[] highlightmat = Array.Empty<Material>();
    internal Material[] mat = Array.Empty<Material>();

    /// <summary>Obstacle hits that started a wood reduction, for the run summary.</summary>
    public int Hits { get; private set; }
    /// <summary>Mud contacts that took (or tried to take) a wood, for the run summary.</summary>
    public int MudContacts { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        ReserveSequences<ReduceWoods>(1);
        // A hit's flash and a mud drop's may overlap.
        ReserveSequences<ChangeMaterial>(3);
    }

    protected override void Subscribe()
    {
        Obstacle.Subscribe(AddObstacles);
        Highlighter.Subscribe(AddHighlighter);
    }

    protected override void Unsubscribe()
    {
        Obstacle.Unsubscribe(AddObstacles);
        Highlighter.Unsubscribe(AddHighlighter);
    }

    private void AddObstacles(Obstacle obstacle) => allObstacles.Add(obstacle);
    private void AddHighlighter(Highlighter h) => allHighlighters.Add(h);

    /// <summary>Takes the body and its flash materials (the runner's builder's designer values).</summary>
    internal void Bind(ObstacleSystemRefs r)
    {
        playerRenderer = r.PlayerRenderer;
        highlightmat = r.Highlightmat;
    }

    /// <summary>Takes the runner and its helpers, from the runner's own initialisation.</summary>
    public void Init(Player playerScript, GameManager gameManager, ItemCollector itemCollector, BagSystem bagSystem, Animator animator)
    {
        this.playerScript = playerScript;
        this.gameManager = gameManager;
        this.itemCollector = itemCollector;
        this.bagSystem = bagSystem;
        this.animator = animator;
        if (playerRenderer.Alive()) mat = playerRenderer.Materials;
    }

    // ------------------------------------------------------------ per frame

    public void UpdateObstackes()
    {
        var here = Node.Position;
        for (int i = 0; i < allObstacles.Count; i++)
        {
            var o = allObstacles[i];
            if (!o.Alive()) continue;
            if (Vector3.Distance(here, o.Node.Position) < o.ActiveRange) o.VirtualUpdate();
        }
        for (int i = 0; i < allHighlighters.Count; i++)
        {
            var h = allHighlighters[i];
            if (!h.Alive()) continue;
            if (Vector3.Distance(here, h.Node.Position) < HighlighterRange) h.Activate();
        }
    }

    // ------------------------------------------------------------ hits

    // An obstacle hit ends the run: the runner switches to GameOver itself right after this call.
    public void CollideWithObstacle()
    {
        if (advance) return;
        Hits++;
        RunSequence<ReduceWoods>();
        Flash(2);
    }

    public void CollideWithMud()
    {
        MudContacts++;
        bagSystem?.DropEffect();
        TakeWood();
        Flash(1);
    }

    /// <summary>A hit knocks five woods off, one every 0.1 s; no other hit counts meanwhile.</summary>
    private sealed class ReduceWoods : Sequence<ObstacleSystem>
    {
        private int taken;

        protected override bool Next()
        {
            var o = Owner;
            if (Step == 0)
            {
                o.advance = true;
                o.bagSystem?.DropEffect();
                taken = 0;
            }
            if (taken < 5)
            {
                o.TakeWood();
                taken++;
                return After(0.1f, 1);
            }
            o.advance = false;
            return Done;
        }
    }

    /// <summary>One wood off the top of the stack; with none left the run ends.</summary>
    private void TakeWood()
    {
        var wood = itemCollector != null ? itemCollector.GetWood() : null;
        if (wood != null)
        {
            if (wood.Alive()) wood.SetActive(false);
            bagSystem?.Drop();
            return;
        }
        // An obstacle's hit has noted itself already; only mud finds the stack empty first.
        if (playerScript.Alive()) playerScript.NoteFailCause(FailCause.Mud);
        // Through the runner's own game over, so a runner on mud stops instead of running on into
        // the finale with the level already failed; its callees act once, so later ticks are harmless.
        if (playerScript.Alive()) playerScript.GameOver();
        else gameManager?.SetGameOver();
        animator?.SetBool(AnimatorParams.Runnung, false);
    }

    private void Flash(int waves)
    {
        var flash = NewSequence<ChangeMaterial>();
        flash.Waves = waves;
        RunSequence(flash);
    }

    /// <summary>The runner flashes: the highlight for 0.1 s, its own look for 0.1 s, so many times.</summary>
    private sealed class ChangeMaterial : Sequence<ObstacleSystem>
    {
        public int Waves;
        private int wave;

        protected override bool Next()
        {
            switch (Step)
            {
                case 0:
                    wave = 0;
                    goto case 1;
                case 1:
                    if (wave >= Waves) return Done;
                    Owner.SetMaterials(Owner.highlightmat);
                    return After(0.1f, 2);
                default:
                    Owner.SetMaterials(Owner.mat);
                    wave++;
                    return After(0.1f, 1);
            }
        }
    }

    private void SetMaterials(Material[] materials)
    {
        // A runner without flash materials keeps its look rather than turning blank.
        if (!playerRenderer.Alive() || materials.Length == 0) return;
        playerRenderer.SharedMaterials = materials;
    }
}

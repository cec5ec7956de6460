/// <summary>
/// A tree's designer life, its wood template, leaf burst and "+" label, and what only some trees
/// have: the cut pieces of a one-hit tree; the wall, sinking trunk, life label and slash effect of
/// a tree of several lives. As the tree builder made them.
/// </summary>
public sealed class TreeRefs
{
    public required int Life;
    public required Node Wood;
    public required ParticleEffect LeafEffects;
    public required Node PlusText;
    public required TextLabel PlusTextmp;
    public Node[]? CuttedObjs;
    public Collider? Wall;
    public Node? ArtTrunk;
    public TextLabel? LifeText;
    public SpriteRenderer? TextBack;
    public Gradient? TextColor;
    public ParticleEffect? SlashEffects;
}

/// <summary>
/// A tree on the track. Every hit takes one life; the contact routing hands out one wood piece per
/// hit from <see cref="Woods"/>. A single-hit tree (life 1) falls at once into its cut pieces; a
/// multi-hit tree draws its life from 4 to 12, shows it on a label and sinks its trunk with each hit.
/// </summary>
public sealed class Tree : Behaviour
{
    internal int life = 1;
    internal int currentLife;
    internal Node[] cuttedObjs = Array.Empty<Node>();
    internal Node? wood;
    internal List<Node> woods = new();
    internal Collider? wall;
    internal ParticleEffect? slashEffects;
    internal ParticleEffect? leafEffects;
    internal Node? plusText;
    internal TextLabel? plusTextmp;
    internal Node? artTrunk;
    internal TextLabel? lifeText;
    internal Gradient textColor = new((0f, Color.White), (1f, Color.White));
    internal SpriteRenderer? textBack;
    internal Node? cam;

    /// <summary>Takes the tree's parts (the tree builder's designer values).</summary>
    internal void Bind(TreeRefs r)
    {
        life = r.Life;
        wood = r.Wood;
        leafEffects = r.LeafEffects;
        plusText = r.PlusText;
        plusTextmp = r.PlusTextmp;
        if (r.CuttedObjs != null) cuttedObjs = r.CuttedObjs;
        wall = r.Wall;
        artTrunk = r.ArtTrunk;
        lifeText = r.LifeText;
        textBack = r.TextBack;
        if (r.TextColor != null) textColor = r.TextColor;
        slashEffects = r.SlashEffects;
    }

    public List<Node> Woods => woods;

    // A tree of several lives draws its life from 4 to this at start.
    private const int MostLives = 12;

    /// <summary>The most wood pieces this tree can hand out, known before its life is drawn.</summary>
    public int MostWoods => wood == null ? 0 : life > 1 ? MostLives : Math.Max(0, life);
    public bool Alive => currentLife > 0;

    // Trees fall a second or so apart and their leaves fly for about as long: a few bursts at once.
    // The poses of the tree's children (the leaves, the "+") are first read as it falls: the list
    // that notes them is made now.
    protected override void Awake()
    {
        Node.ReserveChildren(Node.ChildCount);
        if (leafEffects.Alive()) leafEffects!.ReserveBuffers(6);
        if (slashEffects.Alive()) slashEffects!.ReserveBuffers(2);
    }

    protected override void Start()
    {
        cam = Camera.Main?.Node;
        if (life > 1)
        {
            life = Rand.Range(4, MostLives + 1);
            PoseTreeArt(life);
        }
        currentLife = life;
        if (wood != null)
        {
            var holder = Node.Parent;
            for (int i = 0; i < life; i++)
            {
                var piece = Instantiate(wood, holder);
                piece.LocalPosition = wood.LocalPosition;
                piece.LocalRotation = wood.LocalRotation;
                piece.LocalScale = wood.LocalScale;
                woods.Add(piece);
            }
        }
        if (life > 1 && lifeText.Alive()) lifeText!.Text = UiManager.Num(life);
    }

    internal void PoseTreeArt(int mylife)
    {
        if (artTrunk.Alive()) artTrunk!.LocalPosition = new Vector3(0f, 0f, mylife * 0.5f - 6f);
        if (lifeText.Alive()) lifeText!.Text = UiManager.Num(mylife);
        if (textBack.Alive()) textBack!.Color = textColor.Evaluate(mylife / 12f);
    }

    /// <summary>One hit; <paramref name="val"/> is what the "+" label shows when the tree falls.</summary>
    public void Cut(Vector3 playerPos, int val)
    {
        currentLife--;
        Sound.Play(currentLife > 0 ? SoundCues.TreeHit : SoundCues.TreeFall);
        if (life >= 2)
        {
            if (slashEffects.Alive()) slashEffects!.Play();
            PoseTreeArt(currentLife);
        }
        if (currentLife > 0) return;

        if (lifeText.Alive()) lifeText!.Node.SetActive(false);
        if (wall.Alive()) wall!.Enabled = false;
        if (life == 1)
        {
            foreach (var piece in cuttedObjs)
            {
                if (!piece.Alive()) continue;
                piece.SetActive(true);
                Destroy(piece, 5f);
            }
            LookAt(playerPos);
        }
        if (leafEffects.Alive())
        {
            leafEffects!.Play();
            leafEffects.Node.SetParent(null, keepWorldPose: true);
        }
        if (plusText.Alive())
        {
            if (plusTextmp.Alive()) plusTextmp!.Text = PlusLabel(val);
            plusText!.SetParent(null, keepWorldPose: true);
            if (cam.Alive()) plusText.LookAt(cam!.Position);
            plusText.SetActive(true);
        }
        Node.SetActive(false);
    }

    // A tree falls every second or so; its label text comes from the shared table, made once.
    internal static string PlusLabel(int val) => UiManager.Plus(val);

    // The falling tree only turns to a random heading; where the runner stands does not matter.
    internal void LookAt(Vector3 playerPos)
    {
        Node.EulerAngles = new Vector3(0f, Rand.Range(0f, 360f), 0f);
    }
}

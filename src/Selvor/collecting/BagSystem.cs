/// <summary>What the runner's builder hands the bag: its node and, where the runner has them, its reaction animator and drop puff.</summary>
public sealed class BagSystemRefs
{
    public required Node BagHolder;
    public Animator? BagAnimator;
    public ParticleEffect? BagDropeffect;
}

/// <summary>
/// The bag on the runner's back: counts what the runner holds, grows with the count and keeps the
/// wood counter on the HUD in step with it.
/// </summary>
public sealed class BagSystem : Behaviour
{
    internal Node bagHolder = null!;
    internal Animator? bagAnimator;
    internal ParticleEffect? bagDropeffect;
    internal GameManager? gameManager;
    internal int woodsCollected;
    internal float bagScaleMin = 1.6f;
    internal float bagScaleMax = 3f;
    internal int fullBagGolds = 500;

    public Node BagHolder => bagHolder;
    public Vector3 BagPosition => bagHolder.Position;
    public Animator? BagAnimator => bagAnimator;

    internal void Bind(BagSystemRefs r)
    {
        bagHolder = r.BagHolder;
        bagAnimator = r.BagAnimator;
        bagDropeffect = r.BagDropeffect;
    }

    public void Init(GameManager gameManager) => this.gameManager = gameManager;

    protected override void Start() => ChangeBagAndScore();

    /// <summary>One item arrived on the runner.</summary>
    public void Collect()
    {
        if (bagAnimator.Alive()) bagAnimator!.SetTrigger(AnimatorParams.React);
        woodsCollected++;
        ChangeBagAndScore();
    }

    /// <summary>One wood left the runner (a plank, a machine, mud or an obstacle).</summary>
    public void Drop()
    {
        if (bagAnimator.Alive()) bagAnimator!.SetTrigger(AnimatorParams.React);
        woodsCollected--;
        ChangeBagAndScore();
    }

    /// <summary>Wood knocked off: only the puff, the count is changed by <see cref="Drop"/>.</summary>
    public void DropEffect()
    {
        if (bagDropeffect.Alive()) bagDropeffect!.Play();
    }

    /// <summary>Sizes the bag by the count and shows the count on the HUD.</summary>
    private void ChangeBagAndScore()
    {
        // A bag tuned with no full size is full as soon as it holds anything.
        float fill = fullBagGolds > 0 ? MathX.Clamp01(woodsCollected / (float)fullBagGolds) : (woodsCollected > 0 ? 1f : 0f);
        float scale = bagScaleMin + (bagScaleMax - bagScaleMin) * fill;
        if (bagHolder.Alive()) bagHolder.LocalScale = new Vector3(scale, scale, scale);
        if (gameManager.Alive()) gameManager!.ChangeScore(woodsCollected);
    }
}

/// <summary>The controller whose tuning sets the gauge's cap and step, and the HUD pieces a bare gauge may lack, as the gauge builder made them.</summary>
public sealed class FillUiSystemRefs
{
    public required GameManager GameManager;
    public Node? Back;
    public UiText? Info;
    public UiImage? FillBar;
    public Gradient? Gradient;
}

/// <summary>
/// The wood gauge: the runner's wood reserve as a fraction (1 = 100 %), raised by every collected
/// wood up to a cap that grows with the power upgrade, spent by machines. The HUD shows a smoothed
/// bar of the reserve against the cap and the reserve as a whole percentage.
/// </summary>
public sealed class FillUiSystem : Behaviour
{
    internal GameManager? gameManager;
    internal Node? back;
    internal UiText? info;
    internal UiImage? fillBar;
    internal Gradient gradient = new((0f, Color.White), (1f, Color.White));

    /// <summary>Takes the controller and the HUD pieces (the gauge builder's designer values).</summary>
    internal void Bind(FillUiSystemRefs r)
    {
        gameManager = r.GameManager;
        back = r.Back;
        info = r.Info;
        fillBar = r.FillBar;
        if (r.Gradient != null) gradient = r.Gradient;
    }
    internal float amount;
    internal float amountIn_0_1;
    internal float amountLerper;

    // What the label shows, so it is rewritten only when the whole percent changes.
    public float Amount => amount;
    public float Amount_0_1 => amountIn_0_1;
    public bool Empty => amount <= 0f;

    private GameSetup? Setup => gameManager.Alive() ? gameManager!.GameSetup : null;

    // Without a controller the gauge runs on the stock tuning: a quarter per wood, capped at 1.
    private float Cap => Setup.Alive() ? Setup!.GetPowerupAmount : 1f;
    private float Step => Setup.Alive() ? Setup!.WoodPresentage : 0.25f;

    protected override void Start() => Hide();

    protected override void Update()
    {
        float cap = Cap;
        amountIn_0_1 = amount / cap;
        amountLerper = MathX.Clamp01(MathX.Lerp(amountLerper, amountIn_0_1, Time.DeltaTime * 5f));
        if (fillBar.Alive()) fillBar!.FillAmount = amountLerper;
        if (info.Alive())
        {
            // The label changes only with the whole percent: no new string every frame.
            int percent = WholePercent(amount);
            if (percent != shownPercent || !ReferenceEquals(info!.Text, shownText))
            {
                shownText = Percent(amount);
                shownPercent = percent;
                info!.Text = shownText;
            }
        }
    }

    private int shownPercent;
    private string? shownText;

    /// <summary>The label: the reserve in whole percent, halves going to the even neighbour, with a plain minus in any locale.</summary>
    internal static string Percent(float amount)
    {
        int percent = WholePercent(amount);
        if ((uint)percent >= (uint)percentTexts.Length) return percent.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        return percentTexts[percent];
    }

    // The gauge sweeps the same few hundred labels every run: each is made once, up front and never
    // changed, so worlds on many threads read them freely.
    private static readonly string[] percentTexts =
        Enumerable.Range(0, 1001).Select(p => p.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%").ToArray();

    private static int WholePercent(float amount) => (int)MathF.Round(amount * 100f, MidpointRounding.ToEven);

    /// <summary>One wood joined the stack.</summary>
    public void AddWood()
    {
        amount = MathF.Min(amount + Step, Cap);
        if (back.Alive()) back!.SetActive(true);
    }

    public void DropWood(float percentage) => amount -= percentage;

    public void SetAmount(float lastAmount) => amount = lastAmount;

    public void Hide()
    {
        if (back.Alive()) back!.SetActive(false);
    }
}

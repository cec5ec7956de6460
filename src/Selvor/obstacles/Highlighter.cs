/// <summary>The arrows that light, in order, as the hint builder made them.</summary>
public sealed class HighlighterRefs
{
    public required Node[] Arrows;
}

/// <summary>
/// Hint arrows on the track: the first time the runner comes within 20 units they light one after
/// another, a chase light stepping every 0.07 s for one second, then go dark for good.
/// </summary>
public sealed class Highlighter : Behaviour
{
    internal const float Step = 0.07f;
    internal const float ShowTime = 1f;

    /// <summary>Raised by every highlighter with itself just before its first frame.</summary>
    public static readonly Notification<Highlighter> AddHighlighter = new();

    internal bool show;
    internal bool deactived;
    internal Node[] arrows = Array.Empty<Node>();
    internal int current;

    internal void Bind(HighlighterRefs r) => arrows = r.Arrows;

    public static void Subscribe(Action<Highlighter> handler) => AddHighlighter.Subscribe(handler);
    public static void Unsubscribe(Action<Highlighter> handler) => AddHighlighter.Unsubscribe(handler);

    // Two hints close together may show at once.
    protected override void Awake()
    {
        ReserveSequences<Deactive>(2);
        ReserveSequences<ShowHighlight>(2);
    }

    protected override void Start()
    {
        HideAll();
        show = false;
        AddHighlighter.Raise(this);
    }

    /// <summary>Starts the one-second show, once in the highlighter's life; later calls do nothing.</summary>
    public void Activate()
    {
        if (show || deactived) return;
        if (arrows.Length == 0)
        {
            // Nothing to light: the hint is spent without a show.
            deactived = true;
            Log.Write("Highlighter '" + Node.Name + "' has no arrows");
            return;
        }
        show = true;
        Log.Write(bool.TrueString);
        RunSequence<Deactive>();
        RunSequence<ShowHighlight>();
    }

    private void HideAll()
    {
        for (int i = 0; i < arrows.Length; i++)
            if (arrows[i].Alive()) arrows[i].SetActive(false);
    }

    /// <summary>The show lasts <see cref="ShowTime"/>, then the hint is spent.</summary>
    private sealed class Deactive : Sequence<Highlighter>
    {
        protected override bool Next()
        {
            if (Step == 0) return After(ShowTime, 1);
            Owner.show = false;
            Owner.deactived = true;
            return Done;
        }
    }

    /// <summary>The chase light: the next arrow every <see cref="Highlighter.Step"/> while the show lasts.</summary>
    private sealed class ShowHighlight : Sequence<Highlighter>
    {
        protected override bool Next()
        {
            var h = Owner;
            if (h.show && !h.deactived)
            {
                h.HideAll();
                if (h.arrows[h.current].Alive()) h.arrows[h.current].SetActive(true);
                h.current += 1;
                if (h.current >= h.arrows.Length) h.current = 0;
                return After(Highlighter.Step, 0);
            }
            h.HideAll();
            return Done;
        }
    }
}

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
        StartSequence(Deactive());
        StartSequence(ShowHighlight());
    }

    private void HideAll()
    {
        for (int i = 0; i < arrows.Length; i++)
            if (arrows[i].Alive()) arrows[i].SetActive(false);
    }

    private IEnumerator Deactive()
    {
        yield return Wait.Seconds(ShowTime);
        show = false;
        deactived = true;
    }

    private IEnumerator ShowHighlight()
    {
        while (show && !deactived)
        {
            HideAll();
            if (arrows[current].Alive()) arrows[current].SetActive(true);
            current += 1;
            if (current >= arrows.Length) current = 0;
            yield return Wait.Seconds(Step);
        }
        HideAll();
    }
}

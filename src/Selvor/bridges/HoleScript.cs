/// <summary>
/// A hole's root and plank count, and what a bare hole may lack: its number label and sign, the
/// number's two colours, and the boards that break away with their materials. As the hole builder made them.
/// </summary>
public sealed class HoleScriptRefs
{
    public required Node Root;
    public required int Lenght;
    public TextLabel? NumberText;
    public Node? TablePose;
    public Color? Passive, Active;
    public Node? BoardTrans;
    public Renderer[]? Boards;
    public Material[]? BoardMats;
}

/// <summary>
/// A hole in the track. Its number counts the planks still needed and flashes with each plank;
/// when the runner reaches the far ledge the boards break away and the hole's sign disappears.
/// </summary>
public sealed class HoleScript : Behaviour
{
    internal Node? root;
    internal int lenght = 12;
    internal TextLabel? numberText;
    internal Node? tablePose;
    internal Color passive = Color.White;
    internal Color active = Color.Yellow;
    internal Node? boardTrans;
    internal Renderer[] boards = Array.Empty<Renderer>();
    internal Material[] boardMats = Array.Empty<Material>();

    /// <summary>Takes the hole's parts (the hole builder's designer values).</summary>
    internal void Bind(HoleScriptRefs r)
    {
        root = r.Root;
        lenght = r.Lenght;
        numberText = r.NumberText;
        tablePose = r.TablePose;
        if (r.Passive is { } p) passive = p;
        if (r.Active is { } a) active = a;
        boardTrans = r.BoardTrans;
        if (r.Boards != null) boards = r.Boards;
        if (r.BoardMats != null) boardMats = r.BoardMats;
    }

    public int Lenght => lenght;
    public Vector3 TablePose => tablePose.Alive() ? tablePose!.Position : Node.Position;

    // A plank every few frames, each turning the number back half a second later: a dozen or so at once.
    protected override void Awake()
    {
        ReserveSequences<ResetColor>(32);
        // The boards' poses are first read as they fall: the list that notes them is made now.
        if (boardTrans.Alive()) boardTrans!.ReserveChildren(boardTrans.ChildCount);
    }

    protected override void Start()
    {
        if (boardTrans.Alive()) boardTrans!.SetActive(false);
        var mat = BoardMaterial(boardMats, lenght);
        if (mat != null)
        {
            foreach (var board in boards)
                if (board.Alive()) board.SharedMaterial = mat;
        }
        if (numberText.Alive()) numberText!.Color = passive;
        ShowNumber();
    }

    /// <summary>
    /// Longer holes take materials nearer the front of the list. Holes shorter than 6 would index
    /// one past the end; they take the last material.
    /// </summary>
    internal static Material? BoardMaterial(Material[] mats, int lenght)
    {
        if (mats.Length == 0) return null;
        int index = Math.Max(0, mats.Length - lenght / 6);
        return mats[Math.Min(index, mats.Length - 1)];
    }

    /// <summary>One plank was laid while the runner is over this hole.</summary>
    public void ReduceNumber()
    {
        lenght--;
        if (numberText.Alive()) numberText!.Color = active;
        if (root.Alive() && root!.ActiveSelf) RunSequence<ResetColor>();
        ShowNumber();
    }

    /// <summary>Half a second after a plank, the number goes back to its resting colour.</summary>
    private sealed class ResetColor : Sequence<HoleScript>
    {
        protected override bool Next()
        {
            if (Step == 0) return After(0.5f, 1);
            var h = Owner;
            if (h.numberText.Alive()) h.numberText!.Color = h.passive;
            return Done;
        }
    }

    /// <summary>The runner reached the far ledge: the boards break away and the hole is done.</summary>
    public void Explode()
    {
        Sound.Play(SoundCues.BoardsBreak);
        if (boardTrans.Alive())
        {
            boardTrans!.SetParent(null, keepWorldPose: true);
            boardTrans.SetActive(true);
            Destroy(boardTrans, 2f);
        }
        if (root.Alive()) root!.SetActive(false);
    }

    private void ShowNumber()
    {
        if (numberText.Alive()) numberText!.Text = lenght <= 0 ? "" : UiManager.Num(lenght);
    }
}

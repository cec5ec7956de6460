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

    public int Lenght => lenght;
    public Vector3 TablePose => tablePose.Alive() ? tablePose!.Position : Node.Position;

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
        if (root.Alive() && root!.ActiveSelf) StartSequence(ResetColor());
        ShowNumber();
    }

    private IEnumerator ResetColor()
    {
        yield return Wait.Seconds(0.5f);
        if (numberText.Alive()) numberText!.Color = passive;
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
        if (numberText.Alive()) numberText!.Text = lenght <= 0 ? "" : lenght.ToString();
    }
}

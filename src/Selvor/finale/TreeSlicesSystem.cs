using System.Globalization;

/// <summary>A floor's score label, its two halves and the colours its label takes from bottom to top.</summary>
public sealed class TreeFloorRefs
{
    public TextLabel? ScoreText;
    public required TreeSlice[] Halves;
    public required Gradient TextColor;
}

/// <summary>One floor of the big tree: its halves and its score label.</summary>
public sealed class TreeSlicesSystem : Behaviour
{
    private TextLabel? scoreText;
    private TreeSlice[] slices = Array.Empty<TreeSlice>();
    private Gradient textColor = new((0f, Color.White), (1f, Color.White));

    internal TextLabel? ScoreText => scoreText;
    internal IReadOnlyList<TreeSlice> Halves => slices;

    /// <summary>Takes the floor's label, halves and colours (the big tree builder's designer values).</summary>
    internal void Bind(TreeFloorRefs r)
    {
        scoreText = r.ScoreText;
        slices = r.Halves;
        textColor = r.TextColor;
    }

    public void Init(int score, float colorStep)
    {
        if (scoreText == null) return;
        scoreText.Color = textColor.Evaluate(colorStep);
        scoreText.Text = score.ToString(CultureInfo.InvariantCulture);
    }

    public void Slice(float sliceAmount, Curve moveX, Curve moveY, Curve rotate)
    {
        scoreText?.Node.SetActive(sliceAmount < 1f);
        for (int i = 0; i < slices.Length; i++) slices[i].Slice(sliceAmount, moveX, moveY, rotate);
    }
}

using System.Globalization;

/// <summary>The label and its animator, as the prefab builder made them; a pop may lack either.</summary>
public sealed class ScorePopRefs
{
    public TextLabel? FinalScoreText;
    public Animator? FinalScoreAnim;
}

/// <summary>
/// A small floating score label that scene content can pop up: the number goes on the label and
/// the label's animation plays its "show" move.
/// </summary>
public sealed class ScorePop : Behaviour
{
    private TextLabel? finalScoreText;
    private Animator? finalScoreAnim;

    internal TextLabel? FinalScoreText => finalScoreText;
    internal Animator? FinalScoreAnim => finalScoreAnim;

    /// <summary>Takes the label and its animator (the prefab builder's designer values).</summary>
    internal void Bind(ScorePopRefs r)
    {
        finalScoreText = r.FinalScoreText;
        finalScoreAnim = r.FinalScoreAnim;
    }

    public void SetScore(int score)
    {
        if (finalScoreText != null) finalScoreText.Text = score.ToString(CultureInfo.InvariantCulture);
        finalScoreAnim?.SetTrigger(AnimatorParams.ScoreShow);
    }
}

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

    /// <summary>Set by the prefab builder.</summary>
    internal void Setup(TextLabel? finalScoreText, Animator? finalScoreAnim)
    {
        this.finalScoreText = finalScoreText;
        this.finalScoreAnim = finalScoreAnim;
    }

    public void SetScore(int score)
    {
        if (finalScoreText != null) finalScoreText.Text = score.ToString();
        finalScoreAnim?.SetTrigger(AnimatorParams.ScoreShow);
    }
}

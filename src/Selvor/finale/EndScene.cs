/// <summary>End-of-level animation hook a stage can carry; scene animations drive it.</summary>
public sealed class EndScene : Behaviour
{
    private Animator? endSceneAnimator;
    private Node? playertrans;

    public Node? PlayerTrans => playertrans;

    internal void Setup(Animator? animator, Node? playerTrans)
    {
        endSceneAnimator = animator;
        playertrans = playerTrans;
    }

    public void SetAccuracy(float accuracy) => endSceneAnimator?.SetFloat(AnimatorParams.Accuracy, accuracy);

    public void PlayEndStage() => endSceneAnimator?.SetTrigger(AnimatorParams.Start);
}

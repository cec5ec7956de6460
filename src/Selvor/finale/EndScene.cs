/// <summary>The hook's animator and the runner's spot in it; the level builder gives only the spot.</summary>
public sealed class EndSceneRefs
{
    public Animator? EndSceneAnimator;
    public Node? PlayerTrans;
}

/// <summary>End-of-level animation hook a stage can carry; scene animations drive it.</summary>
public sealed class EndScene : Behaviour
{
    private Animator? endSceneAnimator;
    private Node? playertrans;

    public Node? PlayerTrans => playertrans;

    internal void Bind(EndSceneRefs r)
    {
        endSceneAnimator = r.EndSceneAnimator;
        playertrans = r.PlayerTrans;
    }

    public void SetAccuracy(float accuracy) => endSceneAnimator?.SetFloat(AnimatorParams.Accuracy, accuracy);

    public void PlayEndStage() => endSceneAnimator?.SetTrigger(AnimatorParams.Start);
}

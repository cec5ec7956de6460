/// <summary>Reads which kind of animation the runner's controller is playing.</summary>
public sealed class AnimationStates : Behaviour
{
    private Animator? animator;

    public AnimState GetState()
    {
        if (animator == null) return AnimState.Ground;
        var state = animator.CurrentState;
        if (state.IsTag(AnimatorStateTags.Aerial)) return AnimState.Aerial;
        if (state.IsTag(AnimatorStateTags.Ledge)) return AnimState.Ledge;
        if (state.IsTag(AnimatorStateTags.Landing)) return AnimState.Landing;
        if (state.IsTag(AnimatorStateTags.Running)) return AnimState.Running;
        if (state.IsTag(AnimatorStateTags.Die)) return AnimState.Die;
        return AnimState.Ground;
    }

    internal void Setup(Animator animator) => this.animator = animator;
}

/// <summary>The runner's animator, as the runner's builder made it.</summary>
public sealed class AnimationStatesRefs
{
    public required Animator Animator;
}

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

    /// <summary>Takes the animator whose state it reads.</summary>
    internal void Bind(AnimationStatesRefs r) => animator = r.Animator;
}

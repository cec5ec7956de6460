using Selvor.Content;

/// <summary>The animator a screen element's pose follows.</summary>
public sealed class UiAnimatorPoseRefs
{
    public required Animator Animator;
}

/// <summary>Poses a screen element's children from its animator: hidden banners are off, shown ones pop, shakes bounce.</summary>
public sealed class UiAnimatorPose : Behaviour
{
    internal Animator animator = null!;

    internal void Bind(UiAnimatorPoseRefs r) => animator = r.Animator;

    protected override void LateUpdate()
    {
        var state = animator.CurrentState;
        float t = MathX.Clamp01(state.NormalizedTime);
        float s = state.Name switch
        {
            "Hidden" => 0f,
            "Show" => t < 0.15f ? MathX.Lerp(0.3f, 1.12f, t / 0.15f)
                    : t < 0.25f ? MathX.Lerp(1.12f, 1f, (t - 0.15f) / 0.1f)
                    : t > 0.85f ? MathX.Lerp(1f, 0f, (t - 0.85f) / 0.15f)
                    : 1f,
            "Shake" => 1f + 0.15f * MathF.Sin(t * MathF.PI),
            _ => 1f,
        };
        // Children carry the look, so a hidden banner is switched off rather than drawn at size 0.
        var scale = new Vector3(s, s, 1f);
        bool visible = s > 0.01f;
        for (int i = 0; i < Node.ChildCount; i++)
        {
            var child = Node.GetChild(i);
            if (child.ActiveSelf != visible) child.SetActive(visible);
            child.LocalScale = scale;
        }
    }
}

using Selvor.Content;

/// <summary>
/// Screen-layer animations driven by small animation controllers: a banner that pops in and out
/// ("Show") and a shake ("Shake"). <see cref="UiAnimatorPose"/> turns the controller's state into scale.
/// </summary>
public static class UiAnimations
{
    public const string Banner = "ui_banner";
    public const string Shake = "ui_shake";

    public static Animator Attach(Node node, string controller)
    {
        var animator = node.AddComponent<Animator>();
        animator.Controller = GameAnimators.Load(controller);
        node.AddComponent<UiAnimatorPose>().Bind(new UiAnimatorPoseRefs { Animator = animator });
        return animator;
    }
}

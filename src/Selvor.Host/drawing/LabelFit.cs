namespace Selvor.Host;

/// <summary>
/// How a world label sits on the screen: labels swelling past a share of the view are passing the
/// camera and fade out instead of filling the foreground; a label whose top would leave the view
/// is held just inside its top edge while its anchor is still close enough to read.
/// </summary>
public static class LabelFit
{
    /// <summary>Letter height, as a share of the view's height, from which a label starts to fade.</summary>
    public const float FadeFromShare = 0.09f;
    /// <summary>Letter height, as a share of the view's height, at which a label is gone.</summary>
    public const float GoneAtShare = 0.15f;

    /// <summary>Opacity factor (0..1) of a label drawn with letters px high in a view viewHeight high.</summary>
    public static float ForegroundFade(float px, float viewHeight)
    {
        float from = FadeFromShare * viewHeight, gone = GoneAtShare * viewHeight;
        if (px <= from) return 1f;
        if (px >= gone) return 0f;
        return (gone - px) / (gone - from);
    }

    /// <summary>
    /// The top of a label (px high) after holding it inside the view: a top above margin is pulled
    /// down to margin as long as the label would otherwise be at most three of its heights out;
    /// labels further out belong to things well above the view and stay where they are.
    /// </summary>
    public static float KeepTopInside(float top, float px, float margin)
    {
        if (top >= margin) return top;
        if (top < margin - 3f * px) return top;
        return margin;
    }
}

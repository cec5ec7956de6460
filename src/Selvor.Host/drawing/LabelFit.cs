namespace Selvor.Host;

/// <summary>
/// How a world label sits on the screen: labels swelling past a share of the view, or sinking to
/// its bottom edge, are passing the camera and fade out instead of filling the foreground; a label whose top would leave the view
/// is held just inside its top edge while its anchor is still close enough to read.
/// </summary>
public static class LabelFit
{
    /// <summary>Letter height, as a share of the view's height, from which a label starts to fade.</summary>
    public const float FadeFromShare = 0.09f;
    /// <summary>Letter height, as a share of the view's height, at which a label is gone.</summary>
    public const float GoneAtShare = 0.13f;

    /// <summary>Opacity factor (0..1) of a label drawn with letters px high in a view viewHeight high.</summary>
    public static float ForegroundFade(float px, float viewHeight)
    {
        float from = FadeFromShare * viewHeight, gone = GoneAtShare * viewHeight;
        if (px <= from) return 1f;
        if (px >= gone) return 0f;
        return (gone - px) / (gone - from);
    }

    /// <summary>
    /// How far out, in its own heights, a label is still held inside: a near wall's texts, tall as
    /// its letters are, come back in; the small texts of things far off stay out.
    /// </summary>
    public const float HoldWithinHeights = 5f;

    /// <summary>Height share of the view below which a label's centre starts to fade: with the camera behind the runner, that is ground already passed.</summary>
    public const float BottomFadeFromShare = 0.8f;
    /// <summary>Height share of the view at which a label's centre is gone.</summary>
    public const float BottomGoneAtShare = 0.93f;

    /// <summary>Opacity factor (0..1) of a label whose centre is centreY down a view viewHeight high.</summary>
    public static float BottomFade(float centreY, float viewHeight)
    {
        float from = BottomFadeFromShare * viewHeight, gone = BottomGoneAtShare * viewHeight;
        if (centreY <= from) return 1f;
        if (centreY >= gone) return 0f;
        return (gone - centreY) / (gone - from);
    }

    /// <summary>
    /// Holds labels just above the view inside it (see <see cref="KeepTopInside"/>) and keeps the
    /// labels under a held one below it: a wall's countdown and its cost stay stacked, not on top
    /// of each other. Each label is its left, top, width and height; only tops change.
    /// </summary>
    public static void HoldInside(ReadOnlySpan<float> left, Span<float> top, ReadOnlySpan<float> width, ReadOnlySpan<float> height, Span<int> order, float margin)
    {
        int n = top.Length;
        // Top to bottom (insertion sort: a frame has a few dozen labels), so a label pushed down
        // pushes the ones it lands on in turn.
        for (int i = 0; i < n; i++)
        {
            int k = i;
            while (k > 0 && top[order[k - 1]] > top[i]) { order[k] = order[k - 1]; k--; }
            order[k] = i;
        }
        Span<bool> moved = n <= 256 ? stackalloc bool[n] : new bool[n];
        for (int k = 0; k < n; k++)
        {
            int i = order[k];
            float was = top[i];
            top[i] = KeepTopInside(was, height[i], margin);
            if (top[i] == was && !moved[i]) continue;
            float bottom = top[i] + height[i];
            for (int m = k + 1; m < n; m++)
            {
                int j = order[m];
                bool sideBySide = left[j] >= left[i] + width[i] || left[i] >= left[j] + width[j];
                if (!sideBySide && top[j] < bottom) { top[j] = bottom; moved[j] = true; }
            }
        }
    }

    /// <summary>
    /// The left of a label (width wide) after keeping it inside the view's sides: a label cut by a
    /// side is slid in whole, as long as no more than its own width of it lies beyond; labels
    /// further out belong to things beside the view and stay where they are.
    /// </summary>
    public static float KeepSideInside(float left, float width, float viewLeft, float viewRight)
    {
        if (width >= viewRight - viewLeft) return left;
        if (left < viewLeft && left >= viewLeft - width) return viewLeft;
        if (left + width > viewRight && left + width <= viewRight + width) return viewRight - width;
        return left;
    }

    /// <summary>
    /// The top of a label (px high) after holding it inside the view: a top above margin is pulled
    /// down to margin as long as the label would otherwise be at most five of its heights out;
    /// labels further out belong to things well above the view and stay where they are.
    /// </summary>
    public static float KeepTopInside(float top, float px, float margin)
    {
        if (top >= margin) return top;
        if (top < margin - HoldWithinHeights * px) return top;
        return margin;
    }
}

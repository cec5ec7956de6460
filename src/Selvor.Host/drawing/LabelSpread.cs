namespace Selvor.Host;

/// <summary>A box on the window, in pixels, top-left origin.</summary>
public struct ScreenBox
{
    public float Left, Top, Width, Height;

    public ScreenBox(float left, float top, float width, float height) { Left = left; Top = top; Width = width; Height = height; }

    public readonly float Right => Left + Width;
    public readonly float Bottom => Top + Height;

    /// <summary>True when the two share more than an edge.</summary>
    public readonly bool Overlaps(in ScreenBox o) => Left < o.Right && o.Left < Right && Top < o.Bottom && o.Top < Bottom;

    /// <summary>The smallest box holding both.</summary>
    public readonly ScreenBox Union(in ScreenBox o)
    {
        float l = MathF.Min(Left, o.Left), t = MathF.Min(Top, o.Top);
        return new ScreenBox(l, t, MathF.Max(Right, o.Right) - l, MathF.Max(Bottom, o.Bottom) - t);
    }
}

/// <summary>
/// Moves label blocks apart on the screen: each block, most important first, keeps its place when
/// nothing taken lies there, else slides the shortest way to a free spot flush against what was in
/// the way, within a little more than its own height. A block with no such spot is not drawn this
/// frame: a far wall's texts wait behind a near wall's rather than print over them.
/// </summary>
public static class LabelSpread
{
    /// <summary>Pixels left between a moved block and what it cleared.</summary>
    public const float Gap = 2f;
    /// <summary>How far, in its own heights, a block may be moved from where it belongs.</summary>
    public const float MaxShiftHeights = 1.5f;

    /// <summary>
    /// Lays out <paramref name="blocks"/> (most important first) against <paramref name="taken"/>
    /// (what must stay uncovered: keep-clear rectangles and fixed labels), which gains every block
    /// shown. A block never moves above <paramref name="top"/> (the counters' band) nor further out
    /// of the view's sides or bottom than it already was. On return each block holds its new place
    /// and <paramref name="shown"/> says whether it is drawn.
    /// </summary>
    public static void Spread(Span<ScreenBox> blocks, Span<bool> shown, List<ScreenBox> taken, float left, float top, float right, float bottom)
    {
        for (int i = 0; i < blocks.Length; i++)
        {
            var b = blocks[i];
            shown[i] = true;
            if (!Clear(b, taken))
            {
                float limit = MaxShiftHeights * b.Height;
                float best = limit * limit;
                bool found = false;
                var at = b;
                int count = taken.Count;
                for (int k = 0; k < count; k++)
                {
                    var o = taken[k];
                    for (int side = 0; side < 4; side++)
                    {
                        var c = b;
                        switch (side)
                        {
                            case 0: c.Top = o.Top - b.Height - Gap; break;
                            case 1: c.Top = o.Bottom + Gap; break;
                            case 2: c.Left = o.Left - b.Width - Gap; break;
                            default: c.Left = o.Right + Gap; break;
                        }
                        float dx = c.Left - b.Left, dy = c.Top - b.Top, cost = dx * dx + dy * dy;
                        if (cost >= best || !Inside(c, b, left, top, right, bottom) || !Clear(c, taken)) continue;
                        best = cost;
                        at = c;
                        found = true;
                    }
                }
                if (!found) { shown[i] = false; continue; }
                blocks[i] = b = at;
            }
            taken.Add(b);
        }
    }

    private static bool Clear(in ScreenBox b, List<ScreenBox> taken)
    {
        for (int k = 0; k < taken.Count; k++)
            if (b.Overlaps(taken[k])) return false;
        return true;
    }

    // Moved, a block may not leave the view where it was inside, nor rise into the counters' band.
    private static bool Inside(in ScreenBox c, in ScreenBox was, float left, float top, float right, float bottom) =>
        c.Top >= MathF.Min(top, was.Top) && c.Bottom <= MathF.Max(bottom, was.Bottom)
        && c.Left >= MathF.Min(left, was.Left) && c.Right <= MathF.Max(right, was.Right);
}

namespace Selvor.Engine;

/// <summary>
/// A rectangle of the screen layer, placed in its parent's rectangle by anchors (fractions of the
/// parent), a pivot (fraction of itself), an anchored position and a size, all in canvas units.
/// With both anchors equal the size is <see cref="Size"/>; apart, the rectangle stretches between
/// them and <see cref="Size"/> is added to the stretch.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 Size { get; set; } = new(100f, 100f);
    /// <summary>World labels are laid out clear of this rectangle while it shows (active in the hierarchy).</summary>
    public bool KeepClear { get; set; }

    /// <summary>The rectangle in canvas units, origin at the bottom left of the canvas.</summary>
    public RectF CanvasRect
    {
        get
        {
            var parentRect = ParentRect();
            float ax0 = parentRect.X + parentRect.Width * AnchorMin.X;
            float ay0 = parentRect.Y + parentRect.Height * AnchorMin.Y;
            float ax1 = parentRect.X + parentRect.Width * AnchorMax.X;
            float ay1 = parentRect.Y + parentRect.Height * AnchorMax.Y;
            float w = (ax1 - ax0) + Size.X;
            float h = (ay1 - ay0) + Size.Y;
            // The pivot sits at the anchor point (or the anchored area's pivot point) plus the offset.
            float px = ax0 + (ax1 - ax0) * Pivot.X + AnchoredPosition.X;
            float py = ay0 + (ay1 - ay0) * Pivot.Y + AnchoredPosition.Y;
            var scale = node.LossyScale;
            w *= scale.X;
            h *= scale.Y;
            return new RectF(px - w * Pivot.X, py - h * Pivot.Y, w, h);
        }
    }

    private RectF ParentRect()
    {
        for (var p = node.Parent; p != null; p = p.Parent)
        {
            var r = p.GetComponent<UiRect>();
            if (r != null) return r.CanvasRect;
            if (p.GetComponent<Canvas>() != null) break;
        }
        return Canvas.Rect;
    }

    /// <summary>The rectangle in viewport pixels, origin bottom left.</summary>
    public RectF ScreenRect
    {
        get
        {
            var r = CanvasRect;
            float s = Canvas.Scale;
            return new RectF(r.X * s, r.Y * s, r.Width * s, r.Height * s);
        }
    }

    /// <summary>The pivot's place in viewport pixels; setting it moves the rectangle there.</summary>
    public Vector2 ScreenPosition
    {
        get
        {
            var r = CanvasRect;
            return new Vector2(r.X + r.Width * Pivot.X, r.Y + r.Height * Pivot.Y) * Canvas.Scale;
        }
        set
        {
            var current = ScreenPosition;
            AnchoredPosition += (value - current) / Canvas.Scale;
        }
    }

    /// <summary>Moves the rectangle along its own up axis (canvas units), as a shake does.</summary>
    public void MoveUp(float units) => AnchoredPosition += new Vector2(0f, units);
}

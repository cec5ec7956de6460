namespace Selvor.Engine;

/// <summary>
/// Root of the screen layer: a canvas with a reference resolution of 1080 × 1920 (portrait),
/// scaled uniformly to the viewport by its height.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    /// <summary>Drawing order among canvases (higher on top).</summary>
    public int SortOrder { get; set; }

    /// <summary>Viewport pixels per canvas unit.</summary>
    public static float Scale => Screen.Height / ReferenceHeight;

    /// <summary>The canvas's own rectangle in canvas units, origin bottom left.</summary>
    public static RectF Rect => new(0f, 0f, Screen.Width / Scale, ReferenceHeight);
}

/// <summary>An axis-aligned rectangle: position of its bottom-left corner and its size.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
}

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

/// <summary>Text on the screen layer, laid out in its node's <see cref="UiRect"/>.</summary>
public sealed class UiText : Component
{
    public string Text { get; set; } = "";
    /// <summary>Letter height in canvas units.</summary>
    public float FontSize { get; set; } = 60f;
    public Color Color { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Outline { get; set; } = true;
}

public enum FillDirection { Horizontal = 0, Vertical = 1, Radial = 2 }

/// <summary>A coloured (optionally rounded) image filling its rectangle up to <see cref="FillAmount"/>.</summary>
public sealed class UiImage : Component
{
    public Color Color { get; set; } = Color.White;
    public float FillAmount { get; set; } = 1f;
    public FillDirection FillDirection { get; set; } = FillDirection.Horizontal;
    /// <summary>Corner roundness 0..1 of the shorter side.</summary>
    public float Roundness { get; set; }
    /// <summary>A plain shape the host knows how to draw ("round", "circle", "arrow"), or empty for the rectangle.</summary>
    public string Sprite { get; set; } = "";
    /// <summary>A picture drawn in place of the rectangle, tinted by <see cref="Color"/>.</summary>
    public ScreenIcon? Icon { get; set; }
}

/// <summary>A control that runs its action when tapped (pressed and released inside it).</summary>
public sealed class UiButton : Component
{
    public Action? OnClick { get; set; }
    public bool Interactable { get; set; } = true;
    internal bool pressed;

    /// <summary>Runs the action as a tap would.</summary>
    public void Click()
    {
        if (Interactable) OnClick?.Invoke();
    }
}

/// <summary>Routes the pointer to screen buttons once per frame, before the behaviours' steps.</summary>
internal static class Ui
{
    private static readonly List<UiButton> scratch = new();

    // The button the current press went down on; a release clicks only that one. Kept here rather
    // than only on the buttons, so a button hidden mid-press cannot keep a stale press.
    private static UiButton? held;

    public static void ProcessPointer(World world)
    {
        var input = world.Input;
        if (!input.Down && !input.Up) return;
        scratch.Clear();
        foreach (var r in world.Roots)
        {
            if (!r.ActiveSelf) continue;
            Collect(r, scratch);
        }
        // The last drawn (deepest, latest) button under the pointer takes the tap.
        UiButton? hit = null;
        for (int i = scratch.Count - 1; i >= 0; i--)
        {
            var rect = scratch[i].node.GetComponent<UiRect>();
            if (rect != null && rect.ScreenRect.Contains(input.Position)) { hit = scratch[i]; break; }
        }
        scratch.Clear();
        if (input.Down) { Hold(hit); return; }
        var pressedOn = held;
        Hold(null);
        if (hit != null && hit == pressedOn) hit.Click();
    }

    private static void Hold(UiButton? b)
    {
        if (held != null) held.pressed = false;
        held = b;
        if (b != null) b.pressed = true;
    }

    private static void Collect(Node n, List<UiButton> list)
    {
        var b = n.GetComponent<UiButton>();
        if (b != null && b.Enabled && b.Interactable) list.Add(b);
        for (int i = 0; i < n.ChildCount; i++)
        {
            var c = n.GetChild(i);
            if (c.ActiveSelf) Collect(c, list);
        }
    }

    /// <summary>True when a point of the viewport lies over an active button (steering ignores such taps).</summary>
    public static bool OverButton(World world, Vector2 p)
    {
        var list = new List<UiButton>();
        foreach (var r in world.Roots) if (r.ActiveSelf) Collect(r, list);
        foreach (var b in list)
        {
            var rect = b.node.GetComponent<UiRect>();
            if (rect != null && rect.ScreenRect.Contains(p)) return true;
        }
        return false;
    }
}

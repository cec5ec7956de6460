using Raylib_cs;
using EColor = Selvor.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Selvor.Desktop;

/// <summary>
/// Draws the screen layer: every active top-level node with a <see cref="Canvas"/>, by sort order,
/// children in order; images (rounded, filled, one of the plain shapes, or an icon the content drew) and texts.
/// </summary>
internal sealed class ScreenLayerRenderer
{
    private readonly List<(Node node, int order, int index)> canvases = new();
    private static readonly Comparison<(Node node, int order, int index)> ByOrder =
        (a, b) => a.order != b.order ? a.order.CompareTo(b.order) : a.index.CompareTo(b.index);
    private readonly Vector2[] fan = new Vector2[66];
    private readonly Vector2[] outline = new Vector2[48];
    // The button a confirm presses: marked with a ring so the keyboard player sees where the focus is.
    private UiButton? focused;

    public void Draw(World world, Letterbox box, TextDrawer text)
    {
        canvases.Clear();
        var roots = world.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var r = roots[i];
            if (!r.ActiveSelf) continue;
            var canvas = r.GetComponent<Canvas>();
            if (canvas != null && canvas.Enabled) canvases.Add((r, canvas.SortOrder, i));
        }
        if (canvases.Count == 0) return;
        canvases.Sort(ByOrder);
        focused = ScreenActions.Focused(world);
        // The screen layer stays inside the game's viewport, never over the bars.
        Raylib.BeginScissorMode(box.X, box.Y, box.Width, box.Height);
        foreach (var (node, _, _) in canvases) DrawNode(node, box, text);
        Raylib.EndScissorMode();
    }

    private void DrawNode(Node n, Letterbox box, TextDrawer text)
    {
        var rect = n.GetComponent<UiRect>();
        if (rect != null)
        {
            var r = ToWindow(rect.ScreenRect, box);
            var image = n.GetComponent<UiImage>();
            if (image != null && image.Enabled) DrawImage(image, r);
            var slider = n.GetComponent<UiSlider>();
            if (slider != null && slider.Enabled) DrawSlider(slider, r);
            var label = n.GetComponent<UiText>();
            if (label != null && label.Enabled && label.Text.Length > 0)
                text.DrawInRect(label.Text, r, label.FontSize * Canvas.Scale, label.Align, SceneRenderer.ToRaylib(label.Color), label.Outline);
        }
        var children = n.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf) DrawNode(children[i], box, text);
        if (focused != null && focused.Node == n) DrawFocusRing(focused, box);
    }

    /// <summary>A bright ring just outside the focused control (or the frame it names), over its own drawing.</summary>
    private static void DrawFocusRing(UiButton button, Letterbox box)
    {
        var frame = button.FocusFrame ?? button.Node.GetComponent<UiRect>();
        if (frame == null || !frame.Node.ActiveInHierarchy) return;
        var r = ToWindow(frame.ScreenRect, box);
        float pad = 10f * Canvas.Scale, thick = MathF.Max(2f, 9f * Canvas.Scale);
        var ring = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
        float shorter = MathF.Min(ring.Width, ring.Height);
        if (shorter <= 0f) return;
        Raylib.DrawRectangleRoundedLinesEx(ring, 0.35f, CornerSegments(shorter * 0.2f), thick, new RColor(255, 255, 255, 235));
    }

    /// <summary>A slider: the track, its filled part up to the value, and a round knob with a dark rim.</summary>
    private static void DrawSlider(UiSlider slider, Rectangle r)
    {
        if (r.Width <= 0f || r.Height <= 0f) return;
        float radius = r.Height / 2f;
        Rounded(r, radius, SceneRenderer.ToRaylib(slider.TrackColor));
        float value = MathX.Clamp01(slider.Value);
        if (value > 0f) Rounded(new Rectangle(r.X, r.Y, r.Width * value, r.Height), radius, SceneRenderer.ToRaylib(slider.FillColor));
        var knob = new Vector2(r.X + r.Width * value, r.Y + r.Height / 2f);
        float knobRadius = slider.KnobSize * Canvas.Scale / 2f;
        // Pressed, the knob grows a little so the finger sees it has it.
        if (slider.Dragging) knobRadius *= 1.12f;
        Circle(knob, knobRadius, new RColor(20, 24, 34, 200));
        Circle(knob, knobRadius * 0.82f, SceneRenderer.ToRaylib(slider.KnobColor));
    }

    private static Rectangle ToWindow(RectF r, Letterbox box) =>
        new(box.X + r.X, box.Y + box.Height - r.YMax, r.Width, r.Height);

    private void DrawImage(UiImage image, Rectangle r)
    {
        var color = SceneRenderer.ToRaylib(image.Color);
        if (color.A == 0 || r.Width <= 0f || r.Height <= 0f) return;
        float fill = MathX.Clamp01(image.FillAmount);
        if (fill <= 0f) return;
        if (image.Icon != null)
        {
            DrawIcon(image.Icon, r, image.Color);
            return;
        }
        switch (image.Shape)
        {
            case SpriteShape.Round:
                DrawRound(r, color, fill, image.FillDirection);
                return;
            case SpriteShape.Arrow:
                DrawArrow(r, color);
                return;
        }
        if (image.FillDirection == FillDirection.Radial && fill < 1f)
        {
            // A clock-wise sweep from the top, clipped to the rectangle.
            var c = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
            float radius = MathF.Sqrt(r.Width * r.Width + r.Height * r.Height) / 2f;
            Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
            Sector(c, radius, fill, color);
            Raylib.EndScissorMode();
            return;
        }
        var part = r;
        if (fill < 1f)
        {
            if (image.FillDirection == FillDirection.Vertical)
            {
                part.Height = r.Height * fill;
                part.Y = r.Y + r.Height - part.Height; // fills from the bottom up
            }
            else part.Width = r.Width * fill;
        }
        Rounded(part, image.Roundness * MathF.Min(r.Width, r.Height) * 0.5f, color);
    }

    /// <summary>A rectangle with corners of the given radius in pixels.</summary>
    private static void Rounded(Rectangle r, float radius, RColor color)
    {
        float shorter = MathF.Min(r.Width, r.Height);
        if (radius <= 0.5f || shorter <= 1f)
        {
            Raylib.DrawRectangleRec(r, color);
            return;
        }
        float roundness = MathX.Clamp01(radius / (shorter * 0.5f));
        Raylib.DrawRectangleRounded(r, roundness, CornerSegments(MathF.Min(radius, shorter * 0.5f)), color);
    }

    /// <summary>
    /// Segments for a quarter circle of this radius in pixels so its outline strays under a third of
    /// a pixel: every triangle costs a software rasteriser about as much as a hundred pixels.
    /// </summary>
    private static int CornerSegments(float radius)
    {
        if (radius <= 1f) return 1;
        float step = MathF.Acos(MathF.Max(0f, 1f - 0.3f / radius)) * 2f;
        return Math.Clamp((int)MathF.Ceiling(MathF.PI * 0.5f / step), 1, 10);
    }

    private static void Circle(Vector2 c, float radius, RColor color) =>
        Raylib.DrawCircleSector(c, radius, 0f, 360f, Math.Clamp(CornerSegments(radius) * 4, 8, 48), color);

    /// <summary>Points round an ellipse, enough for its size, counter-clockwise on screen from +x.</summary>
    private int Ellipse(Vector2 c, Vector2 radii, bool fan)
    {
        int n = Math.Clamp(CornerSegments(MathF.Max(radii.X, radii.Y)) * 4, 8, 40);
        int at = 0;
        if (fan) outline[at++] = c;
        for (int i = 0; i <= n; i++)
        {
            float a = -i / (float)n * MathF.PI * 2f;
            outline[at++] = c + new Vector2(MathF.Cos(a) * radii.X, MathF.Sin(a) * radii.Y);
        }
        return at;
    }

    /// <summary>A pie from 12 o'clock going clockwise over <paramref name="fill"/> of the turn.</summary>
    private void Sector(Vector2 c, float radius, float fill, RColor color)
    {
        // Raylib measures angles clockwise from +x on screen; 12 o'clock is -90.
        Raylib.DrawCircleSector(c, radius, -90f, -90f + 360f * fill, Math.Max(4, (int)(48 * fill)), color);
    }

    private void DrawRound(Rectangle r, RColor color, float fill, FillDirection dir)
    {
        var c = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        float radius = MathF.Min(r.Width, r.Height) / 2f;
        if (fill >= 1f) Circle(c, radius, color);
        else if (dir == FillDirection.Radial) Sector(c, radius, fill, color);
        else
        {
            var clip = dir == FillDirection.Vertical
                ? new Rectangle(r.X, r.Y + r.Height * (1f - fill), r.Width, r.Height * fill)
                : new Rectangle(r.X, r.Y, r.Width * fill, r.Height);
            Raylib.BeginScissorMode((int)clip.X, (int)clip.Y, (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
            Circle(c, radius, color);
            Raylib.EndScissorMode();
        }
    }

    /// <summary>A part's colour (whole 0-255 steps, as it was authored) scaled by the image's tint.</summary>
    private static RColor Tint(EColor tint, EColor c) => new(
        (byte)(MathF.Round(c.R * 255f) * MathX.Clamp01(tint.R)),
        (byte)(MathF.Round(c.G * 255f) * MathX.Clamp01(tint.G)),
        (byte)(MathF.Round(c.B * 255f) * MathX.Clamp01(tint.B)),
        (byte)(MathF.Round(c.A * 255f) * MathX.Clamp01(tint.A)));

    /// <summary>
    /// The parts of a content-drawn icon in order, its frame fitted into the rectangle: one frame
    /// height is <c>u</c> pixels.
    /// </summary>
    private void DrawIcon(ScreenIcon icon, Rectangle r, EColor tint)
    {
        float u = MathF.Min(r.Height, r.Width / icon.Aspect);
        var o = new Vector2(r.X + (r.Width - u * icon.Aspect) / 2f, r.Y + (r.Height - u) / 2f);
        Vector2 P(Vector2 p) => o + new Vector2(p.X * u, p.Y * u);
        var parts = icon.Parts;
        for (int k = 0; k < parts.Count; k++)
        {
            var part = parts[k];
            var color = Tint(tint, part.Color);
            switch (part.Kind)
            {
                case IconPartKind.Line:
                    Raylib.DrawLineEx(P(part.A), P(part.B), u * part.Width, color);
                    break;
                case IconPartKind.Rect:
                    Raylib.DrawRectangleRec(IconRect(part, o, u), color);
                    break;
                case IconPartKind.RoundedRect:
                {
                    var rect = IconRect(part, o, u);
                    float radius = part.Width * MathF.Min(rect.Width, rect.Height) * 0.5f;
                    Raylib.DrawRectangleRounded(rect, part.Width, CornerSegments(radius), color);
                    break;
                }
                case IconPartKind.Sector:
                    Raylib.DrawTriangleFan(fan, ArcPoints(part, P(part.A), u), color);
                    break;
                case IconPartKind.Arc:
                {
                    int n = ArcPoints(part, P(part.A), u);
                    for (int i = 1; i < n - 1; i++)
                        Raylib.DrawLineEx(fan[i], fan[i + 1], u * part.Width, color);
                    break;
                }
                case IconPartKind.Ellipse:
                case IconPartKind.EllipseOutline:
                {
                    // Centred on a whole pixel, so rings round one centre stay even.
                    var c = P(part.A);
                    var at = new Vector2((int)c.X, (int)c.Y);
                    var radii = part.B * u;
                    if (part.Kind == IconPartKind.Ellipse) Raylib.DrawTriangleFan(outline, Ellipse(at, radii, fan: true), color);
                    else Raylib.DrawLineStrip(outline, Ellipse(at, radii, fan: false), color);
                    break;
                }
            }
        }
    }

    private static Rectangle IconRect(in IconPart part, Vector2 o, float u) =>
        new(o.X + part.A.X * u, o.Y + part.A.Y * u, part.B.X * u, part.B.Y * u);

    /// <summary>
    /// A sector's fan into <see cref="fan"/>: the centre, then the rim counter-clockwise on screen as
    /// raylib's fans want. Returns the point count.
    /// </summary>
    private int ArcPoints(in IconPart part, Vector2 centre, float u)
    {
        int n = Math.Clamp(part.Segments, 1, fan.Length - 2);
        float span = part.ToDegrees - part.FromDegrees;
        fan[0] = centre;
        for (int i = 0; i <= n; i++)
        {
            float a = (part.FromDegrees + span * i / n) * MathX.Deg2Rad;
            fan[i + 1] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * u * part.B.X;
        }
        // Authored clockwise on screen.
        Array.Reverse(fan, 1, n + 1);
        return n + 2;
    }

    /// <summary>An arrow pointing up (the node's rotation is not applied on the screen layer).</summary>
    private static void DrawArrow(Rectangle r, RColor color)
    {
        float cx = r.X + r.Width / 2f;
        var tip = new Vector2(cx, r.Y);
        var left = new Vector2(r.X, r.Y + r.Height * 0.5f);
        var right = new Vector2(r.X + r.Width, r.Y + r.Height * 0.5f);
        Raylib.DrawTriangle(tip, left, right, color);
        Raylib.DrawRectangleRec(new Rectangle(cx - r.Width * 0.18f, r.Y + r.Height * 0.5f - 1f, r.Width * 0.36f, r.Height * 0.5f + 1f), color);
    }
}

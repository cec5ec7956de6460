namespace Selvor.Engine;

public enum IconPartKind { Line, Rect, RoundedRect, Sector, Arc, Ellipse, EllipseOutline }

/// <summary>
/// One stroke or fill of a <see cref="ScreenIcon"/>, in the icon's frame (x right from 0 to its
/// aspect, y down from 0 to 1: lengths are in frame heights). What <see cref="A"/> and <see cref="B"/> hold depends on the kind: the ends of a line,
/// a rectangle's corner and size, the centre and radii of an ellipse, or the centre of a sector or
/// arc with <see cref="B"/>.X its radius.
/// </summary>
public readonly record struct IconPart(IconPartKind Kind, Vector2 A, Vector2 B, Color Color)
{
    /// <summary>Line and arc width; corner roundness 0 to 1 of a rounded rectangle's shorter side.</summary>
    public float Width { get; init; }
    /// <summary>Where a sector or arc starts and ends, in degrees clockwise on screen from +x.</summary>
    public float FromDegrees { get; init; }
    public float ToDegrees { get; init; }
    /// <summary>Straight pieces a sector or arc is made of.</summary>
    public int Segments { get; init; }
}

/// <summary>
/// A small picture for the screen layer that content draws in strokes and fills: the host fits its
/// frame into the image's rectangle, centred and keeping the frame's aspect, and draws the parts in
/// order, each colour tinted by the image's colour.
/// </summary>
public sealed class ScreenIcon
{
    private readonly List<IconPart> parts = new();

    public ScreenIcon(string name, float aspect = 1f)
    {
        if (!(aspect > 0f) || !float.IsFinite(aspect)) throw new ArgumentOutOfRangeException(nameof(aspect), "an icon's frame needs a positive width");
        Name = name;
        Aspect = aspect;
    }

    public string Name { get; }
    /// <summary>The frame's width per height.</summary>
    public float Aspect { get; }
    public IReadOnlyList<IconPart> Parts => parts;

    public ScreenIcon Line(Vector2 from, Vector2 to, float width, Color color) =>
        Add(new IconPart(IconPartKind.Line, from, to, color) { Width = width });

    public ScreenIcon Rect(Vector2 corner, Vector2 size, Color color) =>
        Add(new IconPart(IconPartKind.Rect, corner, size, color));

    public ScreenIcon RoundedRect(Vector2 corner, Vector2 size, float roundness, Color color) =>
        Add(new IconPart(IconPartKind.RoundedRect, corner, size, color) { Width = roundness });

    /// <summary>A filled slice of a circle.</summary>
    public ScreenIcon Sector(Vector2 centre, float radius, float fromDegrees, float toDegrees, int segments, Color color) =>
        Add(new IconPart(IconPartKind.Sector, centre, new Vector2(radius, 0f), color)
        { FromDegrees = fromDegrees, ToDegrees = toDegrees, Segments = segments });

    /// <summary>The rim of a slice of a circle, as a stroke.</summary>
    public ScreenIcon Arc(Vector2 centre, float radius, float fromDegrees, float toDegrees, int segments, float width, Color color) =>
        Add(new IconPart(IconPartKind.Arc, centre, new Vector2(radius, 0f), color)
        { FromDegrees = fromDegrees, ToDegrees = toDegrees, Segments = segments, Width = width });

    public ScreenIcon Ellipse(Vector2 centre, Vector2 radii, Color color) =>
        Add(new IconPart(IconPartKind.Ellipse, centre, radii, color));

    /// <summary>A thin ring round an ellipse.</summary>
    public ScreenIcon EllipseOutline(Vector2 centre, Vector2 radii, Color color) =>
        Add(new IconPart(IconPartKind.EllipseOutline, centre, radii, color));

    private ScreenIcon Add(IconPart part)
    {
        if (part.Kind is IconPartKind.Sector or IconPartKind.Arc && part.Segments < 1)
            throw new ArgumentOutOfRangeException(nameof(part), "a sector or arc needs at least one segment");
        parts.Add(part);
        return this;
    }

    public override string ToString() => Name;
}

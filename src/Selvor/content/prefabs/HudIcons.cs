namespace Selvor.Content;

/// <summary>The HUD's pictures of the things it counts: the axe and the log.</summary>
internal static class HudIcons
{
    /// <summary>An axe: a wooden handle leaning right and a steel blade with a bright edge, facing up-left.</summary>
    internal static readonly ScreenIcon Axe = new ScreenIcon("axe")
        .Line(new(0.22f, 0.92f), new(0.70f, 0.14f), 0.11f, Color.Rgb(150, 96, 52))
        .Line(new(0.22f, 0.92f), new(0.70f, 0.14f), 0.04f, Color.Rgb(190, 128, 72))
        .Sector(new(0.62f, 0.26f), 0.36f, -200f, -90f, 12, Color.Rgb(150, 160, 172))
        .Arc(new(0.62f, 0.26f), 0.36f, -200f, -90f, 12, 0.05f, Color.Rgb(225, 232, 240));

    // The log lies in a frame five wide to three high; its cut end stands out past the bark.
    private const float LogAspect = 5f / 3f;
    private const float LogLength = LogAspect - 0.35f;
    private static readonly Vector2 LogEnd = new(LogLength, 0.5f);
    private static readonly Vector2 EndRadii = new(0.36f, 0.5f);

    /// <summary>A log seen from the side: bark with two dark cracks, and a lighter cut end with rings.</summary>
    internal static readonly ScreenIcon Wood = new ScreenIcon("wood", LogAspect)
        .RoundedRect(Vector2.Zero, new(LogLength, 1f), 0.5f, Color.Rgb(126, 78, 40))
        .Rect(new(0.2f, 0.3f), new(LogLength * 0.6f, 0.08f), Color.Rgb(96, 58, 30))
        .Rect(new(0.35f, 0.62f), new(LogLength * 0.5f, 0.08f), Color.Rgb(96, 58, 30))
        .Ellipse(LogEnd, EndRadii, Color.Rgb(226, 184, 124))
        .EllipseOutline(LogEnd, EndRadii * 0.62f, Color.Rgb(176, 124, 70))
        .EllipseOutline(LogEnd, EndRadii * 0.3f, Color.Rgb(176, 124, 70));
}

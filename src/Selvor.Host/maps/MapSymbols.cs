using SkiaSharp;

namespace Selvor.Host.Maps;

/// <summary>
/// The shape of each kind of thing on a map, drawn the same on the plan and in the legend. Sizes
/// are in track units (roughly the thing's own size) but never so small that the shape is lost.
/// </summary>
internal static class MapSymbols
{
    private static float U(MapPen pen, float units, float minPixels) => MathF.Max(units * pen.Scale, minPixels);

    public static void Tree(MapPen pen, SKPoint at, string? wood)
    {
        pen.Circle(at, U(pen, 0.75f, 5f), MapStyle.TreeLeaf, MapStyle.TreeDark);
        if (wood != null) pen.Text(at, wood, 9f, SKColors.White, bold: true);
    }

    public static void BigTree(MapPen pen, SKPoint at, float radius, string? wood)
    {
        pen.Circle(at, U(pen, radius, 9f), MapStyle.BigTreeLeaf, MapStyle.TreeDark, 2f);
        pen.Circle(at, U(pen, radius * 0.45f, 4f), MapStyle.TreeLeaf, null);
        if (wood != null) pen.Text(at, wood, 10f, SKColors.White, bold: true, halo: MapStyle.TreeDark);
    }

    public static void Axe(MapPen pen, SKPoint at)
    {
        float r = U(pen, 0.7f, 5f);
        pen.Segment(new SKPoint(at.X - r, at.Y + r), new SKPoint(at.X + r * 0.4f, at.Y - r * 0.4f), MapStyle.AxeHandle, MathF.Max(2f, r * 0.35f));
        pen.Polygon(new SKPoint(at.X + r * 0.4f, at.Y - r * 0.4f), 45f,
            new[] { new SKPoint(-r * 0.2f, -r * 0.9f), new SKPoint(r * 0.5f, -r * 0.7f), new SKPoint(r * 0.5f, r * 0.7f), new SKPoint(-r * 0.2f, r * 0.9f) },
            MapStyle.Axe, MapStyle.Ink);
    }

    public static void Jewels(MapPen pen, SKPoint at, string count)
    {
        float r = U(pen, 0.8f, 6f);
        pen.Polygon(at, 0f, new[] { new SKPoint(0, -r), new SKPoint(r, 0), new SKPoint(0, r), new SKPoint(-r, 0) }, MapStyle.Jewel, MapStyle.Ink);
        pen.Text(new SKPoint(at.X + r + 8f, at.Y), count, 10f, MapStyle.Jewel, bold: true, halo: MapStyle.Ink);
    }

    public static void Fort(MapPen pen, SKPoint at, float heading)
    {
        pen.Box(at, heading, 1.6f, 1.6f, MapStyle.Fort, MapStyle.Ink);
        pen.Box(at, heading, 0.7f, 0.7f, MapStyle.Plank, null);
    }

    /// <summary>A press: a red block with a white stripe, <paramref name="width"/> across the track.</summary>
    public static void Press(MapPen pen, SKPoint at, float heading, float width)
    {
        pen.Box(at, heading, 1.2f, width, MapStyle.Press, MapStyle.Ink);
        pen.Box(at, heading, 0.35f, width, SKColors.White, null);
    }

    /// <summary>A post with its arms and, dashed, the circle they sweep.</summary>
    public static void Spiral(MapPen pen, SKPoint at, float heading, float radius, int arms)
    {
        float r = U(pen, radius, 9f);
        pen.Circle(at, r, MapStyle.Spiral.WithAlpha(50), MapStyle.Spiral, 1.5f, dashed: true);
        for (int i = 0; i < arms; i++)
        {
            float a = (heading + 90f + i * 360f / arms) * MathF.PI / 180f;
            pen.Segment(at, new SKPoint(at.X + MathF.Cos(a) * r, at.Y + MathF.Sin(a) * r), MapStyle.Spiral, 3f);
        }
        pen.Circle(at, U(pen, 0.35f, 3f), SKColors.White, MapStyle.Spiral);
    }

    /// <summary>The spinning bar seen from above: a bar across the track, its hub in the middle.</summary>
    public static void Worm(MapPen pen, SKPoint at, float heading, float length)
    {
        pen.Box(at, heading, 0.5f, length, MapStyle.Worm, MapStyle.Ink, round: true);
        pen.Circle(at, U(pen, 0.4f, 3f), MapStyle.Ink, null);
    }

    public static void Arrow(MapPen pen, SKPoint at, float heading)
    {
        float r = U(pen, 0.7f, 5f);
        pen.Polygon(at, heading, new[] { new SKPoint(r, 0), new SKPoint(-r * 0.6f, -r), new SKPoint(-r * 0.1f, 0), new SKPoint(-r * 0.6f, r) }, MapStyle.Arrow, MapStyle.Ink);
    }

    /// <summary>A watcher on its rock, a triangle pointing along the track.</summary>
    public static void Watcher(MapPen pen, SKPoint at, float heading)
    {
        float r = U(pen, 0.9f, 6f);
        pen.Circle(at, r * 1.15f, MapStyle.Rock, MapStyle.Ink);
        pen.Polygon(at, heading + 180f, new[] { new SKPoint(r * 0.8f, 0), new SKPoint(-r * 0.6f, -r * 0.7f), new SKPoint(-r * 0.6f, r * 0.7f) }, MapStyle.Watcher, SKColors.White);
    }

    /// <summary>A smoke pot over the track on a pole from the nearer edge; the ring shows how near the runner comes before it drops.</summary>
    public static void Smoke(MapPen pen, SKPoint at, SKPoint pole, float distance)
    {
        pen.Circle(at, distance * pen.Scale, SKColors.Transparent, MapStyle.SmokeRing, 1f, dashed: true);
        pen.Segment(pole, at, MapStyle.Ink, 2f);
        float r = U(pen, 0.6f, 4.5f);
        pen.Circle(new SKPoint(at.X - r * 0.6f, at.Y), r, MapStyle.Smoke, null);
        pen.Circle(new SKPoint(at.X + r * 0.6f, at.Y - r * 0.3f), r, MapStyle.Smoke, null);
        pen.Circle(new SKPoint(at.X, at.Y + r * 0.4f), r * 0.9f, MapStyle.Smoke, MapStyle.Ink, 0.8f);
    }

    public static void Start(MapPen pen, SKPoint at, float heading)
    {
        float r = U(pen, 1.1f, 7f);
        pen.Polygon(at, heading, new[] { new SKPoint(r, 0), new SKPoint(-r * 0.7f, -r * 0.8f), new SKPoint(-r * 0.7f, r * 0.8f) }, MapStyle.Start, MapStyle.Ink);
        // Behind the runner, toward the start of the track.
        float a = heading * MathF.PI / 180f;
        pen.TextBeside(at, new SKPoint(-MathF.Cos(a), -MathF.Sin(a)), r + 3f, "START", 11f, MapStyle.Start);
    }

    public static void Unknown(MapPen pen, SKPoint at, string kind)
    {
        pen.Circle(at, 5f, SKColors.Magenta, MapStyle.Ink);
        pen.Text(new SKPoint(at.X, at.Y - 12f), kind, 10f, SKColors.Magenta, halo: MapStyle.Ink);
    }
}

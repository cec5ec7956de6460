/*
 * Paints a panel of sample symbols with captions, one row for each entry of a table and in its
 * order. An entry pairs a caption with a delegate that draws its sample around a given point
 * through MapPen or MapSymbols. LevelMap reads Height to size its picture before it calls Draw,
 * and both go by the table's length, so an added entry lengthens the panel and the room kept for
 * it together.
 */
using SkiaSharp;

namespace Selvor.Host.Maps;

/// <summary>The map's key: each shape with what it stands for, drawn by the same code as the plan.</summary>
internal static class MapLegend
{
    private const float Row = 30f;
    /// <summary>The legend's own scale, the same on every map.</summary>
    private const float Scale = 6f;

    /// <summary>
    /// Samples mix two units: Box sizes are track units, multiplied by Scale, while Segment ends,
    /// Polygon corners and shifts of the point are pixels. Heading 0 lays a box's length along the
    /// row.
    /// </summary>
    private static readonly (string text, Action<MapPen, SKPoint> draw)[] Entries =
    {
        ("track, steer range dashed", (p, at) =>
        {
            // At scale 6 the box is 30 by 19.2 pixels, so lines from -15 to 15 span its length,
            // and 6 pixels off centre they stay inside its half-height of 9.6.
            p.Box(at, 0f, 5f, 3.2f, MapStyle.GroundA, null);
            p.Segment(new SKPoint(at.X - 15f, at.Y - 6f), new SKPoint(at.X + 15f, at.Y - 6f), MapStyle.SteerRange, 1.2f);
            p.Segment(new SKPoint(at.X - 15f, at.Y + 6f), new SKPoint(at.X + 15f, at.Y + 6f), MapStyle.SteerRange, 1.2f);
        }),
        ("side wall", (p, at) => p.Segment(new SKPoint(at.X - 15f, at.Y), new SKPoint(at.X + 15f, at.Y), MapStyle.Wall, 4f)),
        ("start", (p, at) => p.Polygon(at, 0f, new[] { new SKPoint(7, 0), new SKPoint(-5, -6), new SKPoint(-5, 6) }, MapStyle.Start, MapStyle.Ink)),
        ("jump spot, big tree at the end", (p, at) =>
        {
            p.Box(new SKPoint(at.X - 9f, at.Y), 0f, 0.6f, 3.2f, MapStyle.Jump, null);
            MapSymbols.BigTree(p, new SKPoint(at.X + 6f, at.Y), 1.3f, null);
        }),
        ("tree (1 wood)", (p, at) => MapSymbols.Tree(p, at, "1")),
        ("row of trees, its wood", (p, at) => { MapSymbols.Tree(p, new SKPoint(at.X - 8f, at.Y), null); MapSymbols.Tree(p, new SKPoint(at.X + 8f, at.Y), null); }),
        ("big tree (4-12 wood)", (p, at) => MapSymbols.BigTree(p, at, 1.3f, null)),
        ("axe", (p, at) => MapSymbols.Axe(p, at)),
        ("jewels (count)", (p, at) => MapSymbols.Jewels(p, new SKPoint(at.X - 6f, at.Y), "")),
        ("fort", (p, at) => MapSymbols.Fort(p, at, 0f)),
        ("hole (planks)", (p, at) => p.Box(at, 0f, 4f, 3.2f, MapStyle.Hole, MapStyle.Plank, dashed: true)),
        ("machine: steps/cost %", (p, at) => p.Box(at, 0f, 1.6f, 3.2f, MapStyle.Of(Selvor.Content.Palette.Red), MapStyle.Ink)),
        ("press (button)", (p, at) => MapSymbols.Press(p, at, 0f, 2f)),
        ("spiral (circling arms)", (p, at) => MapSymbols.Spiral(p, at, 0f, 1.6f, 2)),
        ("worm (spinning bar)", (p, at) => MapSymbols.Worm(p, at, 0f, 3f)),
        ("mud", (p, at) => p.Box(at, 0f, 3f, 2.5f, MapStyle.Mud, MapStyle.MudDark, round: true)),
        ("hint arrows", (p, at) => { MapSymbols.Arrow(p, new SKPoint(at.X - 6f, at.Y), 0f); MapSymbols.Arrow(p, new SKPoint(at.X + 6f, at.Y), 0f); }),
        ("watcher beside the track", (p, at) => MapSymbols.Watcher(p, at, 0f)),
        ("smoke pot (drop distance)", (p, at) => MapSymbols.Smoke(p, at, new SKPoint(at.X, at.Y + 14f), 1.6f)),
    };

    /// <summary>
    /// The 19 entries give 40 + 19 * 30 = 610 pixels. The last row's centre lies at 46 + 18 * 30 =
    /// 586, which leaves 24 below it for the lower half of its sample.
    /// </summary>
    public static float Height => 40f + Entries.Length * Row;

    public static void Draw(SKCanvas canvas, SKPoint topLeft, float mapScale)
    {
        using (var back = new SKPaint { Color = new SKColor(18, 40, 60, 230), IsAntialias = true })
            canvas.DrawRoundRect(SKRect.Create(topLeft.X, topLeft.Y, LevelMap.LegendWidth, Height), 10f, 10f, back);
        // This pen maps every world point to (0, 0), which does no harm while entries pass pixel
        // points. One that called Band or Line would collapse into the canvas corner.
        var pen = new MapPen(canvas, Scale, _ => default);
        pen.Text(new SKPoint(topLeft.X + 16f, topLeft.Y + 20f), "LEGEND", 13f, MapStyle.StageLabel, bold: true, left: true);
        pen.Text(new SKPoint(topLeft.X + 90f, topLeft.Y + 20f), "ticks every 10 units", 11f, MapStyle.Subtitle, left: true);
        for (int i = 0; i < Entries.Length; i++)
        {
            // Samples are centred 34 pixels in and captions start at 66, so a sample reaching 15
            // pixels to the right ends 17 short of its text.
            float y = topLeft.Y + 46f + i * Row;
            Entries[i].draw(pen, new SKPoint(topLeft.X + 34f, y));
            pen.Text(new SKPoint(topLeft.X + 66f, y), Entries[i].text, 12f, SKColors.White, left: true);
        }
    }
}

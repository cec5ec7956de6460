using Selvor.Content.Levels;
using SkiaSharp;

namespace Selvor.Host.Maps;

/// <summary>
/// Draws on a map's canvas in track terms: bands and lines along a stage, boxes turned to the
/// track's heading and sized in track units, and labels that stay readable at any scale.
/// </summary>
internal sealed class MapPen
{
    private readonly Func<Vector3, SKPoint> pixel;

    public MapPen(SKCanvas canvas, float scale, Func<Vector3, SKPoint> pixel)
    {
        Canvas = canvas;
        Scale = scale;
        this.pixel = pixel;
    }

    public SKCanvas Canvas { get; }
    /// <summary>Pixels per track unit.</summary>
    public float Scale { get; }

    /// <summary>The game's HUD face where the system has it, else the system's own.</summary>
    public static SKFont Font(float size, bool bold)
    {
        var face = SKTypeface.FromFamilyName("DejaVu Sans", bold ? SKFontStyle.Bold : SKFontStyle.Normal) ?? SKTypeface.Default;
        return new SKFont(face, size) { Edging = SKFontEdging.Antialias, Subpixel = true };
    }

    /// <summary>The points of a stage from <paramref name="a"/> to <paramref name="b"/> at a distance right of the centre line.</summary>
    private List<SKPoint> Along(PieceGeometry g, float a, float b, float offset)
    {
        var points = new List<SKPoint>();
        float step = g.Turning ? 0.5f : MathF.Max(b - a, 0.01f);
        for (float d = a; ; d = MathF.Min(d + step, b))
        {
            var pose = g.At(d);
            points.Add(pixel(pose.Position + pose.Right * offset));
            if (d >= b) break;
        }
        return points;
    }

    /// <summary>The strip of a stage from <paramref name="a"/> to <paramref name="b"/> between two distances right of its centre line.</summary>
    public void Band(PieceGeometry g, float a, float b, float left, float right, SKColor fill)
    {
        if (b <= a) return;
        var outer = Along(g, a, b, left);
        var inner = Along(g, a, b, right);
        inner.Reverse();
        using var path = new SKPath();
        path.AddPoly(outer.Concat(inner).ToArray(), close: true);
        using var paint = new SKPaint { Color = fill, IsAntialias = true, Style = SKPaintStyle.Fill };
        Canvas.DrawPath(path, paint);
    }

    public void Line(PieceGeometry g, float a, float b, float offset, SKColor color, float width, bool dashed = false)
    {
        if (b <= a) return;
        using var path = new SKPath();
        path.AddPoly(Along(g, a, b, offset).ToArray(), close: false);
        using var paint = Stroke(color, width, dashed);
        Canvas.DrawPath(path, paint);
    }

    public void Segment(SKPoint from, SKPoint to, SKColor color, float width)
    {
        using var paint = Stroke(color, width, dashed: false);
        Canvas.DrawLine(from, to, paint);
    }

    /// <summary>A box <paramref name="length"/> long along the heading and <paramref name="width"/> across it, in track units.</summary>
    public void Box(SKPoint centre, float heading, float length, float width, SKColor fill, SKColor? stroke, bool dashed = false, bool round = false)
    {
        Canvas.Save();
        Canvas.Translate(centre);
        Canvas.RotateDegrees(heading);
        var rect = SKRect.Create(-length * Scale / 2f, -width * Scale / 2f, length * Scale, width * Scale);
        float corner = round ? MathF.Min(rect.Width, rect.Height) * 0.35f : 0f;
        using (var paint = new SKPaint { Color = fill, IsAntialias = true, Style = SKPaintStyle.Fill })
            Canvas.DrawRoundRect(rect, corner, corner, paint);
        if (stroke is SKColor s)
        {
            using var paint = Stroke(s, 1.5f, dashed);
            Canvas.DrawRoundRect(rect, corner, corner, paint);
        }
        Canvas.Restore();
    }

    public void Circle(SKPoint centre, float radiusPixels, SKColor fill, SKColor? stroke, float strokeWidth = 1.5f, bool dashed = false)
    {
        using (var paint = new SKPaint { Color = fill, IsAntialias = true, Style = SKPaintStyle.Fill })
            Canvas.DrawCircle(centre, radiusPixels, paint);
        if (stroke is SKColor s)
        {
            using var paint = Stroke(s, strokeWidth, dashed);
            Canvas.DrawCircle(centre, radiusPixels, paint);
        }
    }

    public void Polygon(SKPoint centre, float heading, SKPoint[] local, SKColor fill, SKColor? stroke)
    {
        Canvas.Save();
        Canvas.Translate(centre);
        Canvas.RotateDegrees(heading);
        using var path = new SKPath();
        path.AddPoly(local, close: true);
        using (var paint = new SKPaint { Color = fill, IsAntialias = true, Style = SKPaintStyle.Fill })
            Canvas.DrawPath(path, paint);
        if (stroke is SKColor s)
        {
            using var paint = Stroke(s, 1.2f, dashed: false);
            Canvas.DrawPath(path, paint);
        }
        Canvas.Restore();
    }

    /// <summary>Text centred on a point; a halo keeps it readable over the track and the water.</summary>
    public void Text(SKPoint centre, string text, float size, SKColor color, bool bold = false, SKColor? halo = null, bool left = false)
    {
        using var font = Font(size, bold);
        float y = centre.Y + size * 0.35f;
        var align = left ? SKTextAlign.Left : SKTextAlign.Center;
        if (halo is SKColor h)
        {
            using var back = new SKPaint { Color = h, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3f, StrokeJoin = SKStrokeJoin.Round };
            Canvas.DrawText(text, centre.X, y, align, font, back);
        }
        using var paint = new SKPaint { Color = color, IsAntialias = true };
        Canvas.DrawText(text, centre.X, y, align, font, paint);
    }

    /// <summary>
    /// Text beside a point: <paramref name="gap"/> pixels from it toward <paramref name="toward"/>
    /// (a pixel direction), pushed out by its own size so that it never covers the point.
    /// </summary>
    public void TextBeside(SKPoint at, SKPoint toward, float gap, string text, float size, SKColor color, bool bold = true)
    {
        using var font = Font(size, bold);
        float w = font.MeasureText(text), h = size;
        float len = MathF.Max(MathF.Sqrt(toward.X * toward.X + toward.Y * toward.Y), 1e-4f);
        float dx = toward.X / len, dy = toward.Y / len;
        float push = gap + MathF.Abs(dx) * w / 2f + MathF.Abs(dy) * h / 2f;
        Text(new SKPoint(at.X + dx * push, at.Y + dy * push), text, size, color, bold, halo: MapStyle.Ink);
    }

    /// <summary>The pixel direction of a world direction on the plan (forward +z runs right, +x down).</summary>
    public static SKPoint Direction(Vector3 world) => new(world.Z, world.X);

    private static SKPaint Stroke(SKColor color, float width, bool dashed)
    {
        var paint = new SKPaint
        {
            Color = color, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width,
            StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
        };
        if (dashed) paint.PathEffect = SKPathEffect.CreateDash(new[] { 6f, 5f }, 0f);
        return paint;
    }
}

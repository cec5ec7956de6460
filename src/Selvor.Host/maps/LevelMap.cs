using System.Globalization;
using Selvor.Content;
using Selvor.Content.Levels;
using Selvor.Placements;
using SkiaSharp;

namespace Selvor.Host.Maps;

/// <summary>
/// A top-down plan of one level, drawn from its checked definition and laid-out track (nothing is
/// built): the pieces with their walls and the runner's steer range, distances along the track,
/// every placement in its own shape and colour, and a legend. The track starts at the left,
/// running right; the runner's right is down on the plan.
/// </summary>
internal sealed class LevelMap
{
    /// <summary>Pixels per track unit, unless the plan would grow past <see cref="MaxPlanPixels"/>.</summary>
    public const float PixelsPerUnit = 7f;
    public const float MaxPlanPixels = 2400f;
    public const int Margin = 48;
    public const int TitleHeight = 78;
    public const int LegendWidth = 250;
    /// <summary>About how fast the runner covers the track, units a second (straights and turns alike).</summary>
    public const float RunSpeed = 6f;

    private readonly LevelDefinition level;
    private readonly PlacementRegistry kinds;
    private readonly List<PieceGeometry> stages;
    private readonly float scale;
    private readonly float minU, minV;

    public int Width { get; }
    public int Height { get; }
    /// <summary>Where the plan lies in the picture, in pixels.</summary>
    public SKRect Plan { get; }

    /// <summary>The plan of a checked level; <paramref name="kinds"/> give the values a file leaves out.</summary>
    public LevelMap(LevelDefinition level, PlacementRegistry kinds)
    {
        this.level = level;
        this.kinds = kinds;
        stages = TrackLayout.Lay(level.Pieces, level.Width);
        // Room beside the track for the watchers on their rocks and the end island.
        float pad = level.Width / 2f + 7f;
        float maxU = float.MinValue, maxV = float.MinValue;
        minU = minV = float.MaxValue;
        foreach (var g in stages)
            for (float d = 0f; ; d = MathF.Min(d + 2f, g.Length))
            {
                var (u, v) = Flat(g.At(d).Position);
                minU = MathF.Min(minU, u - pad); maxU = MathF.Max(maxU, u + pad);
                minV = MathF.Min(minV, v - pad); maxV = MathF.Max(maxV, v + pad);
                if (d >= g.Length) break;
            }
        scale = MathF.Min(PixelsPerUnit, MaxPlanPixels / MathF.Max(maxU - minU, maxV - minV));
        float planW = (maxU - minU) * scale, planH = (maxV - minV) * scale;
        Plan = SKRect.Create(Margin, TitleHeight, planW, planH);
        Width = (int)MathF.Ceiling(Margin + planW + Margin + LegendWidth);
        Height = (int)MathF.Ceiling(TitleHeight + MathF.Max(planH, MapLegend.Height) + Margin);
    }

    /// <summary>The plan's pixel for a world point on the ground.</summary>
    public SKPoint Pixel(Vector3 world)
    {
        var (u, v) = Flat(world);
        return new SKPoint(Plan.Left + (u - minU) * scale, Plan.Top + (v - minV) * scale);
    }

    /// <summary>The world's forward (+z) runs right on the plan, its +x (the runner's right at the start) down.</summary>
    private static (float u, float v) Flat(Vector3 p) => (p.Z, p.X);

    public void WritePng(string path)
    {
        using var surface = SKSurface.Create(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        Draw(surface.Canvas);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        using var file = File.Create(path);
        data.SaveTo(file);
    }

    public void Draw(SKCanvas canvas)
    {
        canvas.Clear(MapStyle.Water);
        var pen = new MapPen(canvas, scale, Pixel);
        for (int i = 0; i < stages.Count; i++) DrawStage(pen, i);
        DrawDistances(pen);
        DrawStartAndEnd(pen);
        foreach (var p in level.Placements.OrderBy(Layer)) DrawPlacement(pen, p);
        DrawTitle(canvas);
        MapLegend.Draw(canvas, new SKPoint(Width - LegendWidth - Margin / 2f, TitleHeight), scale);
    }

    // Ground things first, so what stands on the track is never hidden under a patch of mud.
    private static int Layer(Placement p) => p.Kind switch { "hole" => 0, "mud" => 1, "arrows" => 2, _ => 3 };

    private IEnumerable<(float from, float to)> Holes(int stage) =>
        level.Placements.Where(p => p.Stage == stage && p.Kind == LevelParser.HoleKind).Select(p => (p.At, p.At + LevelParser.HoleLength(p)));

    private void DrawStage(MapPen pen, int index)
    {
        var g = stages[index];
        bool end = index == stages.Count - 1;
        float groundEnd = end ? MathF.Min((g.Piece.JumpAt ?? LevelDefinition.DefaultJumpAt) + 1f, g.Length) : g.Length;
        var ground = index % 2 == 0 ? MapStyle.GroundA : MapStyle.GroundB;
        foreach (var (a, b) in TrackPrefabs.Solid(0f, groundEnd, Holes(index).ToList()))
        {
            pen.Band(g, a, b, -level.Width / 2f, level.Width / 2f, ground);
            if (g.Piece.Edges)
            {
                pen.Band(g, a, b, -level.Width / 2f, -level.Width / 2f + 0.25f, MapStyle.Edge);
                pen.Band(g, a, b, level.Width / 2f - 0.25f, level.Width / 2f, MapStyle.Edge);
            }
        }
        if (end)
        {
            // The big tree's island at the end of the end stage.
            var island = g.At(g.Length);
            pen.Box(Pixel(island.Position), island.Heading, TrackPrefabs.IslandRadius * 2f, level.Width + 4f, MapStyle.Island, MapStyle.IslandRim);
        }
        float steer = TrackLayout.SteerHalfWidth(level.Width);
        pen.Line(g, 0f, groundEnd, -steer, MapStyle.SteerRange, 1.2f, dashed: true);
        pen.Line(g, 0f, groundEnd, steer, MapStyle.SteerRange, 1.2f, dashed: true);
        if (g.Piece.Walls.HasFlag(WallSides.Left)) pen.Line(g, 0f, g.Length, -level.Width / 2f - 0.3f, MapStyle.Wall, 0.6f * scale);
        if (g.Piece.Walls.HasFlag(WallSides.Right)) pen.Line(g, 0f, g.Length, level.Width / 2f + 0.3f, MapStyle.Wall, 0.6f * scale);
        // The joint with the stage before.
        var joint = g.At(0f);
        pen.Segment(Pixel(joint.Position - joint.Right * (level.Width / 2f)), Pixel(joint.Position + joint.Right * (level.Width / 2f)), MapStyle.Joint, 1.5f);
    }

    /// <summary>Ticks every 10 units beside the runner's left edge, numbered every 50, and each stage's start named.</summary>
    private void DrawDistances(MapPen pen)
    {
        float total = 0f;
        for (int i = 0; i < stages.Count; i++)
        {
            var g = stages[i];
            float firstTick = MathF.Ceiling(total / 10f) * 10f;
            for (float t = firstTick; t <= total + g.Length; t += 10f)
            {
                var pose = g.At(t - total);
                bool major = (int)MathF.Round(t) % 50 == 0;
                var inner = Pixel(pose.Position - pose.Right * (level.Width / 2f + 0.3f));
                var outer = Pixel(pose.Position - pose.Right * (level.Width / 2f + (major ? 2.2f : 1.3f)));
                pen.Segment(inner, outer, MapStyle.Tick, major ? 2f : 1f);
                if (major && t > 0f)
                    pen.TextBeside(outer, MapPen.Direction(-pose.Right), 3f, ((int)MathF.Round(t)).ToString(CultureInfo.InvariantCulture), 11f, MapStyle.Tick);
            }
            var start = g.At(0f);
            string label = "S" + i + (g.Turning ? " turn " + LevelParser.Fmt(g.Piece.Angle) + "°" : "") + " @" + ((int)MathF.Round(total));
            // Outside the turn, where there is room: a right turn's left, else the right (the ticks take the left).
            var outward = g.Turning && g.Piece.TurnRight ? -start.Right : start.Right;
            pen.TextBeside(Pixel(start.Position + outward * (level.Width / 2f + 0.6f)), MapPen.Direction(outward), 2f, label, 11f, MapStyle.StageLabel);
            total += g.Length;
        }
    }

    private void DrawStartAndEnd(MapPen pen)
    {
        var first = stages[0];
        var start = first.At(first.LineDistances.Length > 1 ? first.LineDistances[1] : 0f);
        MapSymbols.Start(pen, Pixel(start.Position), start.Heading);
        var end = stages[^1];
        var jump = end.At(end.Piece.JumpAt ?? LevelDefinition.DefaultJumpAt);
        pen.Box(Pixel(jump.Position), jump.Heading, 0.6f, level.Width, MapStyle.Jump, null);
        pen.TextBeside(Pixel(jump.Position - jump.Right * (level.Width / 2f)), MapPen.Direction(-jump.Right), 4f, "JUMP", 11f, MapStyle.Jump);
        var tree = end.At(end.Length);
        MapSymbols.BigTree(pen, Pixel(tree.Position), 2.2f, "END");
    }

    private void DrawPlacement(MapPen pen, Placement p)
    {
        var g = stages[p.Stage];
        var pose = g.At(p.At);
        var here = Pixel(TrackLayout.Across(pose, p.X, level.Width));
        switch (p.Kind)
        {
            case "tree":
                MapSymbols.Tree(pen, here, "1");
                break;
            case "trees":
            {
                Row(g, p, (at, _) => MapSymbols.Tree(pen, at, null));
                // Beside the row's first tree, toward the nearer edge.
                var side = p.X < 0.5f ? pose.Right : -pose.Right;
                pen.TextBeside(here, MapPen.Direction(side), 0.9f * pen.Scale, Whole(p, "count") + " wood", 11f, MapStyle.LeafLight);
                break;
            }
            case "bigtree":
            {
                if (p.GetBool("repeat", Default(p, "repeat") is not false))
                    pen.Band(g, p.At, p.At + Number(p, "reach"), SideOf(p.X) - 1.2f, SideOf(p.X) + 1.2f, MapStyle.Reach);
                MapSymbols.BigTree(pen, here, 1.3f, "4-12");
                break;
            }
            case "axe":
                MapSymbols.Axe(pen, here);
                break;
            case "jewels":
                MapSymbols.Jewels(pen, here, Whole(p, "count").ToString(CultureInfo.InvariantCulture));
                break;
            case "fort":
                MapSymbols.Fort(pen, here, pose.Heading);
                break;
            case "hole":
            {
                float length = LevelParser.HoleLength(p);
                int planks = p.GetInt("number", HolePrefabs.PlanksFor(length));
                var mid = g.At(p.At + length / 2f);
                pen.Box(Pixel(mid.Position), mid.Heading, length, level.Width, MapStyle.Hole, MapStyle.Plank, dashed: true);
                pen.TextBeside(Pixel(mid.Position - mid.Right * (level.Width / 2f)), MapPen.Direction(-mid.Right), 4f, planks + " planks", 11f, MapStyle.Plank);
                break;
            }
            case MachinePrefabs.GroupKind:
                DrawMachines(pen, p, pose);
                break;
            case "button":
                MapSymbols.Press(pen, here, pose.Heading, Number(p, "width"));
                break;
            case "spiral":
                MapSymbols.Spiral(pen, here, pose.Heading, Number(p, "radius"), Whole(p, "arms"));
                break;
            case "worm":
                MapSymbols.Worm(pen, here, pose.Heading, Number(p, "length"));
                break;
            case "mud":
                pen.Box(here, pose.Heading, Number(p, "length"), Number(p, "width"), MapStyle.Mud, MapStyle.MudDark, round: true);
                break;
            case "arrows":
                Row(g, p, (at, heading) => MapSymbols.Arrow(pen, at, heading));
                break;
            case "enemy":
            {
                bool left = p.GetString("side", Default(p, "side") as string ?? "right") == "left";
                float side = (level.Width / 2f + Number(p, "gap") + 0.6f) * (left ? -1f : 1f);
                MapSymbols.Watcher(pen, Pixel(pose.Position + pose.Right * side), pose.Heading);
                break;
            }
            case "smoke":
            {
                // The pole stands on the side of the nearer edge.
                float edge = (level.Width / 2f + 0.4f) * (p.X > 0.5f ? -1f : 1f);
                MapSymbols.Smoke(pen, here, Pixel(pose.Position + pose.Right * edge), Number(p, "distance"));
                break;
            }
            default:
                MapSymbols.Unknown(pen, here, p.Kind);
                break;
        }
    }

    /// <summary>A row placement's things (trees, arrows): <c>count</c> of them <c>spacing</c> apart from its place forward.</summary>
    private void Row(PieceGeometry g, Placement p, Action<SKPoint, float> draw)
    {
        int count = Whole(p, "count");
        float spacing = Number(p, "spacing");
        for (int i = 0; i < count; i++)
        {
            var at = g.At(p.At + i * spacing);
            draw(Pixel(TrackLayout.Across(at, p.X, level.Width)), at.Heading);
        }
    }

    // A placement's value, or the kind's own default when the file leaves it out.
    private object? Default(Placement p, string name) => kinds.Find(p.Kind)?.Fields?.FirstOrDefault(f => f.Name == name)?.Default;
    private float Number(Placement p, string name) => p.GetFloat(name, Default(p, name) is float f ? f : 0f);
    private int Whole(Placement p, string name) => p.GetInt(name, Default(p, name) is int i ? i : 0);

    /// <summary>A steer value as a distance right of the centre line.</summary>
    private float SideOf(float x) => TrackLayout.SteerHalfWidth(level.Width) * (1f - 2f * x);

    private void DrawMachines(MapPen pen, Placement p, TrackPose pose)
    {
        var machines = MachinePlacements.MachinesOf(p);
        float lane = level.Width / machines.Count;
        for (int i = 0; i < machines.Count; i++)
        {
            // Lanes from the runner's left to its right, as the file lists them (play shuffles them).
            float across = -level.Width / 2f + lane * (i + 0.5f);
            var at = Pixel(pose.Position + pose.Right * across);
            var m = machines[i];
            pen.Box(at, pose.Heading, 1.6f, lane - 0.15f, MapStyle.Of(m.Color), MapStyle.Ink);
            pen.Text(at, m.Woods + "/" + m.Percentage + "%", 11f, SKColors.White, bold: true, halo: MapStyle.Ink);
        }
    }

    private void DrawTitle(SKCanvas canvas)
    {
        float length = stages.Sum(g => g.Length);
        string title = level.File + (level.Name.Length > 0 ? "  -  " + level.Name : "");
        string facts = "track " + LevelParser.Fmt(MathF.Round(length)) + " units, about " + LevelParser.Fmt(MathF.Round(length / RunSpeed)) + " s at a run"
            + "  |  width " + LevelParser.Fmt(level.Width) + "  |  " + stages.Count + " pieces, " + level.Placements.Count + " placements"
            + "  |  wood target " + level.NormalWoods + " +/- " + level.RangeWoods;
        using var font = MapPen.Font(24f, bold: true);
        using var small = MapPen.Font(14f, bold: false);
        using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
        canvas.DrawText(title, Margin, 36f, font, paint);
        paint.Color = MapStyle.Subtitle;
        canvas.DrawText(facts, Margin, 60f, small, paint);
    }
}

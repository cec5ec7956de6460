namespace Selvor.Host;

/// <summary>
/// Where this frame's world texts land on the screen. They are drawn flat but tested against the
/// scene's depth. Labels passing the camera fade out, a label just above the view is held inside
/// its top edge, under the counters, and labels wholly behind the counters are left out. Labels
/// along the way then move apart from each other, from the labels fixed to what they name and from
/// the screen layer's keep-clear rectangles (<see cref="LabelSpread"/>).
/// </summary>
internal sealed class LabelPlacer
{
    private struct Entry
    {
        public TextLabel Label;
        public Vector3 Position;
        public float Distance;
    }

    private static readonly Comparison<Entry> FarToNear = (a, b) => b.Distance.CompareTo(a.Distance);
    private readonly List<Entry> entries = new();
    // The labels along the way as boxes, for holding them inside the top together.
    private float[] left = new float[32], top = new float[32], width = new float[32], height = new float[32];
    private int[] order = new int[32];
    // What labels along the way must leave uncovered, and their blocks: one per wall, nearest first.
    private readonly List<ScreenBox> keepClear = new(), taken = new();
    private ScreenBox[] blocks = new ScreenBox[32], startAt = new ScreenBox[32];
    private bool[] shown = new bool[32];
    private int[] blockOf = new int[32];

    public void Clear()
    {
        entries.Clear();
        keepClear.Clear();
    }

    /// <summary>A screen-layer rectangle (window pixels) that labels along the way stay out of.</summary>
    public void KeepClear(in ScreenBox box) => keepClear.Add(box);

    public void Add(TextLabel label, Vector3 position, Vector3 eye) =>
        entries.Add(new Entry { Label = label, Position = position, Distance = Vector3.DistanceSquared(position, eye) });

    public void Place(Camera camera, Letterbox box, ITextMeasure text, DrawList list)
    {
        var placed = list.Labels;
        if (entries.Count == 0) return;
        float tan = MathF.Tan(camera.FieldOfView * 0.5f * MathX.Deg2Rad);
        float topMargin = box.Y + box.Height * 0.19f;
        entries.Sort(FarToNear);

        foreach (var e in entries)
            if (e.Label.AlongTheWay && !e.Label.KeepWhole) Place(e, box, list, text, tan);
        int held = placed.Count;
        if (left.Length < held)
        {
            int size = Math.Max(held, left.Length * 2);
            left = new float[size]; top = new float[size]; width = new float[size]; height = new float[size]; order = new int[size];
        }
        for (int i = 0; i < held; i++)
        {
            var p = placed[i];
            left[i] = p.Left; top[i] = p.Top; width[i] = p.Width; height[i] = p.Height;
        }
        LabelFit.HoldInside(left.AsSpan(0, held), top.AsSpan(0, held), width.AsSpan(0, held), height.AsSpan(0, held), order.AsSpan(0, held), topMargin);
        for (int i = 0; i < held; i++)
        {
            var p = placed[i];
            p.Top = top[i];
            placed[i] = p;
        }
        // The rest stay by what they name: moved, they would land on whatever stands there instead.
        foreach (var e in entries)
            if (!e.Label.AlongTheWay && !e.Label.KeepWhole) Place(e, box, list, text, tan);
        // Wholly in the band of the counters: far away, and it would only read through them.
        int kept = 0, movable = 0;
        for (int i = 0; i < placed.Count; i++)
            if (!(placed[i].Top + placed[i].Height <= topMargin))
            {
                if (i < held) movable++;
                placed[kept++] = placed[i];
            }
        placed.RemoveRange(kept, placed.Count - kept);
        Spread(placed, movable, box, topMargin);
        // Labels on their way to a spot on the screen go there as they are, over the others.
        foreach (var e in entries)
            if (e.Label.KeepWhole) Place(e, box, list, text, tan);
    }

    /// <summary>
    /// Moves the first <paramref name="movable"/> labels (those along the way, far to near) clear
    /// of each other, of the labels fixed to what they name and of the keep-clear rectangles: a
    /// group's labels as one block, the nearest block first, so a far wall's texts give way.
    /// </summary>
    private void Spread(List<PlacedLabel> placed, int movable, Letterbox box, float topMargin)
    {
        if (movable == 0) return;
        if (blocks.Length < movable)
        {
            int size = Math.Max(movable, blocks.Length * 2);
            blocks = new ScreenBox[size]; startAt = new ScreenBox[size]; shown = new bool[size]; blockOf = new int[size];
        }
        int n = 0;
        for (int i = movable - 1; i >= 0; i--) blockOf[i] = -1;
        for (int i = movable - 1; i >= 0; i--)
        {
            if (blockOf[i] >= 0) continue;
            var p = placed[i];
            var block = new ScreenBox(p.Left, p.Top, p.Width, p.Height);
            blockOf[i] = n;
            if (p.Group != null)
                for (int j = i - 1; j >= 0; j--)
                {
                    if (blockOf[j] >= 0 || !ReferenceEquals(placed[j].Group, p.Group)) continue;
                    var q = placed[j];
                    block = block.Union(new ScreenBox(q.Left, q.Top, q.Width, q.Height));
                    blockOf[j] = n;
                }
            blocks[n++] = block;
        }
        // Where each block started, to move its labels by as much as it moved.
        blocks.AsSpan(0, n).CopyTo(startAt);
        taken.Clear();
        taken.AddRange(keepClear);
        for (int i = movable; i < placed.Count; i++)
        {
            var p = placed[i];
            taken.Add(new ScreenBox(p.Left, p.Top, p.Width, p.Height));
        }
        LabelSpread.Spread(blocks.AsSpan(0, n), shown.AsSpan(0, n), taken, box.X, topMargin, box.X + box.Width, box.Y + box.Height);
        int kept = 0;
        for (int i = 0; i < placed.Count; i++)
        {
            var p = placed[i];
            if (i < movable)
            {
                int b = blockOf[i];
                if (!shown[b]) continue;
                p.Left += blocks[b].Left - startAt[b].Left;
                p.Top += blocks[b].Top - startAt[b].Top;
            }
            placed[kept++] = p;
        }
        placed.RemoveRange(kept, placed.Count - kept);
    }

    /// <summary>Adds one label to the list as it will be drawn, unless it is out of sight.</summary>
    private static void Place(in Entry e, Letterbox box, DrawList list, ITextMeasure text, float tan)
    {
        var label = e.Label;
        var viewProjection = list.ViewProjection;
        var s = Camera.ToScreen(viewProjection, e.Position, box.Width, box.Height);
        if (s.Z <= list.Near || s.Z > list.Far) return;
        float px = label.Size * box.Height / (2f * s.Z * tan);
        if (px < 4f) return;
        float fade = 1f;
        if (label.KeepWhole) px = MathF.Min(px, box.Height * 0.4f);
        else
        {
            fade = LabelFit.ForegroundFade(px, box.Height);
            // The viewport's y runs up; the fade wants it measured down from the top.
            if (label.AlongTheWay) fade *= LabelFit.BottomFade(box.Height - s.Y, box.Height);
            if (fade <= 0f) return;
        }
        var at = box.ToWindow(new Vector2(s.X, s.Y));
        var size = text.Measure(label.Text, px);
        float left = label.Align switch
        {
            TextAlign.Left => at.X,
            TextAlign.Right => at.X - size.X,
            _ => at.X - size.X * 0.5f,
        };
        list.Labels.Add(new PlacedLabel
        {
            Text = label.Text,
            Left = label.AlongTheWay && !label.KeepWhole ? LabelFit.KeepSideInside(left, size.X, box.X, box.X + box.Width) : left,
            Top = at.Y - size.Y * 0.5f,
            Width = size.X,
            Height = size.Y,
            Px = px,
            Depth = Depth(e.Position, MathF.Max(label.Size * 0.75f, label.InFrontBy), list.Eye, viewProjection),
            Color = label.Color with { A = label.Color.A * fade },
            Group = label.Group,
        });
    }

    /// <summary>
    /// The scene depth of a label's anchor, pulled <paramref name="pull"/> toward the eye so the face
    /// it is written on (and what the label asks to stand in front of) does not hide it.
    /// </summary>
    private static float Depth(Vector3 pos, float pull, Vector3 eye, in Matrix4x4 viewProjection)
    {
        var toEye = eye - pos;
        float dist = toEye.Length();
        if (dist > 1e-4f) pos += toEye / dist * MathF.Min(pull, dist * 0.5f);
        var clip = Vector4.Transform(new Vector4(pos, 1f), viewProjection);
        return clip.W > 1e-6f ? Math.Clamp(clip.Z / clip.W, -1f, 1f) : -1f;
    }
}

/// <summary>The stages to look after, in run order (the last is the end stage, left alone), and the runner.</summary>
public sealed class NearbyStagesRefs
{
    public required IReadOnlyList<Stage> Stages;
    public Node? Runner;
}

/// <summary>
/// Keeps a long level's frame as cheap as a short one's: the placed objects of a stage far from the
/// runner and the main camera are switched off, so they neither update, touch nor draw, and are
/// switched on again before they could be seen. The fog hides everything past 320 units from the
/// camera, so what is switched off could not be seen anyway. The end stage is never switched off.
/// </summary>
public sealed class NearbyStages : Behaviour
{
    /// <summary>The child of each stage node that holds its placed objects.</summary>
    public const string PlacedName = "Placed";
    /// <summary>A stage whose nearest part comes this close is switched on.</summary>
    internal const float ShowWithin = 360f;
    /// <summary>And switched off once all of it is this far away (apart from <see cref="ShowWithin"/>, so it does not flicker).</summary>
    internal const float HideBeyond = 400f;
    // Trees and towers stand above the track's lines; their tops count as part of the stage.
    private const float Headroom = 12f;

    private readonly List<Area> areas = new();
    // A stage's gap changes by no more than the runner or the eye moves, so a stage well clear of
    // its switching distance is looked at again only once they have come that far: how far they
    // have come in all (in doubles, so a long run adds up exactly enough), and per area the total
    // at which it is due again. Nothing but this behaviour switches the placed objects' nodes.
    private double travelled;
    private double[] dueAt = Array.Empty<double>();
    private Vector3 lastRunner, lastEye;
    private bool moved;
    // Below this, float rounding of the distances could matter: such stages are looked at every frame.
    private const float Slack = 1f;
    private Node? runner;
    private Node? eye;

    private readonly struct Area
    {
        public readonly Node Placed;
        public readonly Vector3 Centre;
        public readonly float Radius;
        public Area(Node placed, Vector3 centre, float radius) { Placed = placed; Centre = centre; Radius = radius; }
    }

    /// <summary>Takes the stages and works out the ground each one's placed objects cover.</summary>
    internal void Bind(NearbyStagesRefs r)
    {
        runner = r.Runner;
        var stages = r.Stages;
        areas.Clear();
        for (int i = 0; i < stages.Count - 1; i++)
        {
            var stage = stages[i];
            var placed = stage.Node.Find(PlacedName);
            if (placed == null || stage.StageLine.Count == 0) continue;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var line in stage.StageLine)
                foreach (var point in line.LinePoints)
                {
                    min = Vector3.Min(min, point.Position);
                    max = Vector3.Max(max, point.Position);
                }
            areas.Add(new Area(placed, (min + max) / 2f, Vector3.Distance(min, max) / 2f + Headroom));
        }
        dueAt = new double[areas.Count];
        moved = false;
        // At the start every far stage goes off at once, before anything on it has started.
        for (int i = 0; i < areas.Count; i++) Refresh();
    }

    /// <summary>After the runner and the camera have moved this frame, before it is drawn.</summary>
    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        if (!eye.Alive()) eye = Camera.Main?.Node;
        bool hasRunner = runner.Alive(), hasEye = eye.Alive();
        if (!hasRunner && !hasEye) return;
        var r = hasRunner ? runner!.Position : eye!.Position;
        var e = hasEye ? eye!.Position : r;
        if (moved) travelled += MathF.Max(Vector3.Distance(r, lastRunner), Vector3.Distance(e, lastEye));
        lastRunner = r;
        lastEye = e;
        moved = true;
        // One stage switched each way a frame at most, so no frame takes several stages' start-up at
        // once; the 40 units between the fog and ShowWithin are seconds of running.
        bool shown = false, hidden = false;
        for (int i = 0; i < areas.Count && !(shown && hidden); i++)
        {
            if (travelled < dueAt[i]) continue;
            var a = areas[i];
            if (!a.Placed.Alive()) continue;
            float gap = MathF.Min(Vector3.Distance(a.Centre, r), Vector3.Distance(a.Centre, e)) - a.Radius;
            // How far it is from switching: due again once the runner or the eye could have covered that.
            float clear = a.Placed.ActiveSelf ? HideBeyond - gap : gap - ShowWithin;
            dueAt[i] = clear > Slack ? travelled + (clear - Slack) : travelled;
            if (a.Placed.ActiveSelf)
            {
                if (!hidden && gap > HideBeyond) { a.Placed.SetActive(false); hidden = true; dueAt[i] = travelled; }
            }
            else if (!shown && gap < ShowWithin) { a.Placed.SetActive(true); shown = true; dueAt[i] = travelled; }
        }
    }
}

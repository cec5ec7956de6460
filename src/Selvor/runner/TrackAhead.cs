/// <summary>
/// Walks the track ahead of a place on it: from between two cross-section lines, at a steer value,
/// a distance further along the lines, over stage ends into the next stages (the runner goes
/// straight from a stage's last line to the next stage's first, and so does the walk). The camera
/// reads it to look where the track goes rather than straight on, which on a bend is the sea.
/// </summary>
public static class TrackAhead
{
    /// <summary>
    /// The point <paramref name="distance"/> ahead of the place <paramref name="t"/> of the way from line
    /// <paramref name="line"/> of stage <paramref name="stage"/> to the next line, and the track's direction
    /// there (flat, unit length). Past the last line the track is taken to go straight on.
    /// </summary>
    public static (Vector3 point, Vector3 forward) Walk(IReadOnlyList<Stage> stages, int stage, int line, float t, float steer, float distance)
    {
        if (stage < 0 || stage >= stages.Count || stages[stage].StageLine.Count == 0) return (Vector3.Zero, Vector3.UnitZ);
        float s = MathX.Clamp01(steer);
        var lines = stages[stage].StageLine;
        int last = lines.Count - 1;
        var a = lines[Math.Clamp(line, 0, last)].Across(s);
        var b = lines[Math.Clamp(line + 1, 0, last)].Across(s);
        var here = a + (b - a) * MathX.Clamp01(t);
        var forward = Flat(b - a, Vector3.UnitZ);
        float left = MathF.Max(0f, distance);

        int k = stage, i = Math.Max(line + 1, 0);
        while (true)
        {
            while (k < stages.Count && i >= stages[k].StageLine.Count) { k += 1; i = 0; }
            if (k >= stages.Count) return (here + forward * left, forward);
            var next = stages[k].StageLine[i].Across(s);
            i += 1;
            float step = Vector3.Distance(here, next);
            if (step < 1e-4f) continue;
            forward = Flat(next - here, forward);
            if (step >= left) return (here + (next - here) * (left / step), forward);
            left -= step;
            here = next;
        }
    }


    private static Vector3 Flat(Vector3 v, Vector3 fallback)
    {
        v.Y = 0f;
        float len = v.Length();
        return len > 1e-4f ? v / len : fallback;
    }
}

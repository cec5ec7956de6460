/// <summary>
/// How far along the level the runner is, 0 at the start and 1 at the end stage: the walked stages'
/// centre lines measured end to end, so a turn (lines every 3 units) counts by its length like a
/// straight (lines every 10).
/// </summary>
public sealed class TrackProgress
{
    // Per walked stage: the distance from the level's start to each of its lines.
    private readonly float[][] lineAt;
    private readonly float total;

    /// <summary><paramref name="walked"/>: the centre points of each walked stage's lines, in run order (the end stage left out).</summary>
    internal TrackProgress(IReadOnlyList<IReadOnlyList<Vector3>> walked)
    {
        lineAt = new float[walked.Count][];
        float d = 0f;
        for (int s = 0; s < walked.Count; s++)
        {
            var points = walked[s];
            var at = new float[points.Count];
            for (int i = 0; i < points.Count; i++)
            {
                if (i > 0) d += Vector3.Distance(points[i - 1], points[i]);
                at[i] = d;
            }
            lineAt[s] = at;
        }
        total = d;
    }

    /// <summary>The level's stages as the runner walks them; the last is the end stage.</summary>
    public static TrackProgress Of(IReadOnlyList<Stage> stages)
    {
        var walked = new List<IReadOnlyList<Vector3>>();
        for (int s = 0; s < stages.Count - 1; s++)
        {
            var lines = stages[s].StageLine;
            var centres = new Vector3[lines.Count];
            for (int i = 0; i < lines.Count; i++)
            {
                var p = lines[i].LinePoints;
                centres[i] = (p[0].Position + p[^1].Position) * 0.5f;
            }
            walked.Add(centres);
        }
        return new TrackProgress(walked);
    }

    /// <summary>The track's walked length.</summary>
    public float Length => total;

    /// <summary>The share of the way done on <paramref name="stage"/>, between its <paramref name="line"/> and the next at <paramref name="lineTimer"/> (0..1).</summary>
    public float Fraction(int stage, int line, float lineTimer)
    {
        if (total <= 0f || stage >= lineAt.Length) return 1f;
        if (stage < 0) return 0f;
        var at = lineAt[stage];
        if (at.Length == 0) return 0f;
        int i = Math.Clamp(line, 0, at.Length - 1);
        float d = at[i];
        if (i + 1 < at.Length) d += (at[i + 1] - at[i]) * MathX.Clamp01(lineTimer);
        return MathX.Clamp01(d / total);
    }
}

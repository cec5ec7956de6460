namespace Selvor.Content.Levels;

/// <summary>What the runner relies on in every level's stages, checked on the laid-out track before anything is built.</summary>
internal static class StageRules
{
    public static IEnumerable<(int stage, string reason)> Check(IReadOnlyList<PieceGeometry> stages)
    {
        if (stages.Count < 2)
        {
            yield return (0, "a level needs a stage to run and an end stage (got " + stages.Count + " stages)");
            yield break;
        }
        int last = stages.Count - 1;
        for (int i = 0; i < stages.Count; i++)
        {
            var s = stages[i];
            // The builder puts one line at each of these distances.
            int lines = s.LineDistances.Length;
            if (i == 0 && lines < 3)
                yield return (i, "the first stage needs at least three lines, the runner starts between lines 1 and 2 (got " + lines
                    + "; make it a straight of at least 15 or a longer turn)");
            else if (i < last && lines < 2)
                yield return (i, "a stage needs at least two lines (got " + lines + ")");
            if (i < last && Vector3.Distance(s.Start.Position, s.End.Position) < 0.01f)
                yield return (i, "its start and end poses lie on the same spot; the runner's turn blend needs them apart");
        }
    }
}

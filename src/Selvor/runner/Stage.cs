/// <summary>
/// One cross-section of the track: point nodes running across it. The runner uses point 0
/// (steer 0, its right edge) and point 3 (steer 1, its left edge); points 1 and 2 only help drawing.
/// </summary>
[PlainData]
public sealed class StageLine
{
    private Node[] linePoints;

    public StageLine() { linePoints = Array.Empty<Node>(); }

    internal StageLine(Node[] linePoints) { this.linePoints = linePoints; }

    public Node[] LinePoints => linePoints;

    /// <summary>The point at steer <paramref name="s"/> across the line: 0 at point 0, 1 at point 3.</summary>
    public Vector3 Across(float s)
    {
        var a = linePoints[0].Position;
        return a + (linePoints[3].Position - a) * s;
    }
}

/// <summary>A stage's poses, lines and direction class, and the end stage's finale pieces, as the level builder made them.</summary>
public sealed class StageRefs
{
    public required Node StartPoseObject, EndPoseObject;
    public required IReadOnlyList<StageLine> StageLines;
    public required float DirectionAbsolute;
    public required bool Turning;
    // Only the end stage has these: the jump spot, the big tree and the end-scene hook.
    public Node? JumpSpot;
    public TreeSliceManager? TreeSliceManager;
    public EndScene? EndScene;
}

/// <summary>
/// A piece of the track: its cross-section lines in running order, its start and end poses,
/// whether it turns, and its absolute direction class for the camera. The last stage of a level
/// carries the jump spot, the big tree and the end-scene hook instead of lines to walk.
/// Every value is read live from the nodes.
/// </summary>
public sealed class Stage : Behaviour
{
    private List<StageLine> stageLines = new();
    private Color ca = Color.Green;
    private Color cb = Color.Blue;
    private Node endPoseObject = null!;
    private Node startPoseObject = null!;
    private TreeSliceManager? treeSliceManager;
    private EndScene? endScene;
    private Node? jumpSpot;
    private float directionAbsolute;
    private bool turning;

    public Vector3 StartPosition => startPoseObject.Position;
    public Vector3 EndPotision => endPoseObject.Position;
    public float StartDirection => startPoseObject.EulerAngles.Y;
    public float EndDirection => endPoseObject.EulerAngles.Y;
    public Quaternion EndRotation => endPoseObject.Rotation;
    public float Direction => Node.EulerAngles.Y;
    public Vector3 JumpSpotPosition => jumpSpot!.Position;
    public List<StageLine> StageLine => stageLines;
    public TreeSliceManager? TreeSliceManager => treeSliceManager;
    public EndScene? EndScene => endScene;
    public bool Turning => turning;
    public float DirectionAbsolute => directionAbsolute;

    internal Node StartPoseObject => startPoseObject;
    internal Node EndPoseObject => endPoseObject;
    internal Node? JumpSpot => jumpSpot;

    /// <summary>Takes the stage's layout (the level builder's designer values); a jump spot makes it the end stage.</summary>
    internal void Bind(StageRefs r)
    {
        startPoseObject = r.StartPoseObject;
        endPoseObject = r.EndPoseObject;
        stageLines = new List<StageLine>(r.StageLines);
        directionAbsolute = r.DirectionAbsolute;
        turning = r.Turning;
        jumpSpot = r.JumpSpot;
        treeSliceManager = r.TreeSliceManager;
        endScene = r.EndScene;
    }

    internal void SetColors(Color first, Color last) { ca = first; cb = last; }

    /// <summary>
    /// The debug drawing of the lines for a host's overlay: for each consecutive pair of lines,
    /// one segment per point index, twice (raised 0.01 and 0.02), coloured from ca toward cb.
    /// </summary>
    internal IEnumerable<(Vector3 from, Vector3 to, Color color)> DebugSegments()
    {
        int count = stageLines.Count;
        if (count < 2) yield break;
        for (int i = 0; i < count - 1; i++)
        {
            var color = Color.Lerp(ca, cb, i / (float)count);
            var a = stageLines[i].LinePoints;
            var b = stageLines[i + 1].LinePoints;
            for (int k = 0; k < a.Length && k < b.Length; k++)
            {
                yield return (a[k].Position + Vector3.UnitY * 0.01f, b[k].Position + Vector3.UnitY * 0.01f, color);
                yield return (a[k].Position + Vector3.UnitY * 0.02f, b[k].Position + Vector3.UnitY * 0.02f, color);
            }
        }
    }
}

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

    /// <summary>Set by the level builder while it lays out the stage.</summary>
    internal void Setup(Node startPose, Node endPose, float directionAbsolute, bool turning)
    {
        startPoseObject = startPose;
        endPoseObject = endPose;
        this.directionAbsolute = directionAbsolute;
        this.turning = turning;
    }

    internal void AddLine(StageLine line) => stageLines.Add(line);

    /// <summary>Makes this the end stage of a level.</summary>
    internal void SetEnd(Node jumpSpot, TreeSliceManager? tree, EndScene? endScene)
    {
        this.jumpSpot = jumpSpot;
        treeSliceManager = tree;
        this.endScene = endScene;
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

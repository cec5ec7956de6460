/// <summary>The hole a ledge ends and the runner's hanging spot and aim there, as the hole builder made them.</summary>
public sealed class HoleEndRefs
{
    public HoleScript? HoleScript;
    public Node? LedgeTrans, LedgeLookTrans;
}

/// <summary>The far ledge of a hole: which hole it ends and where the runner hangs when it climbs it.</summary>
public sealed class HoleEnd : Behaviour
{
    internal HoleScript? holeScript;
    internal Node? ledgeTrans;
    internal Node? ledgeLookTrans;

    /// <summary>Takes the ledge's hole and spots (the hole builder's designer values).</summary>
    internal void Bind(HoleEndRefs r)
    {
        holeScript = r.HoleScript;
        ledgeTrans = r.LedgeTrans;
        ledgeLookTrans = r.LedgeLookTrans;
    }

    public HoleScript? HoleScript => holeScript;
    public Vector3 LedgeTrans => ledgeTrans.Alive() ? ledgeTrans!.Position : Node.Position;
    public Vector3 LedgeLookTrans => ledgeLookTrans.Alive() ? ledgeLookTrans!.Position : Node.Position;
}

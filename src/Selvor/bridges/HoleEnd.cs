/// <summary>The far ledge of a hole: which hole it ends and where the runner hangs when it climbs it.</summary>
public sealed class HoleEnd : Behaviour
{
    internal HoleScript? holeScript;
    internal Node? ledgeTrans;
    internal Node? ledgeLookTrans;

    public HoleScript? HoleScript => holeScript;
    public Vector3 LedgeTrans => ledgeTrans.Alive() ? ledgeTrans!.Position : Node.Position;
    public Vector3 LedgeLookTrans => ledgeLookTrans.Alive() ? ledgeLookTrans!.Position : Node.Position;
}

/// <summary>
/// The runner's moves at the end of a machine climb: over the wall, or back from it.
/// For now it keeps the runner; the moves come with the machines.
/// </summary>
public sealed class MachineStates : Behaviour
{
    internal Curve fallCurve = Curve.Linear(0f, 0f, 1f, 1f);
    internal Player player;

    public void Init(Player player) => this.player = player;

    public void JumpOverWall(Node jumpSpot1, Node jumpSpot2, Node groundSpot) { }

    public void JumpBackFromWall(Node jumpBackPos) { }
}

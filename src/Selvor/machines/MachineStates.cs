/// <summary>The runner's moves at the end of a machine climb: over the wall, or back from it.</summary>
public sealed class MachineStates : Behaviour
{
    private Curve fallCurve = Curve.Linear(0f, 0f, 1f, 1f);
    private Player player;

    public void Init(Player player) => this.player = player;
    public void JumpOverWall(Node jumpSpot1, Node jumpSpot2, Node groundSpot) { }
    public void JumpBackFromWall(Node jumpBackPos) { }
}

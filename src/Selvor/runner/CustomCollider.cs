/// <summary>The wall probe: nine short rays from above the runner's target point against the wall layer.</summary>
public sealed class CustomCollider : Behaviour
{
    /// <summary>
    /// Overwritten only by a ray that strikes, so after several hits it holds the last one in cast
    /// order, and after nine misses it still holds an older one.
    /// </summary>
    internal RaycastHit hit;
    internal float range = 1f;
    internal float sideRange = 1f;
    internal float height = 2f;
    internal bool hitWallForward;
    internal bool hitWallRight;
    internal bool hitWallRight2;
    internal bool hitWallRight3;
    internal bool hitWallRight4;
    internal bool hitWallLeft;
    internal bool hitWallLeft2;
    internal bool hitWallLeft3;
    internal bool hitWallLeft4;
    /// <summary>
    /// 128 is 1 &lt;&lt; 7, so only bit 7 of the mask is set.
    /// </summary>
    internal int layerMask = 128;
    internal Color nColor = Color.Blue;
    internal Color hitColor = Color.Red;

    public bool Hit_Wall_Forward => hitWallForward;
    public bool Hit_Wall_Right => hitWallRight || hitWallRight2 || hitWallRight3 || hitWallRight4;
    public bool Hit_Wall_Left => hitWallLeft || hitWallLeft2 || hitWallLeft3 || hitWallLeft4;

    /// <summary>Casts the nine rays around <paramref name="playerTrans"/> and rewrites every flag.</summary>
    public void GetStates(Node playerTrans)
    {
        // A null node leaves the flags of the previous call standing.
        if (playerTrans == null) return;
        var forward = playerTrans.Forward;
        var right = playerTrans.Right;
        var left = -right;
        var up = Vector3.UnitY;
        // During a run Player.MovePlayerMover keeps the target at Y 0, so with height 2 the rays
        // start at Y 2 and 3.
        var p0 = playerTrans.Position + up * height;
        var p0u = p0 + up;
        // Half a unit ahead, so a side wall beginning there is met before the target draws level
        // with it.
        var p1 = p0 + forward * 0.5f;
        var p1u = p1 + up;

        nColor = Color.Green;
        hitWallLeft = TestRay(p0, left, sideRange);
        hitWallLeft2 = TestRay(p0u, left, sideRange);
        hitWallLeft3 = TestRay(p1, left, sideRange);
        hitWallLeft4 = TestRay(p1u, left, sideRange);

        nColor = Color.Black;
        // Player.DoTime reads this flag before Player.Move casts again, so a wall halts the path
        // timer from the next frame.
        hitWallForward = TestRay(p0, forward, range);

        nColor = Color.Blue;
        hitWallRight = TestRay(p0, right, sideRange);
        hitWallRight2 = TestRay(p0u, right, sideRange);
        hitWallRight3 = TestRay(p1, right, sideRange);
        hitWallRight4 = TestRay(p1u, right, sideRange);
    }

    private bool TestRay(Vector3 myPos, Vector3 dir, float ran)
    {
        if (Physics.Raycast(myPos, dir, out var h, ran, layerMask))
        {
            hit = h;
            return true;
        }
        return false;
    }
}

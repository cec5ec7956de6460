/// <summary>Which side wall the runner is pressed against.</summary>
public enum WallState
{
    Null = 0,
    RightWall = 1,
    LeftWall = 2,
}

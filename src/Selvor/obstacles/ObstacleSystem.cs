/// <summary>The runner's side of obstacles and mud: wood lost on a hit, flashes, obstacles moved in range.</summary>
public sealed class ObstacleSystem : Behaviour
{
    public void UpdateObstackes() { }
    public void CollideWithObstacle() { }
    public void CollideWithMud() { }
}

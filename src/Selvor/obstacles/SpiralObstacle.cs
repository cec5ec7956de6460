/// <summary>
/// Parts circling the vertical line through the obstacle: <c>center</c> hangs under a pivot of its
/// own in the scene root, which turns <c>speed</c> degrees a second one way or the other.
/// </summary>
public sealed class SpiralObstacle : Obstacle
{
    internal Node center = null!;
    internal float direction = 1f;
    internal Node? helper;

    /// <summary>Takes the obstacle's values and turning part (the obstacle builder's designer values); its sense of turn is drawn at Init.</summary>
    internal void Bind(ObstacleRefs r)
    {
        BindMotion(r);
        center = r.Center;
    }

    public override void Init()
    {
        if (!center.Alive())
        {
            Log.Write("'" + Node.Name + "' has no center to move and stays still");
            return;
        }
        helper = Objects.NewNode(Node.Name + " pivot");
        helper.Position = Node.Position;
        helper.Rotation = Quaternion.Identity;
        center.SetParent(helper, keepWorldPose: true);
        direction = Rand.Value > 0.5f ? 1f : -1f;
    }

    public override void VirtualUpdate()
    {
        if (!center.Alive() || helper == null) return;
        float degrees = speed * direction * Time.DeltaTime;
        helper.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathX.Deg2Rad);
    }
}

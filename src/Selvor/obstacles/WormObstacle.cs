/// <summary>A part spinning about its own z axis (a rolling log, a spinning bar), <c>speed</c> degrees a second.</summary>
public sealed class WormObstacle : Obstacle
{
    internal Node center = null!;
    internal float direction = 1f;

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
        direction = Rand.Value > 0.5f ? 1f : -1f;
        // Every worm starts half a turn round, whichever way it spins.
        center.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
    }

    public override void VirtualUpdate()
    {
        if (!center.Alive()) return;
        // A turn about the local z axis first is the same as adding to the z of the local angles.
        float degrees = speed * direction * Time.DeltaTime;
        center.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathX.Deg2Rad);
    }
}

/// <summary>What the look-ahead guide follows and how far ahead it looks, as the camera rig's builder chose.</summary>
public sealed class CameraLookAheadRefs
{
    public required Player Player;
    /// <summary>How far along the track ahead of the runner the camera looks while it runs.</summary>
    public required float Distance;
}

/// <summary>
/// The guide the camera's look targets hang on. While the runner runs it sits on the track a set
/// distance ahead, turned the way the track goes there, so on a bend the camera turns into the bend
/// with the track instead of looking straight on at the sea; at every other time (before the start,
/// on a wall, in the finale) it is where the runner's own look guide is.
/// </summary>
public sealed class CameraLookAhead : Behaviour
{
    internal Player player = null!;
    internal float distance;

    internal void Bind(CameraLookAheadRefs r)
    {
        player = r.Player;
        distance = r.Distance;
    }

    protected override void Update() => Place();

    internal void Place()
    {
        if (player.pState != PlayState.Run || player.CurrentStage == null)
        {
            Node.Position = player.cameraLookat.Position;
            Node.Rotation = player.cameraLookat.Rotation;
            return;
        }
        var (point, forward) = TrackAhead.Walk(player.stages, player.activeStage, player.line, player.lineTimer, player.playerSteer, distance);
        Node.Position = point;
        Node.Rotation = MathX.Yaw(MathF.Atan2(forward.X, forward.Z) * MathX.Rad2Deg);
    }
}

namespace Prototype;

/// <summary>
/// Follows the player down the playground's track from behind and above, staying on the track's
/// centre line so the hole and the spawner keep their places across the screen.
/// </summary>
public sealed class PlaygroundCamera : Behaviour
{
    internal Node? target;
    internal Vector3 offset = new(0f, 11f, -11f);
    internal float lookAhead = 9f;
    internal float followSpeed = 4f;

    protected override void Start() => Snap();

    protected override void LateUpdate()
    {
        if (!target.Alive()) return;
        var goal = Goal();
        Node.Position = MathX.Lerp(Node.Position, goal, MathF.Min(1f, Time.DeltaTime * followSpeed));
        LookDownTrack();
    }

    private void Snap()
    {
        if (!target.Alive()) return;
        Node.Position = Goal();
        LookDownTrack();
    }

    // At the centre line a little past the player, so what comes next stays in view.
    private void LookDownTrack() => Node.LookAt(new Vector3(0f, 0f, Node.Position.Z - offset.Z + lookAhead));

    private Vector3 Goal() => new(offset.X, offset.Y, target!.Position.Z + offset.Z);
}

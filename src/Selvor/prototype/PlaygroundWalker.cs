namespace Prototype;

/// <summary>
/// The playground's stand-in for the runner: holding the pointer walks it forward along the short
/// track, and moving the finger sideways steers it the way the runner is steered (only the
/// direction of the movement counts). A press that belongs to a screen control moves nothing.
/// </summary>
public sealed class PlaygroundWalker : Behaviour
{
    internal float walkSpeed = 5f;
    internal float steerSpeed = 2f;    // the runner's steer speed: full width in half a second
    internal float steerSmooth = 8f;
    internal float halfWidth = 3.4f;
    internal float endZ = 34f;

    private float steer = 0.5f;        // 0 at the left edge, 1 at the right
    private float tempSteer = 0.5f;
    private float oldX;
    private bool tracking;
    private Vector3 startPosition;

    /// <summary>Where it stood when the scene began.</summary>
    public Vector3 StartPosition => startPosition;

    protected override void Awake()
    {
        startPosition = Node.Position;
        steer = tempSteer = SteerAt(startPosition.X);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        var p = Node.Position;
        if (Pointer.Held && !Pointer.OnWidget)
        {
            float x = Pointer.Position.X;
            if (tracking)
            {
                float delta = x - oldX;
                if (delta < 0f) tempSteer -= steerSpeed * dt;
                if (delta > 0f) tempSteer += steerSpeed * dt;
                tempSteer = MathX.Clamp01(tempSteer);
            }
            oldX = x;
            tracking = true;
            p.Z = MathF.Min(endZ, p.Z + walkSpeed * dt);
        }
        else tracking = false;
        steer = MathX.Lerp(steer, tempSteer, MathF.Min(1f, dt * steerSmooth));
        Node.Position = new Vector3(MathX.LerpUnclamped(-halfWidth, halfWidth, steer), p.Y, p.Z);
    }

    /// <summary>Back to where it began, facing down the track.</summary>
    public void ReturnToStart()
    {
        Node.Position = startPosition;
        steer = tempSteer = SteerAt(startPosition.X);
        tracking = false;
    }

    private float SteerAt(float x) => halfWidth > 0f ? MathX.Clamp01((x + halfWidth) / (2f * halfWidth)) : 0.5f;
}

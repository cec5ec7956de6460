/// <summary>Turns and bobs a pick-up so it catches the eye on the track.</summary>
public sealed class PickupSpin : Behaviour
{
    internal float degreesPerSecond = 140f;
    internal float bob = 0.12f;
    private Vector3 basePosition;

    protected override void Start() => basePosition = Node.LocalPosition;

    protected override void Update()
    {
        float t = Time.SinceStart;
        Node.LocalRotation = MathX.Yaw(t * degreesPerSecond) * MathX.Euler(0f, 0f, 20f);
        Node.LocalPosition = basePosition + new Vector3(0f, MathF.Sin(t * 3f) * bob, 0f);
    }
}

namespace Selvor.Host;

/// <summary>Turns its node about the vertical axis (shows that lighting follows the rotation).</summary>
internal sealed class DemoSpin : Behaviour
{
    public float Speed { get; set; } = 30f;

    protected override void Update() => Node.Rotation = MathX.Yaw(Speed * Time.SinceStart);
}

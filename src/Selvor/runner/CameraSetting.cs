/// <summary>Camera tuning shared by the rig (speeds) and the runner (how far it aims and follows).</summary>
[PlainData]
public sealed class CameraSetting
{
    internal float moveSpeed = 10f;
    internal float lookatSpeed = 5f;
    internal float lookatModifier = 0.5f;
    internal float steerModifier = 0.5f;

    public float MoveSpeed => moveSpeed;
    public float LookatSpeed => lookatSpeed;
    public float LookAtModifier => lookatModifier;
    public float SteerModifier => steerModifier;
}

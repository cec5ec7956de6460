/// <summary>The "+" label over a felled tree: rises for a moment, then goes.</summary>
public sealed class PlusFloat : Behaviour
{
    internal float riseSpeed = 1.6f;
    internal float lifetime = 1.1f;

    protected override void Start() => Destroy(Node, lifetime);

    protected override void Update() => Node.Position += new Vector3(0f, riseSpeed * Time.DeltaTime, 0f);
}

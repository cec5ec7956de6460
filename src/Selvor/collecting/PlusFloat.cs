/// <summary>
/// The "+" label over a felled tree: rises for a moment and fades, then goes. It travels with the
/// camera, so it stays the size it was shown at over the runner instead of swelling as the runner
/// runs on into it.
/// </summary>
public sealed class PlusFloat : Behaviour
{
    internal float riseSpeed = 1.6f;
    internal float lifetime = 0.9f;
    /// <summary>Share of the life after which the label fades out.</summary>
    internal float fadeFrom = 0.45f;

    private Node? cam;
    private Vector3 lastCamPos;
    private TextLabel? label;
    private Color fullColor;
    private float age;

    protected override void Start()
    {
        cam = Camera.Main?.Node;
        if (cam != null) lastCamPos = cam.Position;
        label = Node.GetComponent<TextLabel>();
        if (label != null) fullColor = label.Color;
        Destroy(Node, lifetime);
    }

    protected override void Update()
    {
        var travel = Vector3.Zero;
        if (cam.Alive())
        {
            var now = cam!.Position;
            travel = now - lastCamPos;
            lastCamPos = now;
        }
        Node.Position += travel + new Vector3(0f, riseSpeed * Time.DeltaTime, 0f);
        age += Time.DeltaTime;
        if (label == null) return;
        float fade = 1f - MathX.Clamp01((age / lifetime - fadeFrom) / (1f - fadeFrom));
        label.Color = fullColor with { A = fullColor.A * fade };
    }
}

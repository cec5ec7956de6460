/// <summary>Keeps its node facing the camera (labels, icons over the track).</summary>
public sealed class LookAt : Behaviour
{
    private Node cam = null!;

    protected override void Start()
    {
        if (cam == null) cam = Camera.Main?.Node!;
    }

    protected override void Update()
    {
        if (cam.Alive()) Node.LookAt(cam.Position);
    }

    internal void Setup(Node cam) => this.cam = cam;
}

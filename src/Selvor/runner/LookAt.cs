/// <summary>The camera to face; left out, the main camera at the start step.</summary>
public sealed class LookAtRefs
{
    public Node? Cam;
}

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

    internal void Bind(LookAtRefs r)
    {
        if (r.Cam != null) cam = r.Cam;
    }
}

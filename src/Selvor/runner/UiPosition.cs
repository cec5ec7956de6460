/// <summary>The scene point, the screen element kept over it and the camera (left out, the main one).</summary>
public sealed class UiPositionRefs
{
    public required Node Target3d, TargetUi;
    public Camera? Cam;
}

/// <summary>Keeps a screen element over a point of the 3D scene.</summary>
public sealed class UiPosition : Behaviour
{
    private Camera? cam;
    private Node target3d = null!;
    private Node targetUi = null!;

    protected override void Start()
    {
        cam ??= Camera.Main;
    }

    // After every per-frame update, so the element follows where the point ended up this frame.
    protected override void LateUpdate()
    {
        if (cam == null || !target3d.Alive() || !targetUi.Alive()) return;
        var screen = cam.WorldToScreen(target3d.Position);
        var rect = targetUi.GetComponent<UiRect>();
        if (rect != null) rect.ScreenPosition = new Vector2(screen.X, screen.Y);
        else targetUi.Position = screen;
    }

    internal void Bind(UiPositionRefs r)
    {
        target3d = r.Target3d;
        targetUi = r.TargetUi;
        if (r.Cam != null) cam = r.Cam;
    }
}

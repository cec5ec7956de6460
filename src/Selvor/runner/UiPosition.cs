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

    internal void Setup(Node target3d, Node targetUi, Camera? cam = null)
    {
        this.target3d = target3d;
        this.targetUi = targetUi;
        if (cam != null) this.cam = cam;
    }
}

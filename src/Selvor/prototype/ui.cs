#pragma warning disable CS8981 // the designers' lower-case names are the names the scenes use

namespace Prototype;

/// <summary>Pins a screen element over a point of the 3D scene, as seen by the main camera.</summary>
public sealed class ui : Behaviour
{
    internal Camera? cam;
    internal Node? target3d;
    internal Node? targetUi;

    protected override void Start()
    {
        cam = Camera.Main;
    }

    // After the frame's updates, so the element sits where the point ended up this frame.
    protected override void LateUpdate()
    {
        if (!cam.Alive() || !target3d.Alive() || !targetUi.Alive()) return;
        var screen = cam!.WorldToScreen(target3d!.Position);
        var rect = targetUi!.GetComponent<UiRect>();
        if (rect != null) rect.ScreenPosition = new Vector2(screen.X, screen.Y);
    }
}

namespace Vintrak.Utilities;

/// <summary>An empty utility kept for scenes that carry it.</summary>
public sealed class CaptureScreenshot : Behaviour
{
    public bool enableFreezing;
    private bool _freeze;

    // Kept as scenes carry it: a utility with nothing to do each frame.
    protected override void Update() { }
}

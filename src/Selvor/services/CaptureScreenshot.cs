namespace Vintrak.Utilities;

/// <summary>An empty utility kept for scenes that carry it.</summary>
public sealed class CaptureScreenshot : Behaviour
{
    public bool enableFreezing;
    private bool _freeze;

    protected override void Update() { }
}

namespace Selvor.Engine;

/// <summary>A capsule along the node's local y axis: total height includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    public float Radius { get => radius; set { if (radius != value) { radius = value; MarkShapeDirty(); } } }
    public float Height { get => height; set { if (height != value) { height = value; MarkShapeDirty(); } } }
}

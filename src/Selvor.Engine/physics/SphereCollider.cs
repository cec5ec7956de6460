/*
 * Gives a collider its sphere radius.
 */
namespace Selvor.Engine;

public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;
    /// <summary>
    /// Assigning an equal radius skips the dirty mark.
    /// </summary>
    public float Radius { get => radius; set { if (radius != value) { radius = value; MarkShapeDirty(); } } }
}

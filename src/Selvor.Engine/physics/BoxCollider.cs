/*
 * Holds a box volume's local edge lengths; changes mark it dirty.
 */
namespace Selvor.Engine;

public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;
    public Vector3 Size { get => size; set { if (size != value) { size = value; MarkShapeDirty(); } } }
}

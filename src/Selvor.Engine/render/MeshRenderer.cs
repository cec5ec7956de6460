namespace Selvor.Engine;

/// <summary>A primitive shape (unit sized, centred on the node) drawn with the node's pose and scale.</summary>
public class MeshRenderer : Renderer
{
    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Cube;

    /// <summary>
    /// Content's own triangles, drawn instead of the primitive when set; <see cref="Shape"/> then only
    /// says what kind of surface it is (round or flat faced) for lighting.
    /// </summary>
    public MeshData? Mesh { get; set; }
}

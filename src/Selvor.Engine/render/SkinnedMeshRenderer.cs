namespace Selvor.Engine;

/// <summary>
/// A mesh with blend shapes, weights 0 to 100. With <see cref="MeshRenderer.Mesh"/> set, the host
/// draws <see cref="GetBlendedMesh"/>: the mesh's blend shapes mixed in at these weights.
/// </summary>
public sealed class SkinnedMeshRenderer : MeshRenderer
{
    private float[] weights = new float[4];
    // The last blend, kept until the weights or the mesh change.
    private Vector3[]? blendedPositions;
    private Vector3[]? blendedNormals;
    private MeshData? blendedMesh;
    private bool blendDirty = true;

    public int BlendShapeCount => weights.Length;

    public float GetBlendShapeWeight(int index) => index >= 0 && index < weights.Length ? weights[index] : 0f;

    public void SetBlendShapeWeight(int index, float weight)
    {
        if (index < 0) return;
        if (index >= weights.Length) Array.Resize(ref weights, index + 1);
        float w = MathX.Clamp(weight, 0f, 100f);
        if (weights[index] != w) blendDirty = true;
        weights[index] = w;
    }

    /// <summary>
    /// The vertices and normals of <see cref="MeshRenderer.Mesh"/> as the weights bend them, in the
    /// node's own space. False when there is no mesh data (the host draws the primitive).
    /// </summary>
    public bool GetBlendedMesh(out ReadOnlySpan<Vector3> positions, out ReadOnlySpan<Vector3> normals)
    {
        var mesh = Mesh;
        if (mesh == null)
        {
            positions = normals = default;
            return false;
        }
        if (blendDirty || !ReferenceEquals(mesh, blendedMesh) || blendedPositions == null || blendedNormals == null
            || blendedPositions.Length != mesh.VertexCount)
        {
            if (blendedPositions == null || blendedNormals == null || blendedPositions.Length != mesh.VertexCount)
            {
                blendedPositions = new Vector3[mesh.VertexCount];
                blendedNormals = new Vector3[mesh.VertexCount];
            }
            mesh.Blend(weights, blendedPositions, blendedNormals);
            blendedMesh = mesh;
            blendDirty = false;
        }
        positions = blendedPositions;
        normals = blendedNormals;
        return true;
    }

    internal override void AfterCopy()
    {
        base.AfterCopy();
        weights = (float[])weights.Clone();
        // The copier cloned the original's blend buffers; the copy blends into its own.
        blendedPositions = blendedNormals = null;
        blendedMesh = null;
        blendDirty = true;
    }
}

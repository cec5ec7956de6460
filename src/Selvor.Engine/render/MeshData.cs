namespace Selvor.Engine;

/// <summary>
/// A triangle mesh authored by content, in the node's own space (like the primitives, it should fill
/// roughly the unit box so the node's scale gives its size). Optional per-vertex colours tint the
/// material's colour. Blend shapes are offsets of every vertex that a skinned mesh renderer mixes in
/// by weight; the data itself never changes once built, so copies of a template share it.
/// </summary>
public sealed class MeshData
{
    private readonly Vector3[] positions;
    private readonly Vector3[] normals;
    private readonly ushort[] indices;
    private readonly Color[]? colors;
    private readonly List<BlendShape> blendShapes = new();

    public MeshData(Vector3[] positions, Vector3[] normals, ushort[] indices, Color[]? colors = null)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(indices);
        if (positions.Length == 0) throw new ArgumentException("a mesh needs vertices", nameof(positions));
        if (positions.Length > ushort.MaxValue) throw new ArgumentException("a mesh holds at most " + ushort.MaxValue + " vertices", nameof(positions));
        if (normals.Length != positions.Length) throw new ArgumentException("one normal per vertex: " + normals.Length + " for " + positions.Length, nameof(normals));
        if (colors != null && colors.Length != positions.Length) throw new ArgumentException("one colour per vertex: " + colors.Length + " for " + positions.Length, nameof(colors));
        if (indices.Length % 3 != 0) throw new ArgumentException("indices come in triangles: " + indices.Length, nameof(indices));
        foreach (var i in indices)
            if (i >= positions.Length) throw new ArgumentException("index " + i + " past the last vertex " + (positions.Length - 1), nameof(indices));
        this.positions = (Vector3[])positions.Clone();
        this.normals = (Vector3[])normals.Clone();
        this.indices = (ushort[])indices.Clone();
        this.colors = colors == null ? null : (Color[])colors.Clone();
        foreach (var p in positions) Extent = Vector3.Max(Extent, Vector3.Abs(p));
    }

    /// <summary>
    /// Half size of a box about the node's origin that holds the mesh at any blend of its shapes, so
    /// the host can tell when it is out of view.
    /// </summary>
    public Vector3 Extent { get; private set; }

    public int VertexCount => positions.Length;
    public ReadOnlySpan<Vector3> Positions => positions;
    public ReadOnlySpan<Vector3> Normals => normals;
    public ReadOnlySpan<ushort> Indices => indices;
    public bool HasColors => colors != null;
    public ReadOnlySpan<Color> Colors => colors;

    public int BlendShapeCount => blendShapes.Count;
    public BlendShape GetBlendShape(int index) => blendShapes[index];

    public int GetBlendShapeIndex(string name)
    {
        for (int i = 0; i < blendShapes.Count; i++)
            if (blendShapes[i].Name == name) return i;
        return -1;
    }

    /// <summary>Adds a blend shape (its index is the next free one): full-weight offsets of every vertex and its normal.</summary>
    public int AddBlendShape(string name, Vector3[] positionDeltas, Vector3[] normalDeltas)
    {
        ArgumentNullException.ThrowIfNull(positionDeltas);
        ArgumentNullException.ThrowIfNull(normalDeltas);
        if (positionDeltas.Length != positions.Length || normalDeltas.Length != positions.Length)
            throw new ArgumentException("blend shape \"" + name + "\" must move all " + positions.Length + " vertices");
        blendShapes.Add(new BlendShape(name, (Vector3[])positionDeltas.Clone(), (Vector3[])normalDeltas.Clone()));
        // Shapes add up, so the reach of each adds to the box.
        var reach = Vector3.Zero;
        foreach (var d in positionDeltas) reach = Vector3.Max(reach, Vector3.Abs(d));
        Extent += reach;
        return blendShapes.Count - 1;
    }

    /// <summary>
    /// The mesh with its blend shapes mixed in at <paramref name="weights"/> (0 to 100 each; missing
    /// weights count as 0), written into the two spans of <see cref="VertexCount"/> entries.
    /// </summary>
    public void Blend(ReadOnlySpan<float> weights, Span<Vector3> outPositions, Span<Vector3> outNormals)
    {
        if (outPositions.Length < positions.Length || outNormals.Length < positions.Length)
            throw new ArgumentException("the output needs room for " + positions.Length + " vertices");
        positions.CopyTo(outPositions);
        normals.CopyTo(outNormals);
        bool moved = false;
        int shapes = Math.Min(weights.Length, blendShapes.Count);
        for (int s = 0; s < shapes; s++)
        {
            float w = MathX.Clamp(weights[s], 0f, 100f) / 100f;
            if (w <= 0f) continue;
            moved = true;
            var shape = blendShapes[s];
            for (int i = 0; i < positions.Length; i++)
            {
                outPositions[i] += shape.PositionDeltas[i] * w;
                outNormals[i] += shape.NormalDeltas[i] * w;
            }
        }
        if (!moved) return;
        for (int i = 0; i < positions.Length; i++)
        {
            float len = outNormals[i].Length();
            if (len > 1e-6f) outNormals[i] /= len;
        }
    }
}

/// <summary>One blend shape: where each vertex and normal goes at full weight, as offsets.</summary>
public sealed class BlendShape
{
    internal BlendShape(string name, Vector3[] positionDeltas, Vector3[] normalDeltas)
    {
        Name = name;
        this.positionDeltas = positionDeltas;
        this.normalDeltas = normalDeltas;
    }

    private readonly Vector3[] positionDeltas;
    private readonly Vector3[] normalDeltas;

    public string Name { get; }
    public ReadOnlySpan<Vector3> PositionDeltas => positionDeltas;
    public ReadOnlySpan<Vector3> NormalDeltas => normalDeltas;
}

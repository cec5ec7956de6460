namespace Selvor.Host;

/// <summary>
/// Every mesh a draw item may use: each <see cref="DrawMesh"/> at full detail (numbered as the enum),
/// then coarser meshes of the round ones, picked by how big they are on screen.
/// </summary>
public sealed class DrawShapes
{
    private readonly List<ShapeData> all = new();
    // Round shapes by their radius on screen in pixels: the finest mesh first, each used down to its
    // size, where its outline strays from the true one by well under a pixel.
    private readonly (float pixels, int shape)[]?[] details = new (float, int)[]?[(int)DrawMesh.Count];

    public DrawShapes()
    {
        for (int i = 0; i < (int)DrawMesh.Count; i++)
            Add((DrawMesh)i switch
            {
                DrawMesh.Quad => ShapeData.Quad(),
                DrawMesh.Disc => ShapeData.Disc(28),
                DrawMesh.Arrow => ShapeData.Arrow(),
                var m => ShapeData.For((PrimitiveShape)(int)m),
            });
        details[(int)DrawMesh.Sphere] = [(70f, (int)DrawMesh.Sphere), (35f, Add(ShapeData.Geodesic(4))), (16f, Add(ShapeData.Geodesic(3))),
            (5f, Add(ShapeData.Geodesic(2))), (0f, Add(ShapeData.Geodesic(1)))];
        details[(int)DrawMesh.Cylinder] = [(25f, (int)DrawMesh.Cylinder), (10f, Add(ShapeData.Cylinder(0.5f, 0.5f, 12))),
            (4f, Add(ShapeData.Cylinder(0.5f, 0.5f, 8))), (0f, Add(ShapeData.Cylinder(0.5f, 0.5f, 6)))];
        details[(int)DrawMesh.Cone] = [(25f, (int)DrawMesh.Cone), (10f, Add(ShapeData.Cylinder(0.5f, 0f, 12))),
            (4f, Add(ShapeData.Cylinder(0.5f, 0f, 8))), (0f, Add(ShapeData.Cylinder(0.5f, 0f, 6)))];
        details[(int)DrawMesh.Capsule] = [(25f, (int)DrawMesh.Capsule), (10f, Add(ShapeData.Capsule(0.25f, 12, 3))),
            (4f, Add(ShapeData.Capsule(0.25f, 8, 2))), (0f, Add(ShapeData.Capsule(0.25f, 6, 1)))];
        details[(int)DrawMesh.Disc] = [(30f, (int)DrawMesh.Disc), (8f, Add(ShapeData.Disc(14))), (0f, Add(ShapeData.Disc(8)))];
    }

    /// <summary>The triangles of every shape, by the number a draw item's <see cref="DrawItem.Shape"/> names.</summary>
    public IReadOnlyList<ShapeData> All => all;

    private int Add(ShapeData data)
    {
        all.Add(data);
        return all.Count - 1;
    }

    /// <summary>The shape to draw: round meshes take fewer facets the smaller they are on screen.</summary>
    public int Pick(DrawMesh mesh, in Matrix4x4 m, float pixelsPerWorld)
    {
        if (details[(int)mesh] is not { } tiers) return (int)mesh;
        // The radius of the round part: the sphere's, the cylinder's or capsule's across, the disc's.
        float sx = new Vector3(m.M11, m.M12, m.M13).Length(), sy = new Vector3(m.M21, m.M22, m.M23).Length(), sz = new Vector3(m.M31, m.M32, m.M33).Length();
        float round = mesh switch
        {
            DrawMesh.Sphere => 0.5f * MathF.Max(sx, MathF.Max(sy, sz)),
            DrawMesh.Capsule => 0.25f * MathF.Max(sx, sz),
            DrawMesh.Disc => 0.5f * MathF.Max(sx, sy),
            _ => 0.5f * MathF.Max(sx, sz),
        };
        float pixels = round * pixelsPerWorld;
        int t = 0;
        while (t < tiers.Length - 1 && pixels < tiers[t].pixels) t++;
        return tiers[t].shape;
    }
}

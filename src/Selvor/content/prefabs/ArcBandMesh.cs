using Selvor.Content.Levels;

namespace Selvor.Content;

/// <summary>
/// A band along a turn (its ground, the skirt under it, an edge strip) as one solid that follows the
/// arc: short straight boxes along a curve show steps at every joint, a band with a vertex row every
/// few degrees reads as one curve. Positions are relative to the pose at the middle of the span, so
/// the band's node sits there.
/// </summary>
internal static class ArcBandMesh
{
    /// <summary>Most turn of the centre line between two vertex rows, in degrees.</summary>
    internal const float StepDegrees = 3f;

    /// <summary>
    /// The band from <paramref name="from"/> to <paramref name="to"/> along the piece, its middle
    /// <paramref name="offset"/> to the right of the centre line (negative: to the left), with a
    /// flat top at <paramref name="top"/> and sides down to <paramref name="bottom"/>.
    /// </summary>
    internal static MeshData Build(PieceGeometry g, float from, float to, float offset, float width, float bottom, float top)
    {
        if (to <= from) throw new ArgumentException("a band along the track needs a length: " + from + " to " + to);
        float turnDegrees = g.Turning ? (to - from) / g.Piece.Radius * MathX.Rad2Deg : 0f;
        int rows = Math.Max(1, (int)MathF.Ceiling(turnDegrees / StepDegrees)) + 1;
        var origin = g.At((from + to) / 2f).Position;
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<ushort>();

        // Three faces (top, inner side, outer side), each a strip of two vertices per row.
        for (int face = 0; face < 3; face++)
        {
            int start = positions.Count;
            for (int row = 0; row < rows; row++)
            {
                var pose = g.At(from + (to - from) * row / (rows - 1));
                var inner = pose.Position + pose.Right * (offset - width / 2f) - origin;
                var outer = pose.Position + pose.Right * (offset + width / 2f) - origin;
                switch (face)
                {
                    case 0:
                        Add(positions, normals, inner + Vector3.UnitY * top, Vector3.UnitY);
                        Add(positions, normals, outer + Vector3.UnitY * top, Vector3.UnitY);
                        break;
                    default:
                        var edge = face == 1 ? inner : outer;
                        var n = pose.Right * (face == 1 ? -1f : 1f);
                        Add(positions, normals, edge + Vector3.UnitY * bottom, n);
                        Add(positions, normals, edge + Vector3.UnitY * top, n);
                        break;
                }
            }
            for (int row = 0; row + 1 < rows; row++)
            {
                int a = start + row * 2, b = a + 1, c = a + 2, d = a + 3;
                Quad(positions, normals, indices, a, b, d, c);
            }
        }
        return new MeshData(positions.ToArray(), normals.ToArray(), indices.ToArray());
    }

    private static void Add(List<Vector3> positions, List<Vector3> normals, Vector3 p, Vector3 n)
    {
        positions.Add(p);
        normals.Add(n);
    }

    /// <summary>Two triangles wound counter-clockwise as seen from the side the normals face.</summary>
    private static void Quad(List<Vector3> positions, List<Vector3> normals, List<ushort> indices, int a, int b, int c, int d)
    {
        foreach (var (x, y, z) in new[] { (a, b, c), (a, c, d) })
        {
            var cross = Vector3.Cross(positions[y] - positions[x], positions[z] - positions[x]);
            bool flip = Vector3.Dot(cross, normals[x]) < 0f;
            indices.Add((ushort)x);
            indices.Add((ushort)(flip ? z : y));
            indices.Add((ushort)(flip ? y : z));
        }
    }
}

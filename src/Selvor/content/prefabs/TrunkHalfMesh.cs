namespace Selvor.Content;

/// <summary>
/// One half of a big tree floor: a half log split down its middle, in the unit box (radius 0.5 about
/// the y axis, 1 tall). The left half lies on +x, the right half on -x; the flat split face looks at
/// the other half. Bark on the round side with a dark band at the foot of the floor, pale wood on the
/// split face and the end faces. Blend shape 0, <see cref="CutShape"/>, is the blade passing: the
/// half bends away from the split, most at its top, so the floor opens into a V.
/// </summary>
public static class TrunkHalfMesh
{
    public const string CutShape = "cut";
    /// <summary>How far the top of the split face leans out at full cut, in unit-box widths.</summary>
    public const float CutLean = 0.34f;
    /// <summary>How far the top sinks at full cut (the wood gives way under the blade).</summary>
    public const float CutSag = 0.05f;

    private const float Radius = 0.5f;
    // Vertex colours carry the wood's colours; the material (white) only adds the wood surface.
    private static readonly Color BarkTint = Palette.BigTreeBark;
    private static readonly Color BandTint = Palette.BigTreeRing;
    private static readonly Color WoodTint = Palette.Heartwood;

    // Heights of the vertex rows: the band at the foot, then even rows so the bend stays smooth.
    private static readonly float[] Rows = { -0.5f, -0.44f, -0.41f, -0.15f, 0.1f, 0.32f, 0.5f };

    /// <summary>The half's mesh with its cut blend shape; <paramref name="segments"/> runs round the bark.</summary>
    public static MeshData Build(bool leftSide, int segments = 12)
    {
        if (segments < 2) throw new ArgumentOutOfRangeException(nameof(segments), "a half log needs at least two bark segments");
        float s = leftSide ? 1f : -1f;
        var b = new Builder();

        // Bark: round side, from the split's back edge (z = -r) round to its front edge (z = +r).
        int bark = b.Count;
        for (int row = 0; row < Rows.Length; row++)
        {
            var tint = row <= 1 ? BandTint : BarkTint;
            for (int k = 0; k <= segments; k++)
            {
                float phi = -MathF.PI / 2f + MathF.PI * k / segments;
                var radial = new Vector3(s * MathF.Cos(phi), 0f, MathF.Sin(phi));
                b.Vertex(radial * Radius + Vector3.UnitY * Rows[row], radial, tint);
            }
        }
        b.Grid(bark, segments, Rows.Length - 1);

        // The split face at x = 0, facing the other half; the bend goes by height, so rows suffice.
        int face = b.Count;
        var inward = new Vector3(-s, 0f, 0f);
        for (int row = 0; row < Rows.Length; row++)
            for (int k = 0; k <= 1; k++)
                b.Vertex(new Vector3(0f, Rows[row], k == 0 ? -Radius : Radius), inward, WoodTint);
        b.Grid(face, 1, Rows.Length - 1);

        // End faces: half discs at the top and the foot.
        foreach (float y in new[] { 0.5f, -0.5f })
        {
            var n = new Vector3(0f, MathF.Sign(y), 0f);
            int centre = b.Vertex(new Vector3(0f, y, 0f), n, WoodTint);
            int rim = b.Count;
            for (int k = 0; k <= segments; k++)
            {
                float phi = -MathF.PI / 2f + MathF.PI * k / segments;
                b.Vertex(new Vector3(s * MathF.Cos(phi) * Radius, y, MathF.Sin(phi) * Radius), n, WoodTint);
            }
            for (int k = 0; k < segments; k++) b.Triangle(centre, rim + k, rim + k + 1);
        }

        var mesh = new MeshData(b.Positions.ToArray(), b.Normals.ToArray(), b.Indices.ToArray(), b.Colors.ToArray());
        var (dp, dn) = CutDeltas(mesh.Positions, mesh.Normals, s);
        mesh.AddBlendShape(CutShape, dp, dn);
        return mesh;
    }

    /// <summary>
    /// Where the cut moves each vertex: out along x by lean × u² (u the height from the foot, 0..1) and
    /// down by sag × u; normals follow the bend (the inverse transpose of the bend's slope).
    /// </summary>
    private static (Vector3[] positions, Vector3[] normals) CutDeltas(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, float s)
    {
        var dp = new Vector3[positions.Length];
        var dn = new Vector3[positions.Length];
        for (int i = 0; i < positions.Length; i++)
        {
            float u = positions[i].Y + 0.5f;
            dp[i] = new Vector3(s * CutLean * u * u, -CutSag * u, 0f);
            // The bend x' = x + s·lean·u², y' = y − sag·u: its slope matrix J has dx'/dy = 2·s·lean·u and
            // dy'/dy = 1 − sag; normals go by J⁻ᵀ.
            var n = normals[i];
            float dxdy = 2f * s * CutLean * u, dydy = 1f - CutSag;
            var bent = Vector3.Normalize(new Vector3(n.X, (n.Y - dxdy * n.X) / dydy, n.Z));
            dn[i] = bent - n;
        }
        return (dp, dn);
    }

    private sealed class Builder
    {
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<Color> Colors = new();
        public readonly List<ushort> Indices = new();

        public int Count => Positions.Count;

        public int Vertex(Vector3 p, Vector3 n, Color tint)
        {
            Positions.Add(p);
            Normals.Add(n);
            Colors.Add(tint);
            return Positions.Count - 1;
        }

        /// <summary>A triangle wound counter-clockwise as seen from the side its normals face.</summary>
        public void Triangle(int a, int b, int c)
        {
            var pa = Positions[a];
            var cross = Vector3.Cross(Positions[b] - pa, Positions[c] - pa);
            var n = Normals[a] + Normals[b] + Normals[c];
            if (Vector3.Dot(cross, n) < 0f) (b, c) = (c, b);
            Indices.Add((ushort)a);
            Indices.Add((ushort)b);
            Indices.Add((ushort)c);
        }

        /// <summary>Triangles of a (columns + 1) × (rows + 1) vertex grid laid out row by row.</summary>
        public void Grid(int start, int columns, int rows)
        {
            int w = columns + 1;
            for (int j = 0; j < rows; j++)
                for (int i = 0; i < columns; i++)
                {
                    int a = start + j * w + i, b = a + 1, c = a + w, d = c + 1;
                    Triangle(a, b, d);
                    Triangle(a, d, c);
                }
        }
    }
}

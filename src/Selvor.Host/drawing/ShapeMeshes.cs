namespace Selvor.Host;

/// <summary>
/// Triangle data of the primitive shapes, all filling the unit box [-0.5, 0.5]³ and centred:
/// cube; sphere of diameter 1 (geodesic); cylinder and cone along y (cone apex up); capsule along y with
/// radius 0.25 (1 tall, 0.5 wide, the usual 2:1 capsule); plane 1 × 1 in x-z facing up; wedge a ramp
/// whose top rises from the bottom at -z to full height at +z. Extra shapes for sprites:
/// a quad and a disc in x-y facing -z (towards a camera behind the node), and an arrow pointing +y.
/// Outward faces wind counter-clockwise as seen from outside (cross(b - a, c - a) points out).
/// </summary>
public sealed class ShapeData
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector2> Uvs = new();
    public readonly List<ushort> Indices = new();

    public int VertexCount => Positions.Count;

    private ushort Vertex(Vector3 p, Vector3 n, Vector2 uv)
    {
        Positions.Add(p);
        Normals.Add(n);
        Uvs.Add(uv);
        return (ushort)(Positions.Count - 1);
    }

    private void Tri(ushort a, ushort b, ushort c)
    {
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }

    /// <summary>A flat face from a convex polygon given counter-clockwise as seen from outside.</summary>
    private void Face(ReadOnlySpan<Vector3> corners)
    {
        var n = Vector3.Normalize(Vector3.Cross(corners[1] - corners[0], corners[2] - corners[0]));
        // Texture coordinates from the face's own plane, so wood grain runs along the face.
        var u = Vector3.Normalize(corners[1] - corners[0]);
        var v = Vector3.Cross(n, u);
        ushort first = 0;
        for (int i = 0; i < corners.Length; i++)
        {
            var d = corners[i] - corners[0];
            ushort idx = Vertex(corners[i], n, new Vector2(Vector3.Dot(d, u), Vector3.Dot(d, v)));
            if (i == 0) first = idx;
        }
        for (int i = 1; i + 1 < corners.Length; i++) Tri(first, (ushort)(first + i), (ushort)(first + i + 1));
    }

    public static ShapeData For(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Cube => Cube(),
        PrimitiveShape.Sphere => Geodesic(5),
        PrimitiveShape.Cylinder => Cylinder(0.5f, 0.5f, 18),
        PrimitiveShape.Cone => Cylinder(0.5f, 0f, 18),
        PrimitiveShape.Capsule => Capsule(0.25f, 16, 5),
        PrimitiveShape.Plane => Plane(),
        PrimitiveShape.Wedge => Wedge(),
        _ => Cube(),
    };

    public static ShapeData Cube()
    {
        var s = new ShapeData();
        const float h = 0.5f;
        var p = new Vector3[8];
        for (int i = 0; i < 8; i++) p[i] = new Vector3((i & 1) != 0 ? h : -h, (i & 2) != 0 ? h : -h, (i & 4) != 0 ? h : -h);
        s.Face([p[0], p[2], p[3], p[1]]); // -z
        s.Face([p[4], p[5], p[7], p[6]]); // +z
        s.Face([p[0], p[4], p[6], p[2]]); // -x
        s.Face([p[1], p[3], p[7], p[5]]); // +x
        s.Face([p[0], p[1], p[5], p[4]]); // -y
        s.Face([p[2], p[6], p[7], p[3]]); // +y
        return s;
    }

    public static ShapeData Plane()
    {
        var s = new ShapeData();
        s.Face([new(-0.5f, 0, -0.5f), new(-0.5f, 0, 0.5f), new(0.5f, 0, 0.5f), new(0.5f, 0, -0.5f)]);
        return s;
    }

    public static ShapeData Wedge()
    {
        var s = new ShapeData();
        const float h = 0.5f;
        Vector3 bl = new(-h, -h, -h), br = new(h, -h, -h), fl = new(-h, -h, h), fr = new(h, -h, h);
        Vector3 tl = new(-h, h, h), tr = new(h, h, h);
        s.Face([bl, br, fr, fl]);       // bottom
        s.Face([fl, fr, tr, tl]);       // high end (+z)
        s.Face([bl, tl, tr, br]);       // slope
        s.Face([bl, fl, tl]);           // -x side
        s.Face([br, tr, fr]);           // +x side
        return s;
    }

    /// <summary>
    /// A sphere of diameter 1 from an icosahedron with each face cut into <paramref name="frequency"/>²
    /// triangles: evenly sized triangles, so a given outline needs far fewer of them than rings of
    /// latitude and longitude do. Normals point straight out, so it shades round.
    /// </summary>
    public static ShapeData Geodesic(int frequency)
    {
        if (frequency < 1) throw new ArgumentOutOfRangeException(nameof(frequency));
        var s = new ShapeData();
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        Vector3[] c =
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        int[] faces =
        {
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        };
        var shared = new Dictionary<(int, int, int), ushort>();
        ushort At(Vector3 p)
        {
            var n = Vector3.Normalize(p);
            var key = ((int)MathF.Round(n.X * 1e4f), (int)MathF.Round(n.Y * 1e4f), (int)MathF.Round(n.Z * 1e4f));
            if (!shared.TryGetValue(key, out var i))
            {
                i = s.Vertex(n * 0.5f, n, new Vector2(0.5f + MathF.Atan2(n.Z, n.X) / (2f * MathF.PI), 0.5f - MathF.Asin(n.Y) / MathF.PI));
                shared[key] = i;
            }
            return i;
        }
        var row = new ushort[frequency + 1][];
        for (int f = 0; f < faces.Length; f += 3)
        {
            Vector3 a = c[faces[f]], b = c[faces[f + 1]], d = c[faces[f + 2]];
            // Row i runs from a + (b - a) i/n to a + (d - a) i/n in i + 1 points.
            for (int i = 0; i <= frequency; i++)
            {
                row[i] = new ushort[i + 1];
                for (int j = 0; j <= i; j++)
                {
                    var p = a + (b - a) * ((i - j) / (float)frequency) + (d - a) * (j / (float)frequency);
                    row[i][j] = At(p);
                }
            }
            for (int i = 0; i < frequency; i++)
                for (int j = 0; j <= i; j++)
                {
                    s.Outward(row[i][j], row[i + 1][j], row[i + 1][j + 1]);
                    if (j < i) s.Outward(row[i][j], row[i + 1][j + 1], row[i][j + 1]);
                }
        }
        return s;
    }

    /// <summary>A triangle of a shape centred on the origin, wound so it faces away from the centre.</summary>
    private void Outward(ushort a, ushort b, ushort c)
    {
        var pa = Positions[a];
        var n = Vector3.Cross(Positions[b] - pa, Positions[c] - pa);
        if (Vector3.Dot(n, pa + Positions[b] + Positions[c]) >= 0f) Tri(a, b, c);
        else Tri(a, c, b);
    }

    /// <summary>Triangles of a (slices+1) × (rows+1) vertex grid going down from the top, outward.</summary>
    private void Grid(int start, int slices, int rows)
    {
        int w = slices + 1;
        for (int j = 0; j < rows; j++)
            for (int i = 0; i < slices; i++)
            {
                ushort a = (ushort)(start + j * w + i), b = (ushort)(a + 1), c = (ushort)(a + w), d = (ushort)(c + 1);
                Tri(a, b, d);
                Tri(a, d, c);
            }
    }

    /// <summary>A cylinder (or a cone with top radius 0) along y from -0.5 to 0.5, with caps.</summary>
    public static ShapeData Cylinder(float bottomRadius, float topRadius, int slices)
    {
        var s = new ShapeData();
        float slope = (bottomRadius - topRadius); // over a height of 1
        int start = s.VertexCount;
        for (int j = 0; j <= 1; j++)
        {
            float y = 0.5f - j;
            float r = j == 0 ? topRadius : bottomRadius;
            for (int i = 0; i <= slices; i++)
            {
                float u = i / (float)slices;
                float phi = u * MathF.PI * 2f;
                var radial = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
                var n = Vector3.Normalize(radial + new Vector3(0, slope, 0));
                s.Vertex(radial * r + new Vector3(0, y, 0), n, new Vector2(u * 3f, j));
            }
        }
        s.Grid(start, slices, 1);
        s.Cap(0.5f, topRadius, slices, up: true);
        s.Cap(-0.5f, bottomRadius, slices, up: false);
        return s;
    }

    private void Cap(float y, float radius, int slices, bool up)
    {
        if (radius <= 0f) return;
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        ushort centre = Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        ushort first = (ushort)VertexCount;
        for (int i = 0; i <= slices; i++)
        {
            float phi = i / (float)slices * MathF.PI * 2f;
            var p = new Vector3(MathF.Cos(phi) * radius, y, MathF.Sin(phi) * radius);
            Vertex(p, n, new Vector2(0.5f + p.X, 0.5f + p.Z));
        }
        for (int i = 0; i < slices; i++)
        {
            if (up) Tri(centre, (ushort)(first + i + 1), (ushort)(first + i));
            else Tri(centre, (ushort)(first + i), (ushort)(first + i + 1));
        }
    }

    public static ShapeData Capsule(float radius, int slices, int capStacks)
    {
        var s = new ShapeData();
        float half = 0.5f - radius; // centre of each end sphere
        int rows = capStacks * 2 + 1;
        for (int j = 0; j <= rows; j++)
        {
            // Top hemisphere rows, then the straight band, then the bottom hemisphere.
            float theta;
            float yOffset;
            if (j <= capStacks) { theta = j / (float)capStacks * MathF.PI * 0.5f; yOffset = half; }
            else { theta = MathF.PI * 0.5f + (j - capStacks - 1) / (float)capStacks * MathF.PI * 0.5f; yOffset = -half; }
            for (int i = 0; i <= slices; i++)
            {
                float u = i / (float)slices;
                float phi = u * MathF.PI * 2f;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                s.Vertex(n * radius + new Vector3(0, yOffset, 0), n, new Vector2(u, j / (float)rows));
            }
        }
        s.Grid(0, slices, rows);
        return s;
    }

    /// <summary>A 1 × 1 quad in x-y, seen from -z (a sprite faces along its node's forward axis).</summary>
    public static ShapeData Quad()
    {
        var s = new ShapeData();
        s.Face([new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0)]);
        return s;
    }

    /// <summary>A disc of diameter 1 in x-y, seen from -z.</summary>
    public static ShapeData Disc(int slices)
    {
        var s = new ShapeData();
        var corners = new Vector3[slices];
        for (int i = 0; i < slices; i++)
        {
            float phi = -i / (float)slices * MathF.PI * 2f;
            corners[i] = new Vector3(MathF.Cos(phi) * 0.5f, MathF.Sin(phi) * 0.5f, 0);
        }
        s.Face(corners);
        return s;
    }

    /// <summary>A flat arrow in x-y pointing +y, seen from -z.</summary>
    public static ShapeData Arrow()
    {
        var s = new ShapeData();
        s.Face([new(-0.18f, -0.5f, 0), new(-0.18f, 0.05f, 0), new(0.18f, 0.05f, 0), new(0.18f, -0.5f, 0)]);
        s.Face([new(-0.5f, 0.05f, 0), new(0f, 0.5f, 0), new(0.5f, 0.05f, 0)]);
        return s;
    }
}

using Raylib_cs;
using EColor = Selvor.Engine.Color;
using RColor = Raylib_cs.Color;
using Material = Selvor.Engine.Material;
using Camera = Selvor.Engine.Camera;

namespace Selvor.Desktop;

/// <summary>
/// Draws the render model of a world: mesh renderers, sprites, particles, blob shadows and 3D texts.
/// Positions stay in engine coordinates; <see cref="ViewMath"/> mirrors x in the projection.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    // The first seven follow PrimitiveShape; the rest are sprite shapes.
    private enum Mesh3 { Cube, Sphere, Cylinder, Capsule, Plane, Cone, Wedge, Quad, Disc, Arrow, Count }

    private struct DrawItem
    {
        public Mesh3 Mesh;
        public int Shape;           // the mesh at the detail picked for its size on screen
        public Shaders.Kind Kind;
        public Matrix4x4 Transform; // row-vector world matrix
        public Vector4 Color;
        public float Distance;
        public float Radius;
        public float Unlit;
        public float Wood;
        public float Water;
        public bool DoubleSided;
        public bool Background;
        public MeshRenderer? Custom; // content's own mesh data, drawn instead of the shape
    }

    /// <summary>A shape's triangles in its own space.</summary>
    private sealed class Shape
    {
        public required Vector3[] Positions;
        public required Vector3[] Normals;
        public required ushort[] Indices;
    }

    /// <summary>One compiled surface program and where its uniforms live.</summary>
    private struct Program
    {
        public Shader Shader;
        public int ViewProj, LightDir, LightColor, Ambient, ViewPos, FogColor, FogRange, Time, Exposure;
    }

    // Flat-faced things wider than this on screen (bounding radius in pixels) take their light per face.
    private const float WideFacePixels = 150f;
    // Smaller than this on screen: nothing would show but a flicker.
    private const float MinPixels = 0.4f;

    private readonly List<Shape> shapes = new();
    // Round shapes by their radius on screen in pixels: the finest mesh first, each used down to its
    // size, where its outline strays from the true one by well under a pixel.
    private readonly (float pixels, int shape)[]?[] details = new (float, int)[]?[(int)Mesh3.Count];
    private readonly Program[] programs = new Program[(int)Shaders.Kind.Count];
    private readonly SceneBatch batch = new();
    private readonly Action<int> useProgram;
    private int current;
    private readonly List<DrawItem> opaque = new();
    private readonly List<DrawItem> transparent = new();
    private readonly List<(TextLabel label, Vector3 pos, float dist)> labels = new();
    private static readonly Comparison<(TextLabel label, Vector3 pos, float dist)> LabelsFarToNear = (a, b) => b.dist.CompareTo(a.dist);
    private readonly List<ParticleEffect> effects = new();
    private readonly List<(Node node, Vector3 pos, float radius)> shadowCasters = new();
    private static readonly Comparison<DrawItem> FarToNear = (a, b) => b.Distance.CompareTo(a.Distance);
    // Program by program, near first so hidden pixels fail the depth test before they are shaded;
    // the land and sea last, smallest first, so only what shows of them is shaded.
    private static readonly Comparison<DrawItem> OpaqueOrder = (a, b) =>
        a.Background != b.Background ? a.Background.CompareTo(b.Background)
        : a.Background ? a.Radius.CompareTo(b.Radius)
        : a.Kind != b.Kind ? ((int)a.Kind).CompareTo((int)b.Kind) // an enum's own CompareTo boxes
        : a.Distance.CompareTo(b.Distance);
    private readonly Vector4[] planes = new Vector4[6];

    private Light? light;
    private Vector3 eye, viewForward;
    private Matrix4x4 viewProjection;
    private float nearLimit, farLimit, pixelsPerUnit;

    public SceneRenderer()
    {
        for (int i = 0; i < (int)Mesh3.Count; i++)
            Add((Mesh3)i switch
            {
                Mesh3.Quad => ShapeData.Quad(),
                Mesh3.Disc => ShapeData.Disc(28),
                Mesh3.Arrow => ShapeData.Arrow(),
                var m => ShapeData.For((PrimitiveShape)(int)m),
            });
        details[(int)Mesh3.Sphere] = [(70f, (int)Mesh3.Sphere), (35f, Add(ShapeData.Geodesic(4))), (16f, Add(ShapeData.Geodesic(3))),
            (5f, Add(ShapeData.Geodesic(2))), (0f, Add(ShapeData.Geodesic(1)))];
        details[(int)Mesh3.Cylinder] = [(25f, (int)Mesh3.Cylinder), (10f, Add(ShapeData.Cylinder(0.5f, 0.5f, 12))),
            (4f, Add(ShapeData.Cylinder(0.5f, 0.5f, 8))), (0f, Add(ShapeData.Cylinder(0.5f, 0.5f, 6)))];
        details[(int)Mesh3.Cone] = [(25f, (int)Mesh3.Cone), (10f, Add(ShapeData.Cylinder(0.5f, 0f, 12))),
            (4f, Add(ShapeData.Cylinder(0.5f, 0f, 8))), (0f, Add(ShapeData.Cylinder(0.5f, 0f, 6)))];
        details[(int)Mesh3.Capsule] = [(25f, (int)Mesh3.Capsule), (10f, Add(ShapeData.Capsule(0.25f, 12, 3))),
            (4f, Add(ShapeData.Capsule(0.25f, 8, 2))), (0f, Add(ShapeData.Capsule(0.25f, 6, 1)))];
        details[(int)Mesh3.Disc] = [(30f, (int)Mesh3.Disc), (8f, Add(ShapeData.Disc(14))), (0f, Add(ShapeData.Disc(8)))];
        for (int k = 0; k < programs.Length; k++) programs[k] = Load((Shaders.Kind)k);
        useProgram = UseProgram;
    }

    private int Add(ShapeData data)
    {
        shapes.Add(new Shape { Positions = data.Positions.ToArray(), Normals = data.Normals.ToArray(), Indices = data.Indices.ToArray() });
        return shapes.Count - 1;
    }

    private static Program Load(Shaders.Kind kind)
    {
        var shader = Raylib.LoadShaderFromMemory(Shaders.Vertex(kind), Shaders.Fragment(kind));
        string name = kind.ToString().ToLowerInvariant();
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("the " + name + " surface shader did not compile (see the log above)");
        // The batch feeds raylib's default attribute slots; a program reading one elsewhere would see garbage.
        foreach (var (attr, slot) in new[] { ("vertexPosition", SceneBatch.PositionSlot), ("vertexNormal", SceneBatch.NormalSlot),
            ("vertexColor", SceneBatch.ColorSlot), ("vertexTexCoord", SceneBatch.TexCoordSlot), ("vertexTangent", SceneBatch.TangentSlot) })
        {
            int at = Raylib.GetShaderLocationAttrib(shader, attr);
            if (at >= 0 && at != slot)
                throw new InvalidOperationException("the " + name + " surface shader reads " + attr + " from slot " + at + ", not " + slot);
        }
        return new Program
        {
            Shader = shader,
            ViewProj = Raylib.GetShaderLocation(shader, "viewProj"),
            LightDir = Raylib.GetShaderLocation(shader, "lightDir"),
            LightColor = Raylib.GetShaderLocation(shader, "lightColor"),
            Ambient = Raylib.GetShaderLocation(shader, "ambient"),
            ViewPos = Raylib.GetShaderLocation(shader, "viewPos"),
            FogColor = Raylib.GetShaderLocation(shader, "fogColor"),
            FogRange = Raylib.GetShaderLocation(shader, "fogRange"),
            Time = Raylib.GetShaderLocation(shader, "time"),
            Exposure = Raylib.GetShaderLocation(shader, "exposure"),
        };
    }

    public static RColor ToRaylib(EColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    /// <summary>Draws the 3D part of the world into the letterboxed viewport, then its 3D texts.</summary>
    public void Draw(World world, Letterbox box, Camera? camera, TextDrawer text)
    {
        opaque.Clear();
        transparent.Clear();
        labels.Clear();
        effects.Clear();
        shadowCasters.Clear();
        light = null;

        if (camera == null) return;
        var camNode = camera.Node;
        eye = camNode.Position;
        viewForward = camNode.Forward;
        var up = camNode.Up;
        float near = MathF.Max(camera.NearClip, 0.01f);
        float far = MathF.Max(camera.FarClip, near + 0.1f);
        nearLimit = near;
        farLimit = far;
        viewProjection = ViewMath.View(eye, viewForward, up) * ViewMath.Projection(camera.FieldOfView, box.Width / (float)box.Height, near, far);
        ViewMath.FrustumPlanes(viewProjection, planes);
        pixelsPerUnit = box.Height / (2f * MathF.Tan(camera.FieldOfView * 0.5f * MathX.Deg2Rad));

        var roots = world.Roots;
        for (int i = 0; i < roots.Count; i++) Collect(roots[i]);
        AddShadows(world);
        AddParticles();
        CutHiddenFloors();
        opaque.Sort(OpaqueOrder);
        transparent.Sort(FarToNear);

        batch.Begin();
        foreach (ref readonly var d in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(opaque)) Emit(in d, seeThrough: false);
        foreach (ref readonly var d in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(transparent)) Emit(in d, seeThrough: true);

        int fbH = Raylib.GetRenderHeight();
        Rlgl.DrawRenderBatchActive();
        batch.Upload();
        Rlgl.Viewport(box.X, fbH - box.Y - box.Height, box.Width, box.Height);
        Rlgl.EnableDepthTest();
        // Triangles facing away never reach the batch, so the GL need not test them again.
        Rlgl.DisableBackfaceCulling();

        SetFrameUniforms(world, camera);
        batch.Draw(seeThrough: false, useProgram);
        // The rasteriser can start on the opaque part while the rest is prepared.
        GlFlush.Now();
        Rlgl.DisableDepthMask();
        batch.Draw(seeThrough: true, useProgram);
        Rlgl.EnableDepthMask();

        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), fbH);

        DrawLabels(box, camera, text);
    }

    private void UseProgram(int kind)
    {
        if (kind == current) return;
        current = kind;
        Rlgl.EnableShader(programs[kind].Shader.Id);
    }

    private void SetFrameUniforms(World world, Camera camera)
    {
        Vector3 dir = new(0.35f, -0.85f, 0.4f);
        Vector3 lightColor = new(1.0f, 0.96f, 0.88f);
        Vector3 ambient = new(0.45f, 0.47f, 0.55f);
        if (light != null)
        {
            dir = light.Node.Forward;
            lightColor = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
            ambient = new Vector3(light.Ambient.R, light.Ambient.G, light.Ambient.B);
        }
        dir = Vector3.Normalize(dir);
        var bg = camera.Background;
        float fogEnd = MathF.Min(farLimit, 320f);
        // Scale the light so a face in full sun ends near white rather than far past it.
        float peak = MathF.Max(ambient.X, MathF.Max(ambient.Y, ambient.Z)) * 1.08f + MathF.Max(lightColor.X, MathF.Max(lightColor.Y, lightColor.Z));
        float time = (float)(world.TimeSinceStart % 1000.0);
        // Raylib reads matrices column by column: hand it the transpose of our row-vector one.
        var viewProj = Matrix4x4.Transpose(viewProjection);
        for (int k = 0; k < programs.Length; k++)
        {
            ref var p = ref programs[k];
            var shader = p.Shader;
            Rlgl.EnableShader(shader.Id);
            Rlgl.SetUniformMatrix(p.ViewProj, viewProj);
            Raylib.SetShaderValue(shader, p.LightDir, dir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, p.LightColor, lightColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, p.Ambient, ambient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, p.ViewPos, eye, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, p.FogColor, new Vector3(bg.R, bg.G, bg.B), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, p.FogRange, new Vector2(fogEnd * 0.3f, 1f / (fogEnd * 0.7f)), ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(shader, p.Exposure, 1f / MathF.Max(1f, peak * 0.82f), ShaderUniformDataType.Float);
            if (p.Time >= 0) Raylib.SetShaderValue(shader, p.Time, time, ShaderUniformDataType.Float);
        }
        current = (int)Shaders.Kind.Count - 1;
    }

    /// <summary>
    /// Puts one thing's triangles into the batch in world space, with its colour and surface in every
    /// vertex. Triangles facing away from the eye are left out here; double-sided things get a back
    /// copy facing the other way, so whichever side faces the eye is kept.
    /// </summary>
    private void Emit(in DrawItem d, bool seeThrough)
    {
        var m = d.Transform;
        if (!Matrix4x4.Invert(m, out var inverse)) return; // squashed flat: nothing to see
        var shape = shapes[d.Shape];
        ReadOnlySpan<Vector3> positions = shape.Positions;
        ReadOnlySpan<Vector3> normals = shape.Normals;
        ReadOnlySpan<ushort> indices = shape.Indices;
        ReadOnlySpan<EColor> tints = default;
        if (d.Custom != null) CustomMesh(d.Custom, ref positions, ref normals, ref indices, ref tints);
        int nv = positions.Length, ni = indices.Length;
        int copies = d.DoubleSided ? 2 : 1;
        batch.Reserve((int)d.Kind, seeThrough, nv * copies, ni * copies, out var v, out int at, out var ix, out int iat, out int baseVertex);
        int reservedEnd = iat + ni * copies;
        // A mirroring transform turns the winding around.
        float handed = m.GetDeterminant() < 0f ? -1f : 1f;

        // Normals go by the inverse transpose; in row-vector form that is n times the transposed inverse.
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var c = d.Color;
        float amount = d.Kind is Shaders.Kind.Water or Shaders.Kind.WaterPerFace ? d.Water : d.Wood;
        bool wood = d.Kind == Shaders.Kind.Wood;
        // Wood grain runs along the piece's longest side, measured in world units.
        var scale = new Vector3(
            new Vector3(m.M11, m.M12, m.M13).Length(),
            new Vector3(m.M21, m.M22, m.M23).Length(),
            new Vector3(m.M31, m.M32, m.M33).Length());
        int axis = scale.X >= scale.Y && scale.X >= scale.Z ? 0 : scale.Y >= scale.Z ? 1 : 2;
        for (int copy = 0; copy < copies; copy++)
        {
            float side = copy == 0 ? 1f : -1f;
            for (int i = 0; i < nv; i++)
            {
                var lp = positions[i];
                var ln = normals[i];
                var p = Vector3.Transform(lp, m);
                var n = Vector3.TransformNormal(ln, normalMatrix) * side;
                v[at] = p.X; v[at + 1] = p.Y; v[at + 2] = p.Z;
                v[at + 3] = n.X; v[at + 4] = n.Y; v[at + 5] = n.Z;
                if (tints.Length > 0)
                {
                    var t = tints[i];
                    v[at + 6] = c.X * t.R; v[at + 7] = c.Y * t.G; v[at + 8] = c.Z * t.B; v[at + 9] = c.W * t.A;
                }
                else { v[at + 6] = c.X; v[at + 7] = c.Y; v[at + 8] = c.Z; v[at + 9] = c.W; }
                v[at + 10] = d.Unlit; v[at + 11] = amount;
                if (wood)
                {
                    var q = lp * scale;
                    switch (axis)
                    {
                        case 0: v[at + 12] = q.X; v[at + 13] = q.Y; v[at + 14] = q.Z; v[at + 15] = MathF.Abs(ln.X); break;
                        case 1: v[at + 12] = q.Y; v[at + 13] = q.X; v[at + 14] = q.Z; v[at + 15] = MathF.Abs(ln.Y); break;
                        default: v[at + 12] = q.Z; v[at + 13] = q.X; v[at + 14] = q.Y; v[at + 15] = MathF.Abs(ln.Z); break;
                    }
                }
                at += SceneBatch.Stride;
            }
            // Triangles facing away are dropped here: the rasteriser would cull them only after setting them up.
            int first = baseVertex + copy * nv;
            int from = (at - nv * SceneBatch.Stride);
            bool reverse = copy == 1;
            for (int i = 0; i < ni; i += 3)
            {
                int a = indices[i], b = reverse ? indices[i + 2] : indices[i + 1], e = reverse ? indices[i + 1] : indices[i + 2];
                var pa = Read(v, from + a * SceneBatch.Stride);
                var pb = Read(v, from + b * SceneBatch.Stride);
                var pc = Read(v, from + e * SceneBatch.Stride);
                if (Vector3.Dot(Vector3.Cross(pb - pa, pc - pa), eye - pa) * handed <= 0f) continue;
                ix[iat++] = (ushort)(first + a);
                ix[iat++] = (ushort)(first + b);
                ix[iat++] = (ushort)(first + e);
            }
        }
        batch.Unreserve(reservedEnd - iat);
    }

    private static Vector3 Read(float[] v, int at) => new(v[at], v[at + 1], v[at + 2]);

    /// <summary>The bounding ball of content's own mesh: its box's half size along each scaled axis.</summary>
    private static float MeshRadius(in Matrix4x4 m, Vector3 extent)
    {
        float x = new Vector3(m.M11, m.M12, m.M13).Length() * extent.X;
        float y = new Vector3(m.M21, m.M22, m.M23).Length() * extent.Y;
        float z = new Vector3(m.M31, m.M32, m.M33).Length() * extent.Z;
        return MathF.Sqrt(x * x + y * y + z * z);
    }

    /// <summary>
    /// Content's mesh data instead of the primitive: a skinned mesh as its blend shape weights bend
    /// it, anything else as authored; per-vertex colours tint the material's.
    /// </summary>
    private static void CustomMesh(MeshRenderer mr, ref ReadOnlySpan<Vector3> positions, ref ReadOnlySpan<Vector3> normals,
        ref ReadOnlySpan<ushort> indices, ref ReadOnlySpan<EColor> tints)
    {
        var mesh = mr.Mesh;
        if (mesh == null) return;
        if (mr is not SkinnedMeshRenderer skin || !skin.GetBlendedMesh(out positions, out normals))
        {
            positions = mesh.Positions;
            normals = mesh.Normals;
        }
        indices = mesh.Indices;
        if (mesh.HasColors) tints = mesh.Colors;
    }

    /// <summary>
    /// Readies an item for the batch when any of it can be seen: the mesh detail for its size on
    /// screen, its lighting program and its distance for sorting. False when there is nothing to draw.
    /// </summary>
    private bool PrepareIfVisible(ref DrawItem item)
    {
        if (!InView(in item.Transform, item.Custom?.Mesh, out float radius, out float pixelsPerWorld)) return false;
        item.Shape = MeshDetail(item.Mesh, in item.Transform, pixelsPerWorld);
        item.Distance = (item.Transform.Translation - eye).LengthSquared();
        item.Radius = radius;
        item.Kind = LightingFor(in item, radius * pixelsPerWorld);
        return true;
    }

    /// <summary>
    /// False for a thing wholly outside the view volume or too small on screen to show: its bounding
    /// ball (content's own mesh by the box it can bend into) and how many pixels one world unit spans at its depth.
    /// </summary>
    private bool InView(in Matrix4x4 m, MeshData? own, out float radius, out float pixelsPerWorld)
    {
        var centre = m.Translation;
        radius = own != null ? MeshRadius(m, own.Extent) : ViewMath.BoundingRadius(m);
        pixelsPerWorld = 0f;
        if (!(radius > 0f) || ViewMath.BallOutside(planes, centre, radius)) return false;
        pixelsPerWorld = pixelsPerUnit / MathF.Max(Vector3.Dot(centre - eye, viewForward), nearLimit);
        return !(radius * pixelsPerWorld < MinPixels);
    }

    /// <summary>The mesh to draw: round shapes take fewer facets the smaller they are on screen.</summary>
    private int MeshDetail(Mesh3 mesh, in Matrix4x4 m, float pixelsPerWorld)
    {
        if (details[(int)mesh] is not { } tiers) return (int)mesh;
        // The radius of the round part: the sphere's, the cylinder's or capsule's across, the disc's.
        float sx = new Vector3(m.M11, m.M12, m.M13).Length(), sy = new Vector3(m.M21, m.M22, m.M23).Length(), sz = new Vector3(m.M31, m.M32, m.M33).Length();
        float round = mesh switch
        {
            Mesh3.Sphere => 0.5f * MathF.Max(sx, MathF.Max(sy, sz)),
            Mesh3.Capsule => 0.25f * MathF.Max(sx, sz),
            Mesh3.Disc => 0.5f * MathF.Max(sx, sy),
            _ => 0.5f * MathF.Max(sx, sz),
        };
        float pixels = round * pixelsPerWorld;
        int t = 0;
        while (t < tiers.Length - 1 && pixels < tiers[t].pixels) t++;
        return tiers[t].shape;
    }

    /// <summary>
    /// The program an item is lit by: its surface's own for wood and water; per face for flat faces
    /// that are background or wide on screen, since light worked out at the corners of a face that
    /// fills much of the view would be off in its middle (the rim and fog change across it); per
    /// pixel for the rest of the background; per vertex for everything else (round shapes have
    /// corners close enough).
    /// </summary>
    private static Shaders.Kind LightingFor(in DrawItem item, float pixelsOnScreen)
    {
        bool flat = item.Mesh is Mesh3.Cube or Mesh3.Plane or Mesh3.Wedge or Mesh3.Quad or Mesh3.Arrow;
        return item.Water > 0f ? (flat ? Shaders.Kind.WaterPerFace : Shaders.Kind.Water)
            : item.Wood > 0f ? Shaders.Kind.Wood
            : flat && (item.Background || pixelsOnScreen > WideFacePixels) ? Shaders.Kind.PerFace
            : item.Background ? Shaders.Kind.PerPixel
            : Shaders.Kind.PerVertex;
    }

    /// <summary>
    /// The land under the level lies below the sea, whose box hides most of it from a camera above.
    /// Each flat background floor under such a box is cut into the strips around the box's footprint,
    /// less a margin where a low look under the box's lower edge could still reach the floor.
    /// </summary>
    private void CutHiddenFloors()
    {
        var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(opaque);
        int count = items.Length;
        for (int f = 0; f < count; f++)
        {
            ref var floor = ref items[f];
            if (!floor.Background || floor.Mesh != Mesh3.Plane || !Upright(floor.Transform) || floor.Transform.M22 <= 0f) continue;
            var fm = floor.Transform;
            float y = fm.M42;
            float fx0 = fm.M41 - MathF.Abs(fm.M11) * 0.5f, fx1 = fm.M41 + MathF.Abs(fm.M11) * 0.5f;
            float fz0 = fm.M43 - MathF.Abs(fm.M33) * 0.5f, fz1 = fm.M43 + MathF.Abs(fm.M33) * 0.5f;
            for (int c = 0; c < count; c++)
            {
                ref readonly var cover = ref items[c];
                if (!cover.Background || cover.Mesh != Mesh3.Cube || !Upright(cover.Transform)) continue;
                var cm = cover.Transform;
                var half = new Vector3(MathF.Abs(cm.M11), MathF.Abs(cm.M22), MathF.Abs(cm.M33)) * 0.5f;
                if (!ViewMath.HiddenUnder(eye, y, cm.Translation - half, cm.Translation + half, out float cx0, out float cx1, out float cz0, out float cz1))
                    continue;
                cx0 = MathF.Max(cx0, fx0); cx1 = MathF.Min(cx1, fx1); cz0 = MathF.Max(cz0, fz0); cz1 = MathF.Min(cz1, fz1);
                if (cx1 <= cx0 || cz1 <= cz0) continue;
                // The floor becomes the strips before, after, left and right of the hidden part.
                var piece = floor;
                AddFloor(piece, fx0, fx1, fz0, cz0, y);
                AddFloor(piece, fx0, fx1, cz1, fz1, y);
                AddFloor(piece, fx0, cx0, cz0, cz1, y);
                AddFloor(piece, cx1, fx1, cz0, cz1, y);
                items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(opaque);
                items[f].Mesh = Mesh3.Count; // dropped below
                break;
            }
        }
        opaque.RemoveAll(d => d.Mesh == Mesh3.Count);
    }

    private void AddFloor(DrawItem piece, float x0, float x1, float z0, float z1, float y)
    {
        if (x1 - x0 <= 1e-3f || z1 - z0 <= 1e-3f) return;
        piece.Transform = Matrix4x4.CreateScale(x1 - x0, 1f, z1 - z0) * Matrix4x4.CreateTranslation((x0 + x1) * 0.5f, y, (z0 + z1) * 0.5f);
        if (ViewMath.BallOutside(planes, piece.Transform.Translation, ViewMath.BoundingRadius(piece.Transform))) return;
        opaque.Add(piece);
    }

    /// <summary>Scaled along the world axes and not turned, so its box is its footprint.</summary>
    private static bool Upright(in Matrix4x4 m) =>
        MathF.Abs(m.M12) + MathF.Abs(m.M13) + MathF.Abs(m.M21) + MathF.Abs(m.M23) + MathF.Abs(m.M31) + MathF.Abs(m.M32) < 1e-5f * (MathF.Abs(m.M11) + MathF.Abs(m.M22) + MathF.Abs(m.M33));

    // ---------------------------------------------------------------- collecting

    private void Collect(Node n)
    {
        if (!n.ActiveSelf) return;
        var comps = n.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case MeshRenderer mr when mr.Enabled:
                    AddMesh(n, mr);
                    break;
                case SpriteRenderer sr when sr.Enabled:
                    AddSprite(n, sr);
                    break;
                case TextLabel tl when tl.Enabled && tl.Text.Length > 0:
                    labels.Add((tl, n.Position, Vector3.DistanceSquared(n.Position, eye)));
                    break;
                case ParticleEffect pe when pe.Enabled && pe.ParticleCount > 0:
                    effects.Add(pe);
                    break;
                case Light l when l.Enabled && light == null:
                    light = l;
                    break;
                case Canvas:
                    return; // the screen layer is drawn on its own
            }
        }
        var children = n.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i]);
    }

    private void AddMesh(Node n, MeshRenderer mr)
    {
        var mat = mr.SharedMaterial;
        EColor color = mat?.Color ?? EColor.White;
        float opacity = mat?.Opacity ?? 1f;
        if (opacity <= 0.003f) return;
        bool transparentKind = mat != null && mat.IsTransparent;
        var pos = n.Position;
        if (mr.CastShadow && mr.Shape != PrimitiveShape.Plane && !transparentKind)
        {
            // Casters just off screen still throw their shadow onto it.
            var scale = n.LossyScale;
            if (Vector3.Dot(pos - eye, viewForward) > -scale.Y)
                shadowCasters.Add((n, pos, MathF.Max(scale.X, scale.Z) * 0.6f));
        }
        // Grain and ripples are patterns of light: an unlit surface shows neither.
        var surface = mat != null && mat.Kind != ShaderKind.Unlit ? mat.Surface : SurfaceKind.Plain;
        var item = new DrawItem
        {
            Wood = surface == SurfaceKind.Wood ? 1f : 0f,
            Water = surface == SurfaceKind.Water ? 1f : 0f,
            Background = mr.Background,
            Mesh = (Mesh3)(int)mr.Shape,
            Transform = n.WorldMatrix,
            Color = new Vector4(color.R, color.G, color.B, opacity),
            Unlit = mat?.Kind == ShaderKind.Unlit ? 1f : 0f,
            DoubleSided = mr.Shape == PrimitiveShape.Plane,
            Custom = mr.Mesh != null ? mr : null,
        };
        if (!PrepareIfVisible(ref item)) return;
        if (transparentKind) transparent.Add(item);
        else opaque.Add(item);
    }

    private void AddSprite(Node n, SpriteRenderer sr)
    {
        var c = sr.Color;
        if (c.A <= 0.003f) return;
        var mesh = sr.Sprite switch
        {
            "round" or "circle" or "disc" => Mesh3.Disc,
            "arrow" => Mesh3.Arrow,
            _ => Mesh3.Quad,
        };
        var item = new DrawItem
        {
            Mesh = mesh,
            Transform = Matrix4x4.CreateScale(sr.Size.X, sr.Size.Y, 1f) * n.WorldMatrix,
            Color = new Vector4(c.R, c.G, c.B, c.A),
            Unlit = 0.85f,
            DoubleSided = true,
        };
        if (!PrepareIfVisible(ref item)) return;
        if (c.A < 0.999f) transparent.Add(item);
        else opaque.Add(item);
    }

    private void AddParticles()
    {
        foreach (var pe in effects)
        {
            var e = pe.Emission;
            var mesh = (Mesh3)(int)e.Shape;
            foreach (ref readonly var p in pe.Live)
            {
                float t = p.Lifetime > 0f ? MathX.Clamp01(p.Age / p.Lifetime) : 1f;
                float size = e.Size + (e.EndSize - e.Size) * t;
                if (size <= 0.001f) continue;
                var c = EColor.Lerp(e.StartColor, e.EndColor, t);
                if (c.A <= 0.003f) continue;
                var item = new DrawItem
                {
                    Mesh = mesh,
                    Transform = Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationY(p.Spin * p.Age * MathX.Deg2Rad)
                        * Matrix4x4.CreateRotationX(p.Spin * 0.5f * p.Age * MathX.Deg2Rad) * Matrix4x4.CreateTranslation(p.Position),
                    Color = new Vector4(c.R, c.G, c.B, c.A),
                    Unlit = 0.45f,
                };
                if (!PrepareIfVisible(ref item)) continue;
                if (c.A < 0.999f) transparent.Add(item);
                else opaque.Add(item);
            }
        }
    }

    /// <summary>Soft dark discs on the ground under moving bodies (the runner, flying wood).</summary>
    private void AddShadows(World world)
    {
        foreach (var (node, pos, radius) in shadowCasters)
        {
            if (!GroundBelow(world, node, pos, out var hit)) continue;
            float height = pos.Y - hit.Point.Y;
            float fade = MathX.Clamp01(1f - height / 12f);
            if (fade <= 0f) continue;
            var at = hit.Point + new Vector3(0, 0.02f, 0);
            for (int ring = 0; ring < 2; ring++)
            {
                float r = radius * (ring == 0 ? 1.35f : 0.9f) * (1f + height * 0.05f);
                var item = new DrawItem
                {
                    Mesh = Mesh3.Disc,
                    // The disc lies in x-y; turn it flat onto the ground.
                    Transform = Matrix4x4.CreateScale(r * 2f, r * 2f, 1f) * Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(at + new Vector3(0, ring * 0.005f, 0)),
                    Color = new Vector4(0.05f, 0.05f, 0.12f, 0.16f * fade),
                    Unlit = 1f,
                    DoubleSided = true,
                };
                if (!PrepareIfVisible(ref item)) continue;
                item.Distance = float.MaxValue - ring; // under everything else that is see-through
                transparent.Add(item);
            }
        }
    }

    /// <summary>The first solid surface under a point that is not the caster itself.</summary>
    private static bool GroundBelow(World world, Node caster, Vector3 pos, out RaycastHit hit)
    {
        var from = pos;
        float left = 30f;
        for (int tries = 0; tries < 4 && left > 0f; tries++)
        {
            if (!world.Physics.Raycast(from, -Vector3.UnitY, out hit, left, Physics.AllLayers)) return false;
            var other = hit.Collider.Node;
            if (!hit.Collider.IsTrigger && other != caster && !other.IsChildOf(caster)) return true;
            float step = MathF.Max(hit.Distance, 0f) + 0.02f;
            from -= new Vector3(0, step, 0);
            left -= step;
        }
        hit = default;
        return false;
    }

    // ---------------------------------------------------------------- 3D texts

    // A depth range this wide in the label pass keeps the batch's own tiny step per glyph far below
    // one step of the depth buffer, so each label is tested at exactly the depth it was given.
    private const double LabelDepthRange = 100000.0;
    // This frame's labels as they will be drawn, reused from frame to frame.
    private float[] labelLeft = new float[32], labelTop = new float[32], labelWidth = new float[32], labelHeight = new float[32];
    private float[] labelPx = new float[32], labelDepth = new float[32];
    private RColor[] labelColor = new RColor[32];
    private string[] labelText = new string[32];
    private int[] labelOrder = new int[32];

    /// <summary>
    /// World texts are drawn flat on the screen but tested against the scene's depth: whatever stands
    /// in front of a label (the runner, a wall) hides it. Labels passing the camera fade out, a
    /// label just above the view is held inside its top edge, under the counters, and labels
    /// wholly behind the counters are left out.
    /// </summary>
    private void DrawLabels(Letterbox box, Camera camera, TextDrawer text)
    {
        if (labels.Count == 0) return;
        float tan = MathF.Tan(camera.FieldOfView * 0.5f * MathX.Deg2Rad);
        float near = MathF.Max(camera.NearClip, 0.01f);
        float topMargin = box.Y + box.Height * 0.19f;
        // Far ones first so near labels sit on top.
        labels.Sort(LabelsFarToNear);

        EnsureLabelRoom(labels.Count);
        int count = 0;
        foreach (var entry in labels)
            if (entry.label.AlongTheWay && !entry.label.KeepWhole) Place(entry.label, entry.pos, box, camera, text, tan, near, ref count);
        LabelFit.HoldInside(labelLeft.AsSpan(0, count), labelTop.AsSpan(0, count), labelWidth.AsSpan(0, count),
            labelHeight.AsSpan(0, count), labelOrder.AsSpan(0, count), topMargin);
        // The rest stay by what they name: moved, they would land on whatever stands there instead.
        foreach (var entry in labels)
            if (!entry.label.AlongTheWay && !entry.label.KeepWhole) Place(entry.label, entry.pos, box, camera, text, tan, near, ref count);
        int fitted = count;
        // Labels on their way to a spot on the screen go there as they are, over the others.
        foreach (var entry in labels)
            if (entry.label.KeepWhole) Place(entry.label, entry.pos, box, camera, text, tan, near, ref count);

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        // The screen's own projection, its depth stretched: x and y land where all 2D drawing does.
        Rlgl.Scalef(1f, 1f, (float)(1.0 / LabelDepthRange));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < count; i++)
        {
            // Wholly in the band of the counters: far away, and it would only read through them.
            if (i < fitted && labelTop[i] + labelHeight[i] <= topMargin) continue;
            Rlgl.PushMatrix();
            Rlgl.Translatef(0f, 0f, labelDepth[i]);
            text.DrawLine(labelText[i], new Vector2(labelLeft[i], labelTop[i]), labelPx[i], labelColor[i], outline: true);
            Rlgl.PopMatrix();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
    }

    /// <summary>
    /// The depth-pass shift that puts a label at the scene depth of its anchor, pulled a little
    /// toward the eye so the face it is written on does not hide it.
    /// </summary>
    /// <summary>Adds one label to this frame's list as it will be drawn, unless it is out of sight.</summary>
    private void Place(TextLabel label, Vector3 pos, Letterbox box, Camera camera, TextDrawer text, float tan, float near, ref int count)
    {
        var s = camera.WorldToScreen(pos, box.Width, box.Height);
        if (s.Z <= near || s.Z > farLimit) return;
        float px = label.Size * box.Height / (2f * s.Z * tan);
        if (px < 4f) return;
        float fade = 1f;
        if (label.KeepWhole) px = MathF.Min(px, box.Height * 0.4f);
        else
        {
            fade = LabelFit.ForegroundFade(px, box.Height);
            // The viewport's y runs up; the fade wants it measured down from the top.
            if (label.AlongTheWay) fade *= LabelFit.BottomFade(box.Height - s.Y, box.Height);
            if (fade <= 0f) return;
        }
        var at = box.ToWindow(new Vector2(s.X, s.Y));
        var size = text.Measure(label.Text, px);
        float left = label.Align switch
        {
            TextAlign.Left => at.X,
            TextAlign.Right => at.X - size.X,
            _ => at.X - size.X * 0.5f,
        };
        labelLeft[count] = label.AlongTheWay && !label.KeepWhole ? LabelFit.KeepSideInside(left, size.X, box.X, box.X + box.Width) : left;
        labelTop[count] = at.Y - size.Y * 0.5f;
        labelWidth[count] = size.X;
        labelHeight[count] = size.Y;
        labelPx[count] = px;
        labelDepth[count] = LabelDepth(pos, label.Size);
        labelColor[count] = ToRaylib(label.Color with { A = label.Color.A * fade });
        labelText[count] = label.Text;
        count++;
    }

    private void EnsureLabelRoom(int n)
    {
        if (labelTop.Length >= n) return;
        int size = Math.Max(n, labelTop.Length * 2);
        Array.Resize(ref labelLeft, size);
        Array.Resize(ref labelTop, size);
        Array.Resize(ref labelWidth, size);
        Array.Resize(ref labelHeight, size);
        Array.Resize(ref labelPx, size);
        Array.Resize(ref labelDepth, size);
        Array.Resize(ref labelColor, size);
        Array.Resize(ref labelText, size);
        Array.Resize(ref labelOrder, size);
    }

    private float LabelDepth(Vector3 pos, float letterSize)
    {
        var toEye = eye - pos;
        float dist = toEye.Length();
        if (dist > 1e-4f) pos += toEye / dist * MathF.Min(letterSize * 0.75f, dist * 0.5f);
        var clip = Vector4.Transform(new Vector4(pos, 1f), viewProjection);
        float ndc = clip.W > 1e-6f ? Math.Clamp(clip.Z / clip.W, -1f, 1f) : -1f;
        // The screen's projection maps depth 0..-1 to near..far; stretched, 0..-range. The batch's own
        // depth of about -1 moves a label by a hundred-thousandth of that, well under a centimetre.
        return (float)(-(ndc + 1.0) * 0.5 * LabelDepthRange);
    }

    public void Dispose()
    {
        batch.Dispose();
        foreach (var p in programs) Raylib.UnloadShader(p.Shader);
    }
}

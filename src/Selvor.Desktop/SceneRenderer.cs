using Raylib_cs;
using EColor = Selvor.Engine.Color;
using RColor = Raylib_cs.Color;
using Camera = Selvor.Engine.Camera;

namespace Selvor.Desktop;

/// <summary>
/// Draws a world's 3D scene: the <see cref="DrawListBuilder"/> says what to draw, at what detail,
/// lit how and in what order, and where the world labels go; this turns that list into one batch
/// of world-space triangles, the surface programs' uniforms and the label pass.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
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

    private readonly DrawListBuilder builder = new();
    private readonly Shape[] shapes;
    private readonly Program[] programs = new Program[(int)Lighting.Count];
    private readonly SceneBatch batch = new();
    private readonly Action<int> useProgram;
    private int current;
    private Vector3 eye;
    private bool primed;

    public SceneRenderer()
    {
        var all = builder.Shapes.All;
        shapes = new Shape[all.Count];
        for (int i = 0; i < all.Count; i++)
            shapes[i] = new Shape { Positions = all[i].Positions.ToArray(), Normals = all[i].Normals.ToArray(), Indices = all[i].Indices.ToArray() };
        for (int k = 0; k < programs.Length; k++) programs[k] = Load((Lighting)k);
        useProgram = UseProgram;
    }

    private static Program Load(Lighting kind)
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
        var list = builder.Build(world, camera, box, text);
        if (camera == null || !list.HasView)
        {
            Prime(box);
            return;
        }
        eye = list.Eye;

        batch.Begin();
        foreach (ref readonly var d in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list.Opaque)) Emit(in d, seeThrough: false);
        foreach (ref readonly var d in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list.Transparent)) Emit(in d, seeThrough: true);

        DrawBatch(box, world, camera, list);
        DrawLabels(list, text);
    }

    /// <summary>
    /// While no 3D world is on screen yet (the boot scene), draws one triangle of no area with each
    /// surface program in each state the scene uses: a software GL compiles a program for a state at
    /// its first draw, which would otherwise fall into level 1's first frame. Nothing is drawn.
    /// </summary>
    private void Prime(Letterbox box)
    {
        if (primed) return;
        primed = true;
        batch.Begin();
        foreach (bool seeThrough in new[] { false, true })
            for (int k = 0; k < programs.Length; k++)
            {
                batch.Reserve(k, seeThrough, 3, 3, out var v, out int at, out var ix, out int iat, out int baseVertex);
                Array.Clear(v, at, 3 * SceneBatch.Stride);
                ix[iat] = ix[iat + 1] = ix[iat + 2] = (ushort)baseVertex;
            }
        DrawBatch(box, null, null, null);
        batch.Begin();
    }

    /// <summary>
    /// The batch to the GL in the scene's states: the opaque part writing depth, then the see-through
    /// part over it. With a view the frame's uniforms are set first; without one the programs keep theirs.
    /// </summary>
    private void DrawBatch(Letterbox box, World? world, Camera? camera, DrawList? list)
    {
        int fbH = Raylib.GetRenderHeight();
        Rlgl.DrawRenderBatchActive();
        batch.Upload();
        Rlgl.Viewport(box.X, fbH - box.Y - box.Height, box.Width, box.Height);
        Rlgl.EnableDepthTest();
        // Triangles facing away never reach the batch, so the GL need not test them again.
        Rlgl.DisableBackfaceCulling();

        if (list != null) SetFrameUniforms(world!, camera!, list);
        else
        {
            current = programs.Length - 1;
            Rlgl.EnableShader(programs[current].Shader.Id);
        }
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
    }

    private void UseProgram(int kind)
    {
        if (kind == current) return;
        current = kind;
        Rlgl.EnableShader(programs[kind].Shader.Id);
    }

    private void SetFrameUniforms(World world, Camera camera, DrawList list)
    {
        Vector3 dir = new(0.35f, -0.85f, 0.4f);
        Vector3 lightColor = new(1.0f, 0.96f, 0.88f);
        Vector3 ambient = new(0.45f, 0.47f, 0.55f);
        if (list.Light is { } light)
        {
            dir = light.Node.Forward;
            lightColor = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
            ambient = new Vector3(light.Ambient.R, light.Ambient.G, light.Ambient.B);
        }
        dir = Vector3.Normalize(dir);
        var bg = camera.Background;
        float fogEnd = MathF.Min(list.Far, 320f);
        // Scale the light so a face in full sun ends near white rather than far past it.
        float peak = MathF.Max(ambient.X, MathF.Max(ambient.Y, ambient.Z)) * 1.08f + MathF.Max(lightColor.X, MathF.Max(lightColor.Y, lightColor.Z));
        float time = (float)(world.TimeSinceStart % 1000.0);
        // Raylib reads matrices column by column: hand it the transpose of our row-vector one.
        var viewProj = Matrix4x4.Transpose(list.ViewProjection);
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
        current = (int)Lighting.Count - 1;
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
        batch.Reserve((int)d.Lighting, seeThrough, nv * copies, ni * copies, out var v, out int at, out var ix, out int iat, out int baseVertex);
        int reservedEnd = iat + ni * copies;
        // A mirroring transform turns the winding around.
        float handed = m.GetDeterminant() < 0f ? -1f : 1f;

        // Normals go by the inverse transpose; in row-vector form that is n times the transposed inverse.
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var c = d.Color;
        float amount = d.Lighting is Lighting.Water or Lighting.WaterPerFace ? d.Water : d.Wood;
        bool wood = d.Lighting == Lighting.Wood;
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

    // ---------------------------------------------------------------- 3D texts

    // A depth range this wide in the label pass keeps the batch's own tiny step per glyph far below
    // one step of the depth buffer, so each label is tested at exactly the depth it was given.
    private const double LabelDepthRange = 100000.0;

    /// <summary>
    /// World texts are drawn flat on the screen where the list put them, but tested against the
    /// scene's depth: whatever stands in front of a label (the runner, a wall) hides it.
    /// </summary>
    private static void DrawLabels(DrawList list, TextDrawer text)
    {
        var labels = list.Labels;
        if (labels.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        // The screen's own projection, its depth stretched: x and y land where all 2D drawing does.
        Rlgl.Scalef(1f, 1f, (float)(1.0 / LabelDepthRange));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        foreach (ref readonly var l in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(labels))
        {
            Rlgl.PushMatrix();
            // The screen's projection maps depth 0..-1 to near..far; stretched, 0..-range. The batch's own
            // depth of about -1 moves a label by a hundred-thousandth of that, well under a centimetre.
            Rlgl.Translatef(0f, 0f, (float)(-(l.Depth + 1.0) * 0.5 * LabelDepthRange));
            text.DrawLine(l.Text, new Vector2(l.Left, l.Top), l.Px, ToRaylib(l.Color), outline: true);
            Rlgl.PopMatrix();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
    }

    public void Dispose()
    {
        batch.Dispose();
        foreach (var p in programs) Raylib.UnloadShader(p.Shader);
    }
}

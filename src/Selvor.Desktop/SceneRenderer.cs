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
    private enum Mesh3 { Cube, Sphere, Cylinder, Capsule, Plane, Cone, Wedge, Quad, Disc, Arrow, Count }

    private struct DrawItem
    {
        public Mesh3 Mesh;
        public Matrix4x4 Transform; // row-vector world matrix
        public Vector4 Color;
        public float Distance;
        public float Unlit;
        public float Wood;
        public float Water;
        public bool DoubleSided;
    }

    [System.Runtime.InteropServices.DllImport(Raylib.NativeLibName, CallingConvention = System.Runtime.InteropServices.CallingConvention.Cdecl)]
    private static extern void rlDrawVertexArrayElements(int offset, int count, void* buffer);

    private readonly Mesh[] meshes = new Mesh[(int)Mesh3.Count];
    private readonly Shader shader;
    private readonly int locMvp, locModel, locNormal, locColor;
    private readonly int locLightDir, locLightColor, locAmbient, locViewPos, locFogColor, locFogRange, locSurface, locTime, locExposure;
    private readonly List<DrawItem> opaque = new();
    private readonly List<DrawItem> transparent = new();
    private readonly List<(TextLabel label, Vector3 pos, float dist)> labels = new();
    private static readonly Comparison<(TextLabel label, Vector3 pos, float dist)> LabelsFarToNear = (a, b) => b.dist.CompareTo(a.dist);
    private readonly List<ParticleEffect> effects = new();
    private readonly List<(Node node, Vector3 pos, float radius)> shadowCasters = new();
    private readonly Dictionary<Material, (int version, float wood, float water)> surfaceCache = new(ReferenceEqualityComparer.Instance);
    private static readonly Comparison<DrawItem> FarToNear = (a, b) => b.Distance.CompareTo(a.Distance);
    private static readonly Comparison<DrawItem> NearToFar = (a, b) => a.Distance.CompareTo(b.Distance);

    private Light? light;
    private Vector3 eye, viewForward;
    private Matrix4x4 viewProjection;
    private float farLimit;
    private Vector4 lastSurface = new(-1f);

    public SceneRenderer()
    {
        for (int i = 0; i < (int)Mesh3.Count; i++)
        {
            var data = (Mesh3)i switch
            {
                Mesh3.Quad => ShapeData.Quad(),
                Mesh3.Disc => ShapeData.Disc(28),
                Mesh3.Arrow => ShapeData.Arrow(),
                var s => ShapeData.For((PrimitiveShape)(int)s),
            };
            meshes[i] = Upload(data);
        }
        shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("the lighting shader did not compile (see the log above)");
        locLightDir = Raylib.GetShaderLocation(shader, "lightDir");
        locLightColor = Raylib.GetShaderLocation(shader, "lightColor");
        locAmbient = Raylib.GetShaderLocation(shader, "ambient");
        locViewPos = Raylib.GetShaderLocation(shader, "viewPos");
        locFogColor = Raylib.GetShaderLocation(shader, "fogColor");
        locFogRange = Raylib.GetShaderLocation(shader, "fogRange");
        locSurface = Raylib.GetShaderLocation(shader, "surface");
        locTime = Raylib.GetShaderLocation(shader, "time");
        locExposure = Raylib.GetShaderLocation(shader, "exposure");
        locMvp = Raylib.GetShaderLocation(shader, "mvp");
        locModel = Raylib.GetShaderLocation(shader, "matModel");
        locNormal = Raylib.GetShaderLocation(shader, "matNormal");
        locColor = Raylib.GetShaderLocation(shader, "colDiffuse");
    }

    private static Mesh Upload(ShapeData d)
    {
        var mesh = new Mesh { VertexCount = d.VertexCount, TriangleCount = d.Indices.Count / 3 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(d.VertexCount * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(d.VertexCount * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(d.VertexCount * 2 * sizeof(float)));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(d.Indices.Count * sizeof(ushort)));
        for (int i = 0; i < d.VertexCount; i++)
        {
            var p = d.Positions[i];
            var n = d.Normals[i];
            var uv = d.Uvs[i];
            mesh.Vertices[i * 3] = p.X; mesh.Vertices[i * 3 + 1] = p.Y; mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = n.X; mesh.Normals[i * 3 + 1] = n.Y; mesh.Normals[i * 3 + 2] = n.Z;
            mesh.TexCoords[i * 2] = uv.X; mesh.TexCoords[i * 2 + 1] = uv.Y;
        }
        for (int i = 0; i < d.Indices.Count; i++) mesh.Indices[i] = d.Indices[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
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
        farLimit = far;

        var roots = world.Roots;
        for (int i = 0; i < roots.Count; i++) Collect(roots[i]);

        int fbH = Raylib.GetRenderHeight();
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(box.X, fbH - box.Y - box.Height, box.Width, box.Height);
        viewProjection = ViewMath.View(eye, viewForward, up) * ViewMath.Projection(camera.FieldOfView, box.Width / (float)box.Height, near, far);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0); // front, as OpenGL sees the mirrored triangles

        SetFrameUniforms(world, camera);
        AddShadows(world);
        opaque.Sort(NearToFar); // near first: hidden pixels fail the depth test early
        foreach (ref readonly var d in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(opaque)) DrawOne(in d);
        AddParticles();
        transparent.Sort(FarToNear);
        Rlgl.DisableDepthMask();
        foreach (ref readonly var d in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(transparent)) DrawOne(in d);
        Rlgl.EnableDepthMask();

        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), fbH);

        DrawLabels(box, camera, text);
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
        Rlgl.EnableShader(shader.Id);
        Raylib.SetShaderValue(shader, locLightDir, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locLightColor, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locAmbient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locViewPos, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locFogColor, new Vector3(bg.R, bg.G, bg.B), ShaderUniformDataType.Vec3);
        float fogEnd = MathF.Min(farLimit, 320f);
        Raylib.SetShaderValue(shader, locFogRange, new Vector2(fogEnd * 0.3f, fogEnd), ShaderUniformDataType.Vec2);
        // Scale the light so a face in full sun ends near white rather than far past it.
        float peak = MathF.Max(ambient.X, MathF.Max(ambient.Y, ambient.Z)) * 1.08f + MathF.Max(lightColor.X, MathF.Max(lightColor.Y, lightColor.Z));
        Raylib.SetShaderValue(shader, locExposure, 1f / MathF.Max(1f, peak * 0.82f), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, locTime, (float)(world.TimeSinceStart % 1000.0), ShaderUniformDataType.Float);
        Rlgl.EnableShader(shader.Id);
        lastSurface = new Vector4(-1f);
    }

    /// <summary>One mesh with our shader, straight through rlgl: no per-draw shader switch or texture binds.</summary>
    private void DrawOne(in DrawItem d)
    {
        var surface = new Vector4(d.Unlit, d.Wood, d.DoubleSided ? 1f : 0f, d.Water);
        if (surface != lastSurface)
        {
            Rlgl.SetUniform(locSurface, &surface, (int)ShaderUniformDataType.Vec4, 1);
            lastSurface = surface;
        }
        var color = d.Color;
        Rlgl.SetUniform(locColor, &color, (int)ShaderUniformDataType.Vec4, 1);
        var model = d.Transform;
        // Raylib reads matrices column by column: hand it the transposes of our row-vector ones.
        Rlgl.SetUniformMatrix(locMvp, Matrix4x4.Transpose(model * viewProjection));
        Rlgl.SetUniformMatrix(locModel, Matrix4x4.Transpose(model));
        // The normal matrix is the inverse transpose; transposed again for raylib, that is the inverse.
        if (!Matrix4x4.Invert(model, out var inverse)) return; // squashed flat: nothing to see
        Rlgl.SetUniformMatrix(locNormal, inverse);
        if (d.DoubleSided) Rlgl.DisableBackfaceCulling();
        var mesh = meshes[(int)d.Mesh];
        Rlgl.EnableVertexArray(mesh.VaoId);
        rlDrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        if (d.DoubleSided) Rlgl.EnableBackfaceCulling();
    }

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

    /// <summary>Skips things wholly behind the camera or beyond its far plane.</summary>
    private bool Visible(Vector3 pos, Vector3 scale, out float distance)
    {
        var rel = pos - eye;
        distance = rel.LengthSquared();
        float radius = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z))) * 0.9f;
        float ahead = Vector3.Dot(rel, viewForward);
        return ahead > -radius && ahead < farLimit + radius;
    }

    private void AddMesh(Node n, MeshRenderer mr)
    {
        var scale = n.LossyScale;
        var pos = n.Position;
        if (!Visible(pos, scale, out float dist)) return;
        var mat = mr.SharedMaterial;
        EColor color = mat?.Color ?? EColor.White;
        float opacity = mat?.Opacity ?? 1f;
        bool transparentKind = mat != null && mat.IsTransparent;
        var (wood, water) = mat != null ? SurfaceOf(mat) : (0f, 0f);
        var item = new DrawItem
        {
            Wood = wood,
            Water = water,
            Mesh = (Mesh3)(int)mr.Shape,
            Transform = n.WorldMatrix,
            Color = new Vector4(color.R, color.G, color.B, opacity),
            Distance = dist,
            Unlit = mat?.Kind == ShaderKind.Unlit ? 1f : 0f,
            DoubleSided = mr.Shape == PrimitiveShape.Plane,
        };
        if (opacity <= 0.003f) return;
        if (transparentKind) transparent.Add(item);
        else opaque.Add(item);
        if (mr.CastShadow && mr.Shape != PrimitiveShape.Plane && !transparentKind && n.GetComponent<Rigidbody>() is { } && scale.X < 4f)
            shadowCasters.Add((n, pos, MathF.Max(scale.X, scale.Z) * 0.6f));
    }

    private static readonly string[] WoodWords = { "wood", "plank", "log", "trunk", "bark", "timber", "handle", "stump" };

    /// <summary>
    /// Wood grain for materials named like wood (trees, logs, planks, bridges), ripples for water;
    /// the floats "_wood" and "_water" (0 to 1) set them outright.
    /// </summary>
    private (float wood, float water) SurfaceOf(Material m)
    {
        if (surfaceCache.TryGetValue(m, out var cached) && cached.version == m.Version) return (cached.wood, cached.water);
        var name = m.Name;
        float wood = 0f, water = 0f;
        foreach (var w in WoodWords)
            if (name.Contains(w, StringComparison.OrdinalIgnoreCase)) { wood = 1f; break; }
        if (name.Contains("water", StringComparison.OrdinalIgnoreCase)) water = 1f;
        if (m.HasFloat("_wood")) wood = MathX.Clamp01(m.GetFloat("_wood"));
        if (m.HasFloat("_water")) water = MathX.Clamp01(m.GetFloat("_water"));
        if (m.Kind == ShaderKind.Unlit) wood = water = 0f;
        if (surfaceCache.Count > 4096) surfaceCache.Clear();
        surfaceCache[m] = (m.Version, wood, water);
        return (wood, water);
    }

    private void AddSprite(Node n, SpriteRenderer sr)
    {
        var scale = n.LossyScale;
        var pos = n.Position;
        if (!Visible(pos, scale, out float dist)) return;
        var mesh = sr.Sprite switch
        {
            "round" or "circle" or "disc" => Mesh3.Disc,
            "arrow" => Mesh3.Arrow,
            _ => Mesh3.Quad,
        };
        var c = sr.Color;
        var item = new DrawItem
        {
            Mesh = mesh,
            Transform = Matrix4x4.CreateScale(sr.Size.X, sr.Size.Y, 1f) * n.WorldMatrix,
            Color = new Vector4(c.R, c.G, c.B, c.A),
            Distance = dist,
            Unlit = 0.85f,
            DoubleSided = true,
        };
        if (c.A <= 0.003f) return;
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
                var rel = p.Position - eye;
                if (Vector3.Dot(rel, viewForward) < -size) continue;
                var item = new DrawItem
                {
                    Mesh = mesh,
                    Transform = Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationY(p.Spin * p.Age * MathX.Deg2Rad)
                        * Matrix4x4.CreateRotationX(p.Spin * 0.5f * p.Age * MathX.Deg2Rad) * Matrix4x4.CreateTranslation(p.Position),
                    Color = new Vector4(c.R, c.G, c.B, c.A),
                    Distance = rel.LengthSquared(),
                    Unlit = 0.45f,
                };
                if (c.A < 0.999f) transparent.Add(item);
                else DrawOne(in item);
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
                transparent.Add(new DrawItem
                {
                    Mesh = Mesh3.Disc,
                    // The disc lies in x-y; turn it flat onto the ground.
                    Transform = Matrix4x4.CreateScale(r * 2f, r * 2f, 1f) * Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(at + new Vector3(0, ring * 0.005f, 0)),
                    Color = new Vector4(0.05f, 0.05f, 0.12f, 0.16f * fade),
                    Distance = float.MaxValue - ring, // under everything else that is see-through
                    Unlit = 1f,
                    DoubleSided = true,
                });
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

    private void DrawLabels(Letterbox box, Camera camera, TextDrawer text)
    {
        if (labels.Count == 0) return;
        float tan = MathF.Tan(camera.FieldOfView * 0.5f * MathX.Deg2Rad);
        float near = MathF.Max(camera.NearClip, 0.01f);
        // Far ones first so near labels sit on top.
        labels.Sort(LabelsFarToNear);
        foreach (var (label, pos, _) in labels)
        {
            var s = camera.WorldToScreen(pos, box.Width, box.Height);
            if (s.Z <= near || s.Z > farLimit) continue;
            float px = label.Size * box.Height / (2f * s.Z * tan);
            if (px < 4f) continue;
            px = MathF.Min(px, box.Height * 0.4f);
            var at = box.ToWindow(new Vector2(s.X, s.Y));
            var size = text.Measure(label.Text, px);
            float x = label.Align switch
            {
                TextAlign.Left => at.X,
                TextAlign.Right => at.X - size.X,
                _ => at.X - size.X * 0.5f,
            };
            text.DrawLine(label.Text, new Vector2(x, at.Y - size.Y * 0.5f), px, ToRaylib(label.Color), outline: true);
        }
    }

    public void Dispose()
    {
        foreach (var m in meshes) Raylib.UnloadMesh(m);
        Raylib.UnloadShader(shader);
    }
}

namespace Selvor.Host;

/// <summary>
/// Walks a world's render model into a <see cref="DrawList"/>: what can be seen, at what detail and
/// lit how, blob shadows under moving bodies, the land's hidden part cut away, and the world labels'
/// places on the screen. Window-free: the head only turns the list into draws. The same lists are
/// refilled every frame, so a steady scene allocates nothing.
/// </summary>
public sealed class DrawListBuilder
{
    // Flat-faced things wider than this on screen (bounding radius in pixels) take their light per face.
    private const float WideFacePixels = 150f;
    // Smaller than this on screen: nothing would show but a flicker.
    private const float MinPixels = 0.4f;
    // Things the camera is about to pass through (a crown over the track, a felled trunk) fade out
    // over this many units of gap between the eye and their bounding ball, instead of sweeping
    // through the picture; only things up to a size, so the land and the long walls stay solid.
    internal const float NearFadeSpan = 4.5f;
    internal const float NearFadeMaxRadius = 3f;
    // A backing (a disc behind a counter) is a little taller than the letters written on it: it
    // fades with them when its letters fade as they swell past the camera.
    internal const float SpriteToLetterHeight = 1.22f;

    private static readonly Comparison<DrawItem> FarToNear = (a, b) => b.Distance.CompareTo(a.Distance);
    // Program by program, near first so hidden pixels fail the depth test before they are shaded;
    // the land and sea last, smallest first, so only what shows of them is shaded.
    private static readonly Comparison<DrawItem> OpaqueOrder = (a, b) =>
        a.Background != b.Background ? a.Background.CompareTo(b.Background)
        : a.Background ? a.Radius.CompareTo(b.Radius)
        : a.Lighting != b.Lighting ? ((int)a.Lighting).CompareTo((int)b.Lighting) // an enum's own CompareTo boxes
        : a.Distance.CompareTo(b.Distance);

    private readonly DrawList list = new();
    private readonly LabelPlacer labels = new();
    private readonly List<ParticleEffect> effects = new();
    private readonly List<(Node node, Vector3 pos, float radius)> shadowCasters = new();
    private readonly Vector4[] planes = new Vector4[6];
    private Vector3 eye, viewForward;
    private Letterbox box;
    private float nearLimit, pixelsPerUnit, viewHeight;

    public DrawShapes Shapes { get; } = new();

    /// <summary>
    /// This frame's draw list for a camera drawing into the viewport <paramref name="box"/>; an empty
    /// list without a camera. The list returned is the same object every time.
    /// </summary>
    public DrawList Build(World world, Camera? camera, Letterbox box, ITextMeasure text)
    {
        list.Clear();
        labels.Clear();
        effects.Clear();
        shadowCasters.Clear();
        if (camera == null) return list;

        this.box = box;
        var camNode = camera.Node;
        eye = camNode.Position;
        viewForward = camNode.Forward;
        nearLimit = camera.NearLimit;
        var viewProjection = camera.ViewProjection(box.Width, box.Height);
        ViewMath.FrustumPlanes(viewProjection, planes);
        pixelsPerUnit = box.Height / (2f * MathF.Tan(camera.FieldOfView * 0.5f * MathX.Deg2Rad));
        viewHeight = box.Height;
        list.HasView = true;
        list.Eye = eye;
        list.ViewForward = viewForward;
        list.ViewProjection = viewProjection;
        list.Near = nearLimit;
        list.Far = camera.FarLimit;

        var roots = world.Roots;
        for (int i = 0; i < roots.Count; i++) Collect(roots[i]);
        AddShadows(world);
        AddParticles();
        LandCut.Apply(list.Opaque, eye, planes);
        list.Opaque.Sort(OpaqueOrder);
        list.Transparent.Sort(FarToNear);
        labels.Place(camera, box, text, list);
        return list;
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
                    labels.Add(tl, n.Position, eye);
                    break;
                case ParticleEffect pe when pe.Enabled && pe.ParticleCount > 0:
                    effects.Add(pe);
                    break;
                case Light l when l.Enabled && list.Light == null:
                    list.Light = l;
                    break;
                case Canvas:
                    KeepClear(n); // the screen layer is drawn on its own; labels only keep out of its marked rectangles
                    return;
            }
        }
        var children = n.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i]);
    }

    /// <summary>The showing screen-layer rectangles marked keep-clear, handed to the labels in window pixels.</summary>
    private void KeepClear(Node n)
    {
        if (!n.ActiveSelf) return;
        var rect = n.GetComponent<UiRect>();
        if (rect != null && rect.KeepClear)
        {
            var r = rect.ScreenRect;
            // The screen layer keeps its 9:16 frame inside a 3D view that may be wider.
            var frame = Letterbox.Fit(box.Width + 2 * box.X, box.Height + 2 * box.Y);
            labels.KeepClear(new ScreenBox(frame.X + r.X, frame.Y + frame.Height - r.YMax, r.Width, r.Height));
        }
        var children = n.Children;
        for (int i = 0; i < children.Count; i++) KeepClear(children[i]);
    }

    private void AddMesh(Node n, MeshRenderer mr)
    {
        var mat = mr.SharedMaterial;
        Color color = mat?.Color ?? Color.White;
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
            Mesh = (DrawMesh)(int)mr.Shape,
            Transform = n.WorldMatrix,
            Color = new Vector4(color.R, color.G, color.B, opacity),
            Unlit = mat?.Kind == ShaderKind.Unlit ? 1f : 0f,
            DoubleSided = mr.Shape == PrimitiveShape.Plane,
            Custom = mr.Mesh != null ? mr : null,
        };
        if (!PrepareIfVisible(ref item)) return;
        if (!item.Background && item.Radius < NearFadeMaxRadius)
        {
            float near = MathX.Clamp01((MathF.Sqrt(item.Distance) - item.Radius) / NearFadeSpan);
            if (near < 1f)
            {
                if (near <= 0.01f) return;
                // Gone well before the eye reaches it: half faded, a crown would still veil the runner.
                item.Color.W *= near * near;
                transparentKind = true;
            }
        }
        if (transparentKind) list.Transparent.Add(item);
        else list.Opaque.Add(item);
    }

    private void AddSprite(Node n, SpriteRenderer sr)
    {
        var c = sr.Color;
        if (c.A <= 0.003f) return;
        var item = new DrawItem
        {
            Mesh = sr.Shape switch
            {
                SpriteShape.Round => DrawMesh.Disc,
                SpriteShape.Arrow => DrawMesh.Arrow,
                _ => DrawMesh.Quad,
            },
            Transform = Matrix4x4.CreateScale(sr.Size.X, sr.Size.Y, 1f) * n.WorldMatrix,
            Color = new Vector4(c.R, c.G, c.B, c.A),
            Unlit = 0.85f,
            DoubleSided = true,
        };
        if (!PrepareIfVisible(ref item)) return;
        // Swelling past the camera, a flat sign fades like the labels do.
        float height = new Vector3(item.Transform.M21, item.Transform.M22, item.Transform.M23).Length();
        float depth = MathF.Max(Vector3.Dot(item.Transform.Translation - eye, viewForward), nearLimit);
        float fade = LabelFit.ForegroundFade(height * pixelsPerUnit / depth / SpriteToLetterHeight, viewHeight);
        if (fade <= 0f) return;
        item.Color.W *= fade;
        if (item.Color.W < 0.999f) list.Transparent.Add(item);
        else list.Opaque.Add(item);
    }

    private void AddParticles()
    {
        foreach (var pe in effects)
        {
            var e = pe.Emission;
            var mesh = (DrawMesh)(int)e.Shape;
            foreach (ref readonly var p in pe.Live)
            {
                float t = p.Lifetime > 0f ? MathX.Clamp01(p.Age / p.Lifetime) : 1f;
                float size = e.Size + (e.EndSize - e.Size) * t;
                if (size <= 0.001f) continue;
                var c = Color.Lerp(e.StartColor, e.EndColor, t);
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
                if (c.A < 0.999f) list.Transparent.Add(item);
                else list.Opaque.Add(item);
            }
        }
    }

    // ---------------------------------------------------------------- blob shadows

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
                    Mesh = DrawMesh.Disc,
                    // The disc lies in x-y; turn it flat onto the ground.
                    Transform = Matrix4x4.CreateScale(r * 2f, r * 2f, 1f) * Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(at + new Vector3(0, ring * 0.005f, 0)),
                    Color = new Vector4(0.05f, 0.05f, 0.12f, 0.16f * fade),
                    Unlit = 1f,
                    DoubleSided = true,
                };
                if (!PrepareIfVisible(ref item)) continue;
                item.Distance = float.MaxValue - ring; // under everything else that is see-through
                list.Transparent.Add(item);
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

    // ---------------------------------------------------------------- view, detail, light

    /// <summary>
    /// Readies an item for the list when any of it can be seen: the mesh detail for its size on
    /// screen, its lighting and its distance for sorting. False when there is nothing to draw.
    /// </summary>
    private bool PrepareIfVisible(ref DrawItem item)
    {
        if (!InView(in item.Transform, item.Custom?.Mesh, out float radius, out float pixelsPerWorld)) return false;
        item.Shape = Shapes.Pick(item.Mesh, in item.Transform, pixelsPerWorld);
        item.Distance = (item.Transform.Translation - eye).LengthSquared();
        item.Radius = radius;
        item.Lighting = LightingFor(in item, radius * pixelsPerWorld);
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

    /// <summary>The bounding ball of content's own mesh: its box's half size along each scaled axis.</summary>
    private static float MeshRadius(in Matrix4x4 m, Vector3 extent)
    {
        float x = new Vector3(m.M11, m.M12, m.M13).Length() * extent.X;
        float y = new Vector3(m.M21, m.M22, m.M23).Length() * extent.Y;
        float z = new Vector3(m.M31, m.M32, m.M33).Length() * extent.Z;
        return MathF.Sqrt(x * x + y * y + z * z);
    }

    /// <summary>
    /// How an item is lit: its surface's own program for wood and water; per face for flat faces
    /// that are background or wide on screen, since light worked out at the corners of a face that
    /// fills much of the view would be off in its middle (the rim and fog change across it); per
    /// pixel for the rest of the background; per vertex for everything else (round shapes have
    /// corners close enough).
    /// </summary>
    private static Lighting LightingFor(in DrawItem item, float pixelsOnScreen)
    {
        bool flat = item.Mesh is DrawMesh.Cube or DrawMesh.Plane or DrawMesh.Wedge or DrawMesh.Quad or DrawMesh.Arrow;
        return item.Water > 0f ? (flat ? Lighting.WaterPerFace : Lighting.Water)
            : item.Wood > 0f ? Lighting.Wood
            : flat && (item.Background || pixelsOnScreen > WideFacePixels) ? Lighting.PerFace
            : item.Background ? Lighting.PerPixel
            : Lighting.PerVertex;
    }
}

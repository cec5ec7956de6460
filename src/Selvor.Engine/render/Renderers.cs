namespace Selvor.Engine;

public enum PrimitiveShape { Cube = 0, Sphere = 1, Cylinder = 2, Capsule = 3, Plane = 4, Cone = 5, Wedge = 6 }

/// <summary>
/// Draws something with materials. The shared materials are the authored ones; <see cref="Material"/>
/// gives this renderer its own copies, made on first use, so tinting one object leaves the rest alone.
/// </summary>
public abstract class Renderer : Component
{
    private Material[] sharedMaterials = Array.Empty<Material>();
    private bool ownsMaterials;

    public Material[] SharedMaterials
    {
        get => sharedMaterials;
        set { sharedMaterials = value ?? Array.Empty<Material>(); ownsMaterials = false; }
    }

    public Material? SharedMaterial
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set
        {
            if (value == null) { sharedMaterials = Array.Empty<Material>(); return; }
            if (sharedMaterials.Length == 0) sharedMaterials = new[] { value };
            else { sharedMaterials = (Material[])sharedMaterials.Clone(); sharedMaterials[0] = value; }
            ownsMaterials = false;
        }
    }

    /// <summary>This renderer's own first material (copied from the shared one on first use).</summary>
    public Material Material
    {
        get
        {
            MakeOwn();
            return sharedMaterials[0];
        }
        set
        {
            // Handing a renderer its own material back keeps it its own, rather than copying it again on the next read.
            if (ownsMaterials && sharedMaterials.Length > 0 && ReferenceEquals(sharedMaterials[0], value)) return;
            SharedMaterial = value;
        }
    }

    public Material[] Materials
    {
        get { MakeOwn(); return sharedMaterials; }
        set => SharedMaterials = value;
    }

    private void MakeOwn()
    {
        if (sharedMaterials.Length == 0) sharedMaterials = new[] { new Material("Default", Color.White) };
        if (ownsMaterials) return;
        var own = new Material[sharedMaterials.Length];
        for (int i = 0; i < own.Length; i++) own[i] = sharedMaterials[i].Clone();
        sharedMaterials = own;
        ownsMaterials = true;
    }

    internal override void AfterCopy()
    {
        // A copy must not share the original's own materials.
        if (ownsMaterials) { ownsMaterials = false; MakeOwn(); }
    }

    /// <summary>Throws a soft blob shadow on the ground below it: for things in flight or falling free.</summary>
    public bool CastShadow { get; set; }

    /// <summary>
    /// Part of the land and sea far under everything: the host does not work its light out at its
    /// corners (they lie too far apart for that) and draws it after all else, as little of it shows.
    /// </summary>
    public bool Background { get; set; }
}

/// <summary>A primitive shape (unit sized, centred on the node) drawn with the node's pose and scale.</summary>
public class MeshRenderer : Renderer
{
    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Cube;

    /// <summary>
    /// Content's own triangles, drawn instead of the primitive when set; <see cref="Shape"/> then only
    /// says what kind of surface it is (round or flat faced) for lighting.
    /// </summary>
    public MeshData? Mesh { get; set; }
}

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

/// <summary>A flat coloured quad facing along the node's forward axis (backings, icons, arrows).</summary>
public sealed class SpriteRenderer : Component
{
    public Color Color { get; set; } = Color.White;
    public Vector2 Size { get; set; } = Vector2.One;
    /// <summary>A sprite name the host knows how to draw ("round", "arrow", "square"…).</summary>
    public string Sprite { get; set; } = "square";
}

public enum TextAlign { Left = 0, Center = 1, Right = 2 }

/// <summary>A 3D text label drawn at the node, facing along its forward axis.</summary>
public sealed class TextLabel : Component
{
    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    /// <summary>Letter height in world units.</summary>
    public float Size { get; set; } = 1f;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Bold { get; set; } = true;
    /// <summary>Drawn as a billboard facing the camera instead of along the node.</summary>
    public bool Billboard { get; set; }
}

/// <summary>The scene's directional light; it shines along its node's forward axis.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public Color Ambient { get; set; } = new(0.45f, 0.47f, 0.55f);
}

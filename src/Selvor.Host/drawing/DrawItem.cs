namespace Selvor.Host;

/// <summary>One thing to draw this frame, ready for the head: its mesh at the detail picked, pose, colour and lighting.</summary>
public struct DrawItem
{
    public DrawMesh Mesh;
    /// <summary>The mesh at the detail picked for its size on screen: an index into <see cref="DrawShapes.All"/>.</summary>
    public int Shape;
    public Lighting Lighting;
    /// <summary>Row-vector world matrix.</summary>
    public Matrix4x4 Transform;
    public Vector4 Color;
    /// <summary>Squared distance from the eye, for sorting.</summary>
    public float Distance;
    /// <summary>Bounding radius in world units.</summary>
    public float Radius;
    /// <summary>0 lit, 1 unlit, between for sprites and particles that glow a little.</summary>
    public float Unlit;
    public float Wood;
    public float Water;
    /// <summary>Both faces shown: planes and sprites.</summary>
    public bool DoubleSided;
    /// <summary>Part of the land and sea far under everything.</summary>
    public bool Background;
    /// <summary>Content's own mesh data, drawn instead of the shape.</summary>
    public MeshRenderer? Custom;
}

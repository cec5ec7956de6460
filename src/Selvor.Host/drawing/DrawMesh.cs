namespace Selvor.Host;

/// <summary>The meshes a draw item is made of: the first seven follow <see cref="PrimitiveShape"/>, the rest are sprite shapes.</summary>
public enum DrawMesh { Cube, Sphere, Cylinder, Capsule, Plane, Cone, Wedge, Quad, Disc, Arrow, Count }

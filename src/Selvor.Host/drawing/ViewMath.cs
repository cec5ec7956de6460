namespace Selvor.Host;

/// <summary>
/// Drawing math around the camera's own view-projection (<see cref="Camera.ViewProjection"/>):
/// the view volume's planes, bounding balls, and what of the land a box above it hides.
/// </summary>
public static class ViewMath
{
    /// <summary>
    /// The six planes of the view volume of a row-vector view-projection matrix, each facing inwards
    /// with a unit normal: a point p is inside all of them when dot(plane.xyz, p) + plane.w >= 0.
    /// </summary>
    public static void FrustumPlanes(Matrix4x4 m, Span<Vector4> planes)
    {
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c3 + c0; // left
        planes[1] = c3 - c0; // right
        planes[2] = c3 + c1; // bottom
        planes[3] = c3 - c1; // top
        planes[4] = c3 + c2; // near
        planes[5] = c3 - c2; // far
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            float len = new Vector3(p.X, p.Y, p.Z).Length();
            planes[i] = len > 0f ? p / len : p;
        }
    }

    /// <summary>True when a ball lies wholly outside one of the planes, so none of it can be seen.</summary>
    public static bool BallOutside(ReadOnlySpan<Vector4> planes, Vector3 centre, float radius)
    {
        for (int i = 0; i < planes.Length; i++)
        {
            var p = planes[i];
            if (p.X * centre.X + p.Y * centre.Y + p.Z * centre.Z + p.W < -radius) return true;
        }
        return false;
    }

    /// <summary>
    /// Radius of the ball that holds a unit-box shape ([-0.5, 0.5]³, centred) after a row-vector world
    /// matrix: half the diagonal of the box its three axes span.
    /// </summary>
    public static float BoundingRadius(in Matrix4x4 world)
    {
        float x = world.M11 * world.M11 + world.M12 * world.M12 + world.M13 * world.M13;
        float y = world.M21 * world.M21 + world.M22 * world.M22 + world.M23 * world.M23;
        float z = world.M31 * world.M31 + world.M32 * world.M32 + world.M33 * world.M33;
        return 0.5f * MathF.Sqrt(x + y + z);
    }

    /// <summary>
    /// The part of a level floor at height <paramref name="floorY"/> that an eye above the top of a solid
    /// box (lying wholly above the floor) cannot see, as x and z ranges: the box's footprint, less a
    /// margin along each side the eye is beyond, for looks passing in under that side's lower edge.
    /// False when nothing is hidden.
    /// </summary>
    public static bool HiddenUnder(Vector3 eye, float floorY, Vector3 boxMin, Vector3 boxMax,
        out float x0, out float x1, out float z0, out float z1)
    {
        x0 = x1 = z0 = z1 = 0f;
        if (boxMin.Y < floorY || eye.Y <= boxMax.Y) return false;
        // A look from d beyond a side, passing just under its lower edge, reaches the floor d * k inside.
        float k = (boxMin.Y - floorY) / (eye.Y - boxMin.Y);
        const float slack = 0.01f;
        x0 = boxMin.X + k * MathF.Max(0f, boxMin.X - eye.X) + slack;
        x1 = boxMax.X - k * MathF.Max(0f, eye.X - boxMax.X) - slack;
        z0 = boxMin.Z + k * MathF.Max(0f, boxMin.Z - eye.Z) + slack;
        z1 = boxMax.Z - k * MathF.Max(0f, eye.Z - boxMax.Z) - slack;
        return x1 > x0 && z1 > z0;
    }
}

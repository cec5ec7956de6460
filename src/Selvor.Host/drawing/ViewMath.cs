namespace Selvor.Host;

/// <summary>
/// The camera matrices for OpenGL, row-vector layout (System.Numerics); transpose them for raylib.
/// The engine's world is left-handed (+x right, +y up, +z forward) and OpenGL's right-handed, so the
/// projection mirrors x: a thing at +x in front of the camera lands right of the screen centre.
/// The mirror turns the triangles' winding around on screen, so the host decides which triangles face
/// away by testing them against the eye in world space, before the mirror, and the GL culls none.
/// </summary>
public static class ViewMath
{
    /// <summary>Looks along the camera node's forward axis; positions stay in engine coordinates.</summary>
    public static Matrix4x4 View(Vector3 eye, Vector3 forward, Vector3 up) =>
        Matrix4x4.CreateLookAt(eye, eye + forward, up);

    /// <summary>Perspective with a vertical field of view, depth to [-1, 1] as OpenGL wants, x mirrored.</summary>
    public static Matrix4x4 Projection(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * 0.5f * MathX.Deg2Rad);
        return new Matrix4x4(
            -f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>A world point in normalised device coordinates (x right, y up, z depth), or null behind the eye.</summary>
    public static Vector3? ToNdc(Vector3 point, Matrix4x4 view, Matrix4x4 projection)
    {
        var clip = Vector4.Transform(new Vector4(point, 1f), view * projection);
        if (clip.W <= 1e-6f) return null;
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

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

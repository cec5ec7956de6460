namespace Selvor.Desktop;

/// <summary>
/// The camera matrices for OpenGL, row-vector layout (System.Numerics); transpose them for raylib.
/// The engine's world is left-handed (+x right, +y up, +z forward) and OpenGL's right-handed, so the
/// projection mirrors x: a thing at +x in front of the camera lands right of the screen centre.
/// The mirror turns the triangles' winding around, which is why the host culls "front" faces.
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
}

namespace Selvor.Engine;

/// <summary>
/// A perspective camera looking along its node's forward axis. Screen points are in viewport pixels
/// with the origin at the bottom left; their z is the distance in front of the camera.
/// Its view and projection matrices are the one source of where things land on the screen: what
/// the host draws and what the game asks of <see cref="WorldToScreen(Vector3)"/> agree by construction.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    public Color Background { get; set; } = new(0.55f, 0.78f, 0.95f);

    /// <summary>The near plane as drawn: never at the eye itself.</summary>
    public float NearLimit => MathF.Max(NearClip, 0.01f);
    /// <summary>The far plane as drawn: always beyond the near one.</summary>
    public float FarLimit => MathF.Max(FarClip, NearLimit + 0.1f);

    /// <summary>The camera on the active node tagged "MainCamera", if any.</summary>
    public static Camera? Main => World.Current.FindWithTag("MainCamera")?.GetComponent<Camera>();

    /// <summary>
    /// Looking along the node's forward axis, row-vector layout (System.Numerics). The world is
    /// left-handed (+x right, +y up, +z forward) and this view right-handed, so it mirrors x;
    /// <see cref="Projection"/> mirrors it back.
    /// </summary>
    public Matrix4x4 View
    {
        get
        {
            var eye = node.Position;
            return Matrix4x4.CreateLookAt(eye, eye + node.Forward, node.Up);
        }
    }

    /// <summary>
    /// Perspective with the vertical field of view, depth from the near to the far plane mapped to
    /// [-1, 1] as OpenGL wants, x mirrored so a thing at +x in front lands right of the centre.
    /// The mirror turns triangles' winding around on screen: a drawer deciding which face away
    /// tests them against the eye in world space.
    /// </summary>
    public Matrix4x4 Projection(float aspect)
    {
        float near = NearLimit, far = FarLimit;
        float f = 1f / MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
        return new Matrix4x4(
            -f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>World to clip space for a viewport of the given size.</summary>
    public Matrix4x4 ViewProjection(int width, int height) => View * Projection(width / (float)height);

    public Vector3 WorldToScreen(Vector3 world) => WorldToScreen(world, Screen.Width, Screen.Height);

    public Vector3 WorldToScreen(Vector3 world, int width, int height) => ToScreen(ViewProjection(width, height), world, width, height);

    /// <summary>A world point on a viewport through a view-projection matrix (for many points under one camera).</summary>
    public static Vector3 ToScreen(in Matrix4x4 viewProjection, Vector3 world, int width, int height)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        // The clip w is the distance in front; at the eye's own depth keep a finite answer.
        float z = clip.W;
        float dz = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
        return new Vector3(width * 0.5f * (1f + clip.X / dz), height * 0.5f * (1f + clip.Y / dz), z);
    }

    public Vector3 ScreenToWorld(Vector3 screen) => ScreenToWorld(screen, Screen.Width, Screen.Height);

    public Vector3 ScreenToWorld(Vector3 screen, int width, int height)
    {
        var projection = Projection(width / (float)height);
        float nx = screen.X / (width * 0.5f) - 1f;
        float ny = screen.Y / (height * 0.5f) - 1f;
        // Undo the projection at the given distance (clip w = distance = -view z), then the view.
        var inView = new Vector3(nx * screen.Z / projection.M11, ny * screen.Z / projection.M22, -screen.Z);
        Matrix4x4.Invert(View, out var toWorld);
        return Vector3.Transform(inView, toWorld);
    }

    /// <summary>The ray from the camera through a screen point.</summary>
    public (Vector3 origin, Vector3 direction) ScreenPointToRay(Vector2 screen)
    {
        var far = ScreenToWorld(new Vector3(screen, 1f));
        return (node.Position, Vector3.Normalize(far - node.Position));
    }
}

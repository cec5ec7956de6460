namespace Selvor.Engine;

/// <summary>
/// A perspective camera looking along its node's forward axis. Screen points are in viewport pixels
/// with the origin at the bottom left; their z is the distance in front of the camera.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    public Color Background { get; set; } = new(0.55f, 0.78f, 0.95f);

    /// <summary>The camera on the active node tagged "MainCamera", if any.</summary>
    public static Camera? Main => World.Current.FindWithTag("MainCamera")?.GetComponent<Camera>();

    public Vector3 WorldToScreen(Vector3 world) => WorldToScreen(world, Screen.Width, Screen.Height);

    public Vector3 WorldToScreen(Vector3 world, int width, int height)
    {
        var local = Vector3.Transform(world - node.Position, Quaternion.Inverse(node.Rotation));
        float tan = MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
        float aspect = width / (float)height;
        float z = local.Z;
        float dz = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
        float nx = local.X / (dz * tan * aspect);
        float ny = local.Y / (dz * tan);
        return new Vector3(width * 0.5f * (1f + nx), height * 0.5f * (1f + ny), z);
    }

    public Vector3 ScreenToWorld(Vector3 screen) => ScreenToWorld(screen, Screen.Width, Screen.Height);

    public Vector3 ScreenToWorld(Vector3 screen, int width, int height)
    {
        float tan = MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
        float aspect = width / (float)height;
        float nx = screen.X / (width * 0.5f) - 1f;
        float ny = screen.Y / (height * 0.5f) - 1f;
        var local = new Vector3(nx * screen.Z * tan * aspect, ny * screen.Z * tan, screen.Z);
        return node.Position + Vector3.Transform(local, node.Rotation);
    }

    /// <summary>The ray from the camera through a screen point.</summary>
    public (Vector3 origin, Vector3 direction) ScreenPointToRay(Vector2 screen)
    {
        var far = ScreenToWorld(new Vector3(screen, 1f));
        return (node.Position, Vector3.Normalize(far - node.Position));
    }
}

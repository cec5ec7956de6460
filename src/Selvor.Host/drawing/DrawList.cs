namespace Selvor.Host;

/// <summary>
/// One frame's 3D scene as the head draws it: the opaque items, then the see-through ones, then the
/// world labels, each list already in drawing order. Filled anew each frame into the same lists.
/// </summary>
public sealed class DrawList
{
    /// <summary>Program by program, near first; the land and sea last, smallest first.</summary>
    public List<DrawItem> Opaque { get; } = new();
    /// <summary>Far to near, blob shadows under all the rest.</summary>
    public List<DrawItem> Transparent { get; } = new();
    /// <summary>Far to near, so near labels sit on top.</summary>
    public List<PlacedLabel> Labels { get; } = new();

    /// <summary>False when there was no camera: nothing to draw.</summary>
    public bool HasView { get; internal set; }
    public Vector3 Eye { get; internal set; }
    public Vector3 ViewForward { get; internal set; }
    /// <summary>The camera's view-projection for this viewport (row-vector layout).</summary>
    public Matrix4x4 ViewProjection { get; internal set; }
    public float Near { get; internal set; }
    public float Far { get; internal set; }
    /// <summary>The scene's sun: the first enabled light met, if any.</summary>
    public Light? Light { get; internal set; }

    internal void Clear()
    {
        Opaque.Clear();
        Transparent.Clear();
        Labels.Clear();
        HasView = false;
        Light = null;
    }
}

namespace Selvor.Engine;

/// <summary>
/// Root of the screen layer: a canvas with a reference resolution of 1080 × 1920 (portrait),
/// scaled uniformly to the viewport by its height.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    /// <summary>Drawing order among canvases (higher on top).</summary>
    public int SortOrder { get; set; }

    /// <summary>Viewport pixels per canvas unit.</summary>
    public static float Scale => Screen.Height / ReferenceHeight;

    /// <summary>The canvas's own rectangle in canvas units, origin bottom left.</summary>
    public static RectF Rect => new(0f, 0f, Screen.Width / Scale, ReferenceHeight);
}

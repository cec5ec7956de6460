namespace Selvor.Engine;

/// <summary>A flat coloured quad facing along the node's forward axis (backings, icons, arrows).</summary>
public sealed class SpriteRenderer : Component
{
    public Color Color { get; set; } = Color.White;
    public Vector2 Size { get; set; } = Vector2.One;
    /// <summary>A sprite name the host knows how to draw ("round", "arrow", "square"…).</summary>
    public string Sprite { get; set; } = "square";
}

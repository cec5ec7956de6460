namespace Selvor.Engine;

/// <summary>A flat coloured quad facing along the node's forward axis (backings, icons, arrows).</summary>
public sealed class SpriteRenderer : Component
{
    public Color Color { get; set; } = Color.White;
    public Vector2 Size { get; set; } = Vector2.One;
    public SpriteShape Shape { get; set; } = SpriteShape.Square;
}

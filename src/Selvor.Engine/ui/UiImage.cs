namespace Selvor.Engine;

public enum FillDirection { Horizontal = 0, Vertical = 1, Radial = 2 }

/// <summary>A coloured (optionally rounded) image filling its rectangle up to <see cref="FillAmount"/>.</summary>
public sealed class UiImage : Component
{
    public Color Color { get; set; } = Color.White;
    public float FillAmount { get; set; } = 1f;
    public FillDirection FillDirection { get; set; } = FillDirection.Horizontal;
    /// <summary>Corner roundness 0..1 of the shorter side.</summary>
    public float Roundness { get; set; }
    /// <summary>The plain shape drawn: the (rounded) rectangle, a disc or an arrow.</summary>
    public SpriteShape Shape { get; set; } = SpriteShape.Square;
    /// <summary>A picture drawn in place of the rectangle, tinted by <see cref="Color"/>.</summary>
    public ScreenIcon? Icon { get; set; }
}

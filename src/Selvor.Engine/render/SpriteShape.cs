namespace Selvor.Engine;

/// <summary>The flat shapes the host draws for a sprite or a screen-layer image.</summary>
public enum SpriteShape { Square = 0, Round = 1, Arrow = 2 }

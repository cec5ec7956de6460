namespace Selvor.Host;

/// <summary>
/// How a draw item's light is worked out: at its corners, per face, per pixel, or by its surface's
/// own program (wood grain, water ripples, the latter also per face for flat water).
/// </summary>
public enum Lighting { PerVertex, PerFace, PerPixel, Wood, Water, WaterPerFace, Count }

namespace Selvor.Host;

/// <summary>A world text as it is drawn flat on the screen: its box in window pixels, letter size, depth and faded colour.</summary>
public struct PlacedLabel
{
    public string Text;
    public float Left, Top, Width, Height;
    /// <summary>Letter height in pixels.</summary>
    public float Px;
    /// <summary>
    /// Normalised scene depth (-1 near to 1 far) of its anchor, pulled a little toward the eye so
    /// the face it is written on does not hide it.
    /// </summary>
    public float Depth;
    public Color Color;
    /// <summary>What the label names together with others (<see cref="TextLabel.Group"/>): they move as one.</summary>
    internal Node? Group;
}

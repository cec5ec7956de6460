namespace Selvor.Engine;

public enum TextAlign { Left = 0, Center = 1, Right = 2 }

/// <summary>A 3D text label drawn at the node, facing along its forward axis.</summary>
public sealed class TextLabel : Component
{
    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    /// <summary>Letter height in world units.</summary>
    public float Size { get; set; } = 1f;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Bold { get; set; } = true;
    /// <summary>Drawn as a billboard facing the camera instead of along the node.</summary>
    public bool Billboard { get; set; }
    /// <summary>
    /// A label along the way, met and then left behind as the camera moves on: held inside the top
    /// and sides of the view while just outside them, and faded out as it sinks to the bottom edge
    /// instead of sweeping through the foreground.
    /// </summary>
    public bool AlongTheWay { get; set; }
    /// <summary>
    /// Drawn as it is, never faded, held or left out to keep the view tidy: a label on its way to a
    /// spot on the screen must arrive there.
    /// </summary>
    public bool KeepWhole { get; set; }
    /// <summary>
    /// Labels naming one thing (a wall's countdown and its cost) share a group node: on the screen
    /// they move as one block, keeping their places to each other, when clearing other labels.
    /// </summary>
    public Node? Group { get; set; }
    /// <summary>
    /// World units by which the label counts as nearer the eye than its anchor when tested against
    /// the scene's depth, so what stands that close in front of it does not hide it.
    /// </summary>
    public float InFrontBy { get; set; }
}

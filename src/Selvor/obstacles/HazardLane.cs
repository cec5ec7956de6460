/// <summary>What a hazard on the track is, for anyone reading the track ahead (the bot does).</summary>
public enum HazardKind { Obstacle = 0, Mud = 1 }

/// <summary>
/// Marks a hazard's place on the track: the node's position is the middle of the strip it makes
/// dangerous and <see cref="HalfWidth"/> how far that strip reaches to either side across the track
/// (for circling arms, their full reach). Set by the prefab that knows the hazard's shape.
/// </summary>
public sealed class HazardLane : Component
{
    public HazardKind Kind { get; set; }
    public float HalfWidth { get; set; } = 1f;
    /// <summary>How far the strip reaches along the track, before and after the node.</summary>
    public float HalfLength { get; set; } = 1f;
}

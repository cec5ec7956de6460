namespace Selvor.Placements;

/// <summary>What a placement builder gets: where on the track the placement is and the node to build under.</summary>
public sealed class PlacementContext
{
    public required Placement Placement { get; init; }
    /// <summary>The level template's node for the stage (build the placed objects under it).</summary>
    public required Node StageNode { get; init; }
    /// <summary>World pose on the track at a distance along the stage and a lateral value 0..1; the rotation faces the running direction.</summary>
    public required Func<float, float, (Vector3 position, Quaternion rotation)> PoseAt { get; init; }
    /// <summary>Full track width at this stage, in world units.</summary>
    public required float TrackWidth { get; init; }
    /// <summary>Length of the stage's centre line, in world units.</summary>
    public required float StageLength { get; init; }
}

namespace Selvor.Placements;

/// <summary>
/// Puts what a placement kind built onto its stage's track, for <see cref="PlacementKind.Build"/>:
/// under the stage node, facing the running direction.
/// </summary>
public static class TrackPlacing
{
    /// <summary>
    /// At the track pose <paramref name="ahead"/> units past the placement's own distance, across the
    /// track at <paramref name="x"/> (the placement's own lateral value when not given).
    /// </summary>
    public static void Put(PlacementContext ctx, Node thing, float ahead = 0f, float? x = null)
    {
        var (pos, rot) = ctx.PoseAt(ctx.Placement.At + ahead, x ?? ctx.Placement.X);
        Put(ctx, thing, pos, rot);
    }

    /// <summary>At a world pose the kind worked out itself (beside the track, turned about …).</summary>
    public static void Put(PlacementContext ctx, Node thing, Vector3 position, Quaternion rotation)
    {
        thing.SetParent(ctx.StageNode, keepWorldPose: false);
        thing.Position = position;
        thing.Rotation = rotation;
    }

    /// <summary>A kind that takes no values of its own: one prefab where the placement says.</summary>
    public static PlacementKind Plain(string name, Func<Node> build, string description) => new()
    {
        Name = name,
        Description = description,
        Build = ctx => Put(ctx, build()),
        Fields = Array.Empty<PlacementField>(),
    };
}

/// <summary>The tree's floor height, the pose height below which the runner is down, and its spot there.</summary>
public sealed class RunnerPivotRefs
{
    public required float FloorHeight, GroundBelow;
    public required Vector3 GroundSpot;
}

/// <summary>
/// The runner's anchor on the big tree, carried down by the pose. The pose sits at the blade, inside the
/// floor being cut; the runner stands on top of that floor instead, over the opening cut, so the halves
/// never hide it and a cut that stops leaves it hanging on top. Once the blade is low in the bottom floor
/// (below the height at which the finale counts the runner as down), the anchor is on the ground in front
/// of the stump, so a runner that rode the cut to the end celebrates in the open.
/// </summary>
public sealed class RunnerPivot : Behaviour
{
    private float floorHeight = 4f;
    private float groundBelow = 2.3f;
    private Vector3 groundSpot;

    /// <summary>Takes the tree's measures (the big tree builder's designer values).</summary>
    internal void Bind(RunnerPivotRefs r)
    {
        floorHeight = r.FloorHeight;
        groundBelow = r.GroundBelow;
        groundSpot = r.GroundSpot;
    }

    /// <summary>Follows the pose; the tree calls it each time it sets the pose.</summary>
    internal void Place()
    {
        var pose = Node.Parent;
        if (pose == null) return;
        float y = pose.LocalPosition.Y;
        if (y < groundBelow)
        {
            Node.LocalPosition = new Vector3(groundSpot.X, groundSpot.Y - y, groundSpot.Z);
            return;
        }
        // The top of the floor the blade is in; a pose right on a floor's top stays there.
        float top = floorHeight * MathF.Ceiling(y / floorHeight - 1e-3f);
        Node.LocalPosition = new Vector3(0f, top - y, 0f);
    }
}

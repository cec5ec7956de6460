/*
 * Checks a node's cached world pose, its parenting, aiming and lookups, together with the angle
 * helpers that poses are built from. The pose tests build small chains of nodes and interleave
 * moves with reads, because a stale cache shows up only when a read comes before a move or is
 * skipped between two of them. Expected vectors are worked out by hand in a left-handed world
 * where +z is forward and angles are in degrees. Near, SameRotation and AngleGap absorb rounding
 * and the wrap at 360.
 */
namespace Selvor.Tests.Engine;

public class NodePoseTests
{
    private const float Eps = 1e-4f;

    private static void Near(Vector3 expected, Vector3 actual, float eps = Eps) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    private static void SameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathX.Angle(expected, actual) < 0.05f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_pose_composes_parent_translation_rotation_and_scale()
    {
        var parent = new Node("P") { LocalPosition = new(1, 2, 3), LocalRotation = MathX.Yaw(90), LocalScale = new(2, 2, 2) };
        var child = new Node("C") { LocalPosition = new(0, 0, 1), LocalRotation = MathX.Yaw(90) };
        child.SetParent(parent, keepWorldPose: false);

        // Yaw 90 turns forward (+z) to the right (+x); the parent's scale doubles the offset.
        Near(new(3, 2, 3), child.Position);
        SameRotation(MathX.Yaw(180), child.Rotation);
        Near(new(0, 0, -1), child.Forward);
        Near(new(2, 2, 2), child.LossyScale);
        Near(child.Position, parent.TransformPoint(child.LocalPosition));
        Near(child.LocalPosition, parent.InverseTransformPoint(child.Position));

        // Moving the parent moves the (cached) child pose too.
        parent.LocalPosition = Vector3.Zero;
        Near(new(2, 0, 0), child.Position);

        // Setting a world pose on the child writes the matching local pose.
        child.Position = new(0, 4, 0);
        Near(new(0, 2, 0), child.LocalPosition);
        child.Rotation = Quaternion.Identity;
        SameRotation(MathX.Yaw(-90), child.LocalRotation);
    }

    [Fact]
    public void Cached_poses_follow_every_move_above_them_whichever_were_read_before()
    {
        var root = new Node("Root");
        var stack = new Node("Stack") { LocalPosition = new(0, 1, 0) };
        stack.SetParent(root, false);
        var anchors = new Node[4];
        for (int i = 0; i < anchors.Length; i++)
        {
            anchors[i] = new Node("Anchor" + i) { LocalPosition = new(i, 0, 0) };
            anchors[i].SetParent(stack, false);
        }
        var log = new Node("Log") { LocalPosition = new(0, 0, 1) };
        log.SetParent(anchors[1], false);

        // Only some are read between moves; the rest must still see every move.
        Near(new(1, 1, 1), log.Position);
        root.LocalPosition = new(10, 0, 0);
        Near(new(12, 1, 0), anchors[2].Position);
        root.LocalPosition = new(20, 0, 0);
        // Two root moves have passed since the log was last read: 20 from the root and 1 from the
        // anchor give x = 21, so the skipped move to 10 must leave no trace.
        Near(new(21, 1, 1), log.Position);
        Near(new(23, 1, 0), anchors[3].Position);

        // Moved to another anchor and back: the old parent's moves no longer reach it, the new one's do.
        log.SetParent(anchors[2], keepWorldPose: false);
        Near(new(22, 1, 1), log.Position);
        anchors[1].LocalPosition = new(1, 5, 0);
        Near(new(22, 1, 1), log.Position);
        log.SetParent(anchors[1], keepWorldPose: false);
        Near(new(21, 6, 1), log.Position);
        stack.LocalRotation = MathX.Yaw(90);
        // In stack space the log is at (1, 5, 1); yaw 90 takes x to -z and z to +x, giving (1, 5,
        // -1), and the stack's world position (20, 1, 0) is added.
        Near(new(21, 6, -1), log.Position);
    }

    [Fact]
    public void A_node_leaving_a_parent_not_read_since_it_moved_keeps_its_world_pose()
    {
        var root = new Node("Root");
        var stack = new Node("Stack") { LocalPosition = new(0, 1, 0), LocalScale = new(2, 2, 2) };
        stack.SetParent(root, false);
        var anchor = new Node("Anchor") { LocalPosition = new(1, 0, 0), LocalRotation = MathX.Yaw(90) };
        anchor.SetParent(stack, false);
        var log = new Node("Log") { LocalPosition = new(0, 0, 1) };
        log.SetParent(anchor, false);
        // The log is (1, 0, 0) from the anchor after its yaw, so (2, 0, 0) in stack space, doubled
        // to (4, 0, 0) and raised by 1. This read also fills the caches that the next moves must
        // invalidate.
        Near(new(4, 1, 0), log.Position);

        // The whole stack moves and turns; the log is thrown off before anyone reads the anchor.
        root.LocalPosition = new(10, 0, 0);
        root.LocalRotation = MathX.Yaw(90);
        // Detaching has to work out the anchor's pose afresh before it drops the link; taking the
        // cached one would leave the log at (4, 1, 0).
        log.SetParent(null, keepWorldPose: true);
        Near(new(10, 1, -4), log.Position);
        SameRotation(MathX.Yaw(180), log.Rotation);
        Near(new(2, 2, 2), log.LossyScale);

        // The anchor it left still follows the stack.
        root.LocalPosition = new(20, 0, 0);
        // The anchor stands at (2, 1, 0) in root space, which the root's yaw turns to (0, 1, -2).
        // Moving and reading twice shows that the anchor is still told of moves after the log has
        // gone.
        Near(new(20, 1, -2), anchor.Position);
        root.LocalPosition = new(30, 0, 0);
        Near(new(30, 1, -2), anchor.Position);
    }

    [Fact]
    public void Set_parent_keeps_or_resets_the_world_pose()
    {
        var parent = new Node("P") { LocalPosition = new(10, 0, 0), LocalRotation = MathX.Yaw(90), LocalScale = new(2, 1, 1) };
        var kept = new Node("K") { LocalPosition = new(1, 1, 1), LocalRotation = MathX.Euler(0, 30, 0) };
        var worldPos = kept.Position;
        var worldRot = kept.Rotation;
        kept.SetParent(parent, keepWorldPose: true);
        Near(worldPos, kept.Position);
        SameRotation(worldRot, kept.Rotation);
        Near(Vector3.One, kept.LossyScale);

        var local = new Node("L") { LocalPosition = new(1, 1, 1) };
        local.SetParent(parent, keepWorldPose: false);
        Near(new(1, 1, 1), local.LocalPosition);
        // (1, 1, 1) is stretched to (2, 1, 1), turned to (1, 1, -2), then moved by 10 along x.
        Near(new(11, 1, -2), local.Position);

        kept.SetParent(null, keepWorldPose: true);
        Near(worldPos, kept.Position);
        Assert.Null(kept.Parent);
        Assert.DoesNotContain(kept, parent.Children);

        // local is a child of parent by now, so this call would close a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(local));
    }

    [Theory]
    [InlineData(0, 0, 5, 0f)]
    [InlineData(5, 0, 0, 90f)]
    [InlineData(0, 0, -5, 180f)]
    [InlineData(-5, 0, 0, 270f)]
    [InlineData(3, 4, 3, 45f)]
    public void Look_at_points_forward_at_the_target_and_gives_the_heading(float x, float y, float z, float heading)
    {
        var n = new Node("N") { LocalPosition = new(0, 0, 0) };
        var target = new Vector3(x, y, z);
        n.LookAt(target);
        Near(Vector3.Normalize(target), n.Forward);
        Assert.True(n.Up.Y > 0f, "up stays on the upper side");
        Assert.Equal(0f, n.Right.Y, 4);
        // Heading ignores pitch: (3, 4, 3) climbs, yet counts as 45 because x equals z. AngleGap
        // lets a heading of 359.995 pass for 0.
        Assert.InRange(AngleGap(MathX.Heading(n.Rotation), heading), 0f, 0.01f);
    }

    [Fact]
    public void Look_at_honours_the_up_vector_and_ignores_its_own_position()
    {
        var n = new Node("N") { LocalPosition = new(1, 1, 1) };
        n.LookAt(new Vector3(1, 1, 5), Vector3.UnitX);
        Near(Vector3.UnitZ, n.Forward);
        Near(Vector3.UnitX, n.Up);
        var before = n.Rotation;
        // A target at the node's own position gives no direction to face, so the rotation must
        // stay exactly as it was.
        n.LookAt(n.Position);
        Assert.Equal(before, n.Rotation);
    }

    [Fact]
    public void Translate_moves_along_own_or_world_axes()
    {
        var parent = new Node("P") { LocalScale = new(3, 3, 3) };
        var n = new Node("N") { LocalRotation = MathX.Yaw(90) };
        n.SetParent(parent, false);
        n.Translate(new Vector3(0, 0, 2));           // own forward = world +x; scale does not stretch it
        // The parent sits at the origin with scale 3, so covering 2 world units takes a local
        // change of only 2/3.
        Near(new(2, 0, 0), n.Position);
        n.Translate(new Vector3(0, 0, 2), Space.World);
        Near(new(2, 0, 2), n.Position);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 45, 0)]
    [InlineData(0, 0, 60)]
    [InlineData(10, 200, 30)]
    [InlineData(350, 90, 15)]
    [InlineData(80, 300, 270)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = MathX.Euler(x, y, z);
        var e = MathX.ToEuler(q);
        SameRotation(q, MathX.Euler(e));
        foreach (var c in new[] { e.X, e.Y, e.Z }) Assert.InRange(c, 0f, 360f);
        // Away from the poles the same angles come back.
        Assert.InRange(AngleGap(x, e.X), 0f, 0.01f);
        Assert.InRange(AngleGap(y, e.Y), 0f, 0.01f);
        Assert.InRange(AngleGap(z, e.Z), 0f, 0.01f);
    }

    [Theory]
    [InlineData(90, 30, 0)]
    [InlineData(90, 30, 40)]
    [InlineData(270, 10, 20)]
    [InlineData(-90, 200, 0)]
    public void Euler_angles_at_the_poles_still_give_the_same_rotation(float x, float y, float z)
    {
        var q = MathX.Euler(x, y, z);
        // With pitch at ±90, yaw and roll turn about the same world axis, so many angle pairs
        // describe one rotation; only the rotation is compared, not the angles.
        SameRotation(q, MathX.Euler(MathX.ToEuler(q)));
    }

    /// <summary>
    /// Smallest difference between two angles in degrees, across the wrap: for 359.99 and 0, 539.99
    /// wraps to 179.99, and taking off 180 leaves 0.01. Without the shift by 180 that pair would
    /// count as 359.99 apart.
    /// </summary>
    private static float AngleGap(float a, float b) => MathF.Abs(MathX.Wrap360(a - b + 180f) - 180f);

    [Fact]
    public void Euler_applies_roll_then_pitch_then_yaw_in_a_left_handed_world()
    {
        // Yaw turns forward to the right, positive pitch tips it down, positive roll lifts the right axis.
        Near(new(1, 0, 0), Vector3.Transform(Vector3.UnitZ, MathX.Euler(0, 90, 0)));
        Near(new(0, -1, 0), Vector3.Transform(Vector3.UnitZ, MathX.Euler(90, 0, 0)));
        Near(new(0, 1, 0), Vector3.Transform(Vector3.UnitX, MathX.Euler(0, 0, 90)));
        var combined = MathX.Euler(20, 40, 60);
        // The rightmost factor of a quaternion product acts first, so this reads roll, pitch, yaw.
        var byParts = MathX.Yaw(40) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 20 * MathX.Deg2Rad) *
                      Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 60 * MathX.Deg2Rad);
        SameRotation(byParts, combined);
        // Roll about z leaves forward where it is and a pitch of 20 only tips it, so yaw alone
        // sets the heading.
        Assert.Equal(40f, MathX.Heading(combined), 2);
    }

    [Fact]
    public void Find_and_component_lookups_walk_the_hierarchy()
    {
        var root = new Node("Root");
        var a = new Node("A");
        var b = new Node("B");
        var deep = new Node("Deep");
        a.SetParent(root, false);
        b.SetParent(a, false);
        deep.SetParent(b, false);
        var cam = b.AddComponent<Camera>();
        var rootLight = root.AddComponent<Light>();

        Assert.Same(b, root.Find("A/B"));
        // Find follows a path from the root's direct children, and B is one level further down;
        // FindDeep searches the deeper levels.
        Assert.Null(root.Find("B"));
        Assert.Same(deep, root.FindDeep("Deep"));
        Assert.Same(cam, root.GetComponentInChildren<Camera>());
        Assert.Same(rootLight, deep.GetComponentInParent<Light>());
        // The upward search passes nodes without a match: deep has no component of its own, the
        // camera is one level up and the light three.
        Assert.Same(cam, deep.GetComponentInParent<Camera>());

        b.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Camera>());
        Assert.Same(cam, root.GetComponentInChildren<Camera>(includeInactive: true));
        Assert.False(deep.ActiveInHierarchy);
        Assert.True(deep.ActiveSelf);

        Assert.Throws<ArgumentOutOfRangeException>(() => a.Layer = 32);
    }
}

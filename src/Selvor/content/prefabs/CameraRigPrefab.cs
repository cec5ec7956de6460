namespace Selvor.Content;

/// <summary>
/// The camera rig: the rig node with <see cref="CameraFollow"/> and the main camera under it, and its
/// three target pairs hung on the runner's camera guides. The normal pair frames the runner from
/// behind and above; on stages at ±90 degrees the pairs sit only slightly to the side, so the player
/// sees a little more of the edge the track turned from while the track stays in the middle.
/// </summary>
public static class CameraRigPrefab
{
    internal static readonly Vector3 BehindOffset = new(0f, 6.2f, -6.8f);
    // Only a little to the side: the track must stay in the middle of the picture, as on straights.
    internal static readonly Vector3 RightStageOffset = new(-1.4f, 6.4f, -6.6f);
    internal static readonly Vector3 LeftStageOffset = new(1.4f, 6.4f, -6.6f);
    internal static readonly Vector3 LookOffset = new(0f, 0f, 0.5f);

    /// <summary>How far along the track ahead of the runner the look targets' guide sits while it runs.</summary>
    internal const float LookAhead = 5f;

    /// <summary>The rig and its look-ahead guide under <paramref name="parent"/>, framing the runner from the start.</summary>
    public static CameraFollow Build(Player player, Node parent)
    {
        // Made before the rig, so it is placed before the rig reads the look targets in a frame.
        var lookat = new Node("CameraLookAhead");
        lookat.SetParent(parent, keepWorldPose: true);
        var ahead = lookat.AddComponent<CameraLookAhead>();
        ahead.Bind(new CameraLookAheadRefs { Player = player, Distance = LookAhead });
        ahead.Place();

        var rig = new Node("CameraRig");
        var follow = rig.AddComponent<CameraFollow>();
        var cameraNode = new Node("Main Camera");
        cameraNode.SetParent(rig, keepWorldPose: false);
        cameraNode.Tag = NodeTags.MainCamera;
        var camera = cameraNode.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.Background = Palette.Sky;

        var mover = player.cameraMover;
        var moveTarget = Target(mover, "CameraTarget", BehindOffset);
        var moveTargetR = Target(mover, "CameraTargetR", RightStageOffset);
        var moveTargetL = Target(mover, "CameraTargetL", LeftStageOffset);
        var lookTarget = Target(lookat, "LookTarget", LookOffset);
        var lookR = Target(lookat, "LookTargetR", new Vector3(0.25f, 0f, 0.8f));
        var lookL = Target(lookat, "LookTargetL", new Vector3(-0.25f, 0f, 0.8f));
        follow.Bind(new CameraFollowRefs
        {
            MoveTarget = moveTarget,
            MoveTargetR = moveTargetR,
            MoveTargetL = moveTargetL,
            LookatTarget = lookTarget,
            LookatR = lookR,
            LookatL = lookL,
            CameraTrans = cameraNode,
        });

        // Start framed already, so the level shows the runner before the first tap.
        rig.Position = moveTarget.Position;
        rig.LookAt(lookTarget.Position);
        rig.SetParent(parent, keepWorldPose: true);
        return follow;
    }

    private static Node Target(Node guide, string name, Vector3 offset) => NodeKit.Child(guide, name, offset);
}

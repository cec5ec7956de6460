namespace Selvor.Content;

/// <summary>
/// The camera rig: the rig node with <see cref="CameraFollow"/> and the main camera under it, and its
/// three target pairs hung on the runner's camera guides. The normal pair frames the runner from
/// behind and above; on stages at ±90 degrees the pairs swing out to the side so the player sees the
/// track run across the screen and the edge it is heading for.
/// </summary>
public static class CameraRigPrefab
{
    internal static readonly Vector3 BehindOffset = new(0f, 6.2f, -6.8f);
    internal static readonly Vector3 RightStageOffset = new(-5.2f, 7.2f, -4.6f);
    internal static readonly Vector3 LeftStageOffset = new(5.2f, 7.2f, -4.6f);
    internal static readonly Vector3 LookOffset = new(0f, 0f, 0.5f);

    public static CameraFollow Build(Player player)
    {
        var rig = new Node("CameraRig");
        var follow = rig.AddComponent<CameraFollow>();
        var cameraNode = new Node("Main Camera");
        cameraNode.SetParent(rig, keepWorldPose: false);
        cameraNode.Tag = "MainCamera";
        var camera = cameraNode.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.Background = Palette.Sky;

        var mover = player.cameraMover;
        var lookat = player.cameraLookat;
        follow.moveTarget = Target(mover, "CameraTarget", BehindOffset);
        follow.moveTargetR = Target(mover, "CameraTargetR", RightStageOffset);
        follow.moveTargetL = Target(mover, "CameraTargetL", LeftStageOffset);
        follow.lookatTarget = Target(lookat, "LookTarget", LookOffset);
        follow.lookatR = Target(lookat, "LookTargetR", new Vector3(0.8f, 0f, 1.5f));
        follow.lookatL = Target(lookat, "LookTargetL", new Vector3(-0.8f, 0f, 1.5f));
        follow.cameraTrans = cameraNode;

        // Start framed already, so the level shows the runner before the first tap.
        rig.Position = follow.moveTarget.Position;
        rig.LookAt(follow.lookatTarget.Position);
        return follow;
    }

    private static Node Target(Node guide, string name, Vector3 offset) => NodeKit.Child(guide, name, offset);
}

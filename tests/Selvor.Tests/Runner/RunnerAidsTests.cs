/*
 * Tests the small components around the runner, each in a fresh TestWorld or a RunnerRig. A test
 * binds a component's references by hand, steps a frame so that its start and per-frame code runs,
 * and compares the result with a value worked out in the test. What matters in several of them is
 * timing: what is set before a node enters the scene, and which component runs first within a
 * frame.
 */
namespace Selvor.Tests.Runner;

/// <summary>The runner's small helpers: animation kinds, body scaling, camera-facing nodes, screen markers, test mode.</summary>
public class RunnerAidsTests
{
    /// <summary>
    /// Has no transitions, so only Play changes the state. Two states carry a pair of tags, to show
    /// which one wins.
    /// </summary>
    private const string TagController = """
        {
          "name": "tags",
          "parameters": [],
          "defaultState": "Plain",
          "states": [
            { "name": "Plain", "length": 1, "loop": true },
            { "name": "LedgeAndAir", "tags": ["Ledge", "Aerial"], "length": 1, "loop": true },
            { "name": "LandAndRun", "tags": ["Running", "Landing"], "length": 1, "loop": true },
            { "name": "Dying", "tags": ["Die"], "length": 1, "loop": true },
            { "name": "Other", "tags": ["Climbing"], "length": 1, "loop": true }
          ],
          "transitions": []
        }
        """;

    /// <summary>
    /// The winner follows the order in which AnimationStates checks the kinds, not the order in the
    /// tag list: Aerial beats Ledge and Landing beats Running although both are listed second. An
    /// unknown tag such as Climbing counts as Ground, like no tag.
    /// </summary>
    [Theory]
    [InlineData("Plain", AnimState.Ground)]
    [InlineData("Other", AnimState.Ground)]
    [InlineData("LedgeAndAir", AnimState.Aerial)]
    [InlineData("LandAndRun", AnimState.Landing)]
    [InlineData("Dying", AnimState.Die)]
    public void The_first_matching_tag_names_the_animation_kind(string state, AnimState kind)
    {
        using var w = new TestWorld();
        var animator = w.Add<Animator>("Figure");
        animator.Controller = AnimatorController.FromJson(TagController, "tags.json");
        var states = animator.Node.AddComponent<AnimationStates>();
        states.Bind(new AnimationStatesRefs { Animator = animator });
        w.Step(1);
        // No frame is stepped after Play, so GetState has to read the animator's present state and
        // not one remembered from the last step.
        animator.Play(state);
        Assert.Equal(kind, states.GetState());
    }

    /// <summary>
    /// Both curves are straight lines from 0 to 2, so a fill of 1.5 gives 1 + 1.5 × 1/2 = 1.75 for
    /// width and depth and 1 + 1.5 × 2/2 = 2.5 for height.
    /// </summary>
    [Fact]
    public void The_body_grows_with_the_absolute_fill_except_in_the_finale()
    {
        using var rig = RunnerRig.Create();
        var p = rig.Player;
        var scaler = p.avatarScaler!;
        scaler.Bind(new AvatarScalerRefs
        {
            Player = p,
            Avatar = scaler.avatar!,
            SizeCurve = Curve.Linear(0f, 1f, 2f, 2f),
            SizeCurveY = Curve.Linear(0f, 1f, 2f, 3f),
        });
        // The absolute amount, not the fraction of the gauge: 1.5 of a larger maximum.
        rig.Gm.fillUiSystem.amount = 1.5f;
        rig.W.Step(1);
        Assert.Equal(new Vector3(1.75f, 2.5f, 1.75f), scaler.avatar!.LocalScale);

        // An empty gauge would shrink the body to 1 on each axis; in EndBridge the last scale has
        // to stay.
        p.SetState(PlayState.EndBridge);
        rig.Gm.fillUiSystem.amount = 0f;
        rig.W.Step(1);
        Assert.Equal(new Vector3(1.75f, 2.5f, 1.75f), scaler.avatar.LocalScale);
    }

    [Fact]
    public void A_look_at_node_turns_its_forward_axis_to_the_camera()
    {
        using var w = new TestWorld();
        var cam = Objects.NewNode("Cam");
        cam.Position = new Vector3(10f, 0f, 0f);
        var look = w.Add<LookAt>("Label");
        look.Bind(new LookAtRefs { Cam = cam });
        w.Step(1);
        Assert.True(Vector3.Distance(Vector3.UnitX, look.Node.Forward) < 1e-4f, "forward " + look.Node.Forward);
        // Moving the camera after the first frame shows that the node is turned again each frame
        // and not just once.
        cam.Position = new Vector3(0f, 0f, -10f);
        w.Step(1);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, look.Node.Forward) < 1e-4f, "forward " + look.Node.Forward);
    }

    /// <summary>Moves a node in its per-frame step, after the marker's own per-frame step would have run.</summary>
    private sealed class LateMover : Behaviour
    {
        /// <summary>
        /// Must be set before the first step, because Update uses it without a null check.
        /// </summary>
        public Node Target = null!;
        protected override void Update() => Target.Position += new Vector3(0.5f, 0f, 0f);
    }

    /// <summary>
    /// The mover is added after the marker and shifts the point in Update. A marker placed in its
    /// own Update would still show x = 0, so it has to be placed later in the frame.
    /// </summary>
    [Fact]
    public void A_screen_marker_follows_where_its_point_ended_up_this_frame()
    {
        using var w = new TestWorld();
        var camNode = Objects.NewNode("Camera");
        camNode.Position = new Vector3(0f, 1f, -10f);
        var cam = camNode.AddComponent<Camera>();
        var point = Objects.NewNode("Point");
        var marker = Objects.NewNode("Marker");
        var ui = w.Add<UiPosition>("UiPosition");
        ui.Bind(new UiPositionRefs { Target3d = point, TargetUi = marker, Cam = cam });
        var mover = w.Add<LateMover>("Mover");
        mover.Target = point;

        w.Step(1);
        Assert.Equal(new Vector3(0.5f, 0f, 0f), point.Position);
        var expected = cam.WorldToScreen(point.Position);
        Assert.Equal(expected, marker.Position);
        // The camera stands at z = −10 and the point at z = 0, so the distance is about 10.
        Assert.True(expected.Z > 9f, "z is the distance in front of the camera");
    }

    [Fact]
    public void Test_mode_writes_the_test_level_into_the_store_at_start()
    {
        using var w = new TestWorld();
        // The node is built by hand so that testMode is set before the runner enters the scene.
        var node = new Node("Runner");
        var runner = node.AddComponent<Player>();
        runner.testMode = true;
        Objects.Spawn(node);
        // Spawning alone writes nothing; the level changes from 0 to 20 in the first frame's start
        // step.
        Assert.Equal(0, SaveSystem.GetLevel);
        w.Step(1);
        Assert.Equal(20, SaveSystem.GetLevel);
    }
}

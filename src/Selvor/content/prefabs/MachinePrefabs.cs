using System.Globalization;
using static Selvor.Content.NodeKit;

namespace Selvor.Content;

/// <summary>What one machine of a group asks: its steps (also its score), its cost in percent of the gauge and its colour.</summary>
public sealed record MachineSpec(int Woods, int Percentage, Color Color);

/// <summary>
/// Wall machines and their groups. A machine stands in its lane facing the runner: a coloured wall
/// with posts and a rim, the countdown and the cost over its top, a column with a wooden step that
/// rises under the runner's feet, a ledge of boards on top that breaks away when the climb ends, and
/// the marker nodes of the jump over the wall and of the fall back.
/// </summary>
public static class MachinePrefabs
{
    /// <summary>Climbing height per step; the wall is as high as a full machine lifts the runner.</summary>
    public const float StepHeight = 0.6f;
    /// <summary>Most steps a machine may have: higher walls would leave the camera's view.</summary>
    public const int MaxSteps = 12;
    /// <summary>Most machines in one group: one per lane.</summary>
    public const int MaxGroupSize = 4;

    /// <summary>How far the wall's front face stands ahead of the machine's origin, where the runner climbs.</summary>
    private const float WallFront = 0.35f;
    private const float WallDepth = 0.9f;
    private const float WallCentre = WallFront + WallDepth / 2f;
    private const float WallBack = WallFront + WallDepth;
    private const float LandingAhead = 4.2f;
    private const float FallBackBehind = 3.2f;

    internal static readonly Material Column = Mat("Machine Column", Palette.Steel);
    internal static readonly Material Step = WoodMat("Machine Step", Palette.PlankWood);
    internal static readonly Material Board = WoodMat("Machine Ledge Board", Palette.WoodBrown);

    /// <summary>Height of the climb for a step count: the head's height when the machine is full.</summary>
    public static Curve StepCurve() => Curve.Linear(0f, 0f, MaxSteps, MaxSteps * StepHeight);

    /// <summary>Height of the wall for a step count: level with the top of the climb.</summary>
    public static Curve WallHeightCurve() => StepCurve();

    /// <summary>The runner's rise during one step: a quick lift that settles onto the step.</summary>
    public static Curve RiseCurve() => new(new Keyframe(0f, 0f, 2f, 2f), new Keyframe(1f, 1f, 0f, 0f));

    /// <summary>The fall back from the wall: slow off the top, then faster to the ground, done well inside the second.</summary>
    public static Curve FallBackCurve() => new(new Keyframe(0f, 0f, 0.3f, 0.3f), new Keyframe(0.8f, 1f, 2.2f, 0f));

    /// <summary>
    /// A group of machines side by side across a track of <paramref name="trackWidth"/>, one lane
    /// each, facing along the group node's forward axis. The group's <see cref="MachineList"/>
    /// initialises and shuffles them when the level starts.
    /// </summary>
    public static Node Group(float trackWidth, IReadOnlyList<MachineSpec> machines)
    {
        var root = new Node("Machines");
        var list = root.AddComponent<MachineList>();
        int n = machines.Count;
        float lane = trackWidth / Math.Max(1, n);
        var levelMachines = new List<MachineSystem>(n);
        var woods = new int[n];
        var percentage = new int[n];
        var color = new Color[n];
        for (int i = 0; i < n; i++)
        {
            var m = Machine(lane, i);
            m.Node.SetParent(root, keepWorldPose: false);
            m.Node.LocalPosition = new Vector3(-trackWidth / 2f + (i + 0.5f) * lane, 0f, 0f);
            // The template's top already stands where its steps will put it, so the label starts out over the wall.
            m.jumpHigh!.LocalPosition = new Vector3(0f, m.stepCurve.Evaluate(machines[i].Woods), 0f);
            // What crossing costs, against the gauge's percentage on the HUD: the player chooses by it.
            m.Node.FindDeep("Cost")!.GetComponent<TextLabel>()!.Text = machines[i].Percentage.ToString(CultureInfo.InvariantCulture) + "%";
            levelMachines.Add(m);
            woods[i] = machines[i].Woods;
            percentage[i] = machines[i].Percentage;
            color[i] = machines[i].Color;
        }
        list.Bind(new MachineListRefs { LevelMachines = levelMachines, Woods = woods, Percentage = percentage, Color = color });
        return root;
    }

    /// <summary>One machine for a lane of <paramref name="laneWidth"/>; its values come from its group.</summary>
    public static MachineSystem Machine(float laneWidth, int id = 0)
    {
        var root = new Node("Machine " + id) { Tag = NodeTags.Machine };
        var machine = root.AddComponent<MachineSystem>();

        // The runner touches this just before the wall; it is low, so the jump and the fall never touch it again.
        var touch = Trigger<BoxCollider>(root, NodeTags.Machine);
        touch.Center = new Vector3(0f, 0.6f, 0f);
        touch.Size = new Vector3(laneWidth - 0.1f, 1.2f, 0.6f);

        float wallWidth = laneWidth - 0.2f;
        var wallMaterial = Mat("Machine Wall", Color.White);
        var seeThrough = Mat("Machine Wall See-through", Color.White, ShaderKind.LitTransparent);
        wallMaterial.SetFloat("_set_alpha", 1f);
        seeThrough.SetFloat("_set_alpha", 1f);

        // The wall's pivot turns its local z upward, so the z scale set from the step count is the wall's height.
        var wallTrans = Child(root, "Wall", new Vector3(0f, 0f, WallCentre));
        wallTrans.LocalRotation = MathX.Euler(-90f, 0f, 0f);
        var wallBody = Shape(wallTrans, "WallBody", PrimitiveShape.Cube, wallMaterial, new Vector3(0f, 0f, 0.5f), new Vector3(wallWidth, WallDepth, 1f));
        wallBody.Node.AddComponent<BoxCollider>();
        var postL = Shape(wallTrans, "PostL", PrimitiveShape.Cube, wallMaterial, new Vector3(-wallWidth / 2f, 0f, 0.5f), new Vector3(0.22f, WallDepth + 0.12f, 1f));
        var postR = Shape(wallTrans, "PostR", PrimitiveShape.Cube, wallMaterial, new Vector3(wallWidth / 2f, 0f, 0.5f), new Vector3(0.22f, WallDepth + 0.12f, 1f));

        // The top of the climb; what sits on the wall's top rides on it.
        var jumpHigh = Child(root, "JumpHigh", Vector3.Zero);
        var rim = Shape(jumpHigh, "Rim", PrimitiveShape.Cube, wallMaterial, new Vector3(0f, 0.06f, WallCentre), new Vector3(wallWidth + 0.26f, 0.14f, WallDepth + 0.16f));
        var jumpSpot1 = Child(jumpHigh, "JumpSpot1", new Vector3(0f, 1.3f, WallCentre));
        var jumpSpot2 = Child(jumpHigh, "JumpSpot2", new Vector3(0f, 0.5f, WallBack + 1.1f));
        var groundSpot = Child(root, "GroundSpot", new Vector3(0f, 0f, LandingAhead));
        var fallBack = Child(root, "FallBack", new Vector3(0f, 0f, -FallBackBehind));

        // A ledge of boards on the wall's face at the top: kinematic until the climb ends, then it breaks away.
        var boards = new List<Rigidbody>();
        int boardCount = Math.Max(2, (int)(wallWidth / 0.55f));
        float boardWidth = wallWidth / boardCount;
        for (int b = 0; b < boardCount; b++)
        {
            float x = -wallWidth / 2f + (b + 0.5f) * boardWidth;
            var board = Shape(jumpHigh, "Board" + b, PrimitiveShape.Cube, Board, new Vector3(x, -0.12f, WallFront - 0.26f), new Vector3(boardWidth - 0.06f, 0.1f, 0.48f));
            board.Node.AddComponent<BoxCollider>();
            var body = board.Node.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.Mass = 0.5f;
            boards.Add(body);
        }

        var head = Child(root, "MachineHead", Vector3.Zero);
        var step = Shape(root, "MachineStep", PrimitiveShape.Cube, Step, Vector3.Zero, new Vector3(0.95f, 0.14f, 0.75f));
        var column = Child(root, "Column", Vector3.Zero);
        column.LocalScale = new Vector3(1f, 0f, 1f);
        Shape(column, "Pillar", PrimitiveShape.Cube, Column, new Vector3(0f, 0.5f, 0f), new Vector3(0.5f, 1f, 0.5f));

        // The countdown and the cost stay upright over the wall, readable from the runner's side.
        var textPivot = Child(root, "TextPivot", Vector3.Zero);
        var label = WallText(textPivot, "Limit", Vector3.Zero, 0.9f, Color.White, root);
        // The label rests over the wall's top, clear of the climbing runner.
        var textPoint1 = Child(jumpHigh, "TextPoint1", new Vector3(0f, 1.05f, WallFront));
        var cost = WallText(jumpHigh, "Cost", new Vector3(0f, 0.42f, WallFront), 0.45f, Palette.FortHighlight, root);
        // Past the wall's back face the runner has left it behind, on top of it or beside it.
        root.AddComponent<WallTextsFade>().Bind(new WallTextsFadeRefs { Texts = new[] { label, cost }, PassedAt = WallBack + 0.3f });
        var textPoint2 = Child(jumpHigh, "TextPoint2", new Vector3(0f, 1.6f, WallCentre));

        // A colour swatch for editing; play hides it.
        var marker = Child(root, "Marker", new Vector3(0f, 0.02f, -0.8f));
        marker.LocalRotation = MathX.Euler(90f, 0f, 0f);
        var swatch = marker.AddComponent<SpriteRenderer>();
        swatch.Size = new Vector2(laneWidth * 0.6f, 0.4f);

        machine.Bind(new MachineRefs
        {
            MyId = id,
            StepCurve = StepCurve(),
            WallHeightCurve = WallHeightCurve(),
            LimitText = label,
            MachineHead = head,
            MachineStep = step.Node,
            PiScaler = column,
            TextPivot = textPivot,
            TextPoint1 = textPoint1,
            TextPoint2 = textPoint2,
            JumpHigh = jumpHigh,
            JumpSpot1 = jumpSpot1,
            JumpSpot2 = jumpSpot2,
            GroundSpot = groundSpot,
            FallBack = fallBack,
            WallTrans = wallTrans,
            WallRenderer = wallBody,
            AllRenderer = new[] { postL, postR, rim },
            WallMaterial = wallMaterial,
            TransparentMaterial = seeThrough,
            BreakablePlatform = boards.ToArray(),
            Sprites = new[] { swatch },
        });
        return machine;
    }

    /// <summary>
    /// How far in front of the wall's texts the climbing runner and its stack stand, with room to
    /// spare: the texts are drawn over them rather than hidden behind them.
    /// </summary>
    private const float TextsBeforeRunner = 1.6f;

    /// <summary>One of a wall's texts: they move as one on the screen and show over the climbing runner.</summary>
    private static TextLabel WallText(Node parent, string name, Vector3 at, float size, Color color, Node wall)
    {
        var text = Label(parent, name, at, "", size, color);
        // Once the wall is climbed its texts are behind the runner: they fade at the bottom of the view.
        text.AlongTheWay = true;
        text.Group = wall;
        text.InFrontBy = TextsBeforeRunner;
        return text;
    }

    /// <summary>The placement kind of a machine group in level files (see <see cref="MachinePlacements"/>).</summary>
    public const string GroupKind = "machines";
    /// <summary>Room a group needs on its stage: behind it for the fall back, ahead of it for the landing and the catch-up.</summary>
    public const float RoomBehind = FallBackBehind + 0.5f;
    public const float RoomAhead = LandingAhead + 2f;
}

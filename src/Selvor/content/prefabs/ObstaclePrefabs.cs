using static Selvor.Content.NodeKit;

namespace Selvor.Content;

/// <summary>
/// The track's dangers and hints: a press rising out of a slot, arms circling a post, a bar
/// spinning in the runner's face, mud, rows of hint arrows, little figures beside the track that
/// watch the runner go by, and smoke pots that drop when it comes near. Warning colours (red and
/// white, yellow and black) mark what ends the run; mud is brown, hints glow yellow.
/// </summary>
public static class ObstaclePrefabs
{
    internal static readonly Material Danger = Mat("Obstacle Red", Palette.WarningRed);
    internal static readonly Material DangerStripe = Mat("Obstacle White", Palette.WarningWhite);
    internal static readonly Material Hazard = Mat("Hazard Yellow", Palette.WarningYellow);
    internal static readonly Material HazardDark = Mat("Hazard Black", Palette.WarningBlack);
    internal static readonly Material Steel = Mat("Steel", Palette.ObstacleSteel);
    internal static readonly Material Slot = Mat("Press Slot", Palette.PressSlot);
    internal static readonly Material MudMat = Mat("Mud", Palette.Mud);
    internal static readonly Material MudDark = Mat("Mud Dark", Palette.MudDark);
    internal static readonly Material MudWet = Mat("Mud Wet", Palette.MudWet);
    internal static readonly Material ArrowLit = Mat("Hint Arrow Lit", Palette.HintGlow, ShaderKind.Unlit);
    internal static readonly Material ArrowPaint = Mat("Hint Arrow Paint", Palette.HintPaint);
    internal static readonly Material ArrowRim = Mat("Hint Arrow Rim", Palette.HintRim);
    internal static readonly Material EnemySkin = Mat("Enemy Skin", Palette.EnemySkin);
    internal static readonly Material EnemyCloth = Mat("Enemy Cloth", Palette.EnemyCloth);
    internal static readonly Material EnemyEye = Mat("Enemy Eye", Palette.EnemyEye);
    internal static readonly Material EnemyPupil = Mat("Enemy Pupil", Palette.EnemyPupil);
    internal static readonly Material Rock = Mat("Rock", Palette.Rock);
    internal static readonly Material Pot = Mat("Smoke Pot", Palette.SmokePot);
    internal static readonly Material PotBand = Mat("Smoke Pot Band", Palette.SmokePotBand);
    internal static readonly Material Pole = Mat("Smoke Pole", Palette.SmokePole);

    /// <summary>
    /// The press block's height: twice its default turning height, so at the top it stands on the
    /// track and at the bottom its cap lies flush with the slot, like a lid.
    /// </summary>
    private const float PressHeight = 4f;

    // ------------------------------------------------------------ moving obstacles

    /// <summary>
    /// A red and white press rising out of a dark slot in the track. <c>center</c> is the block;
    /// its middle moves between <paramref name="down"/> and <paramref name="up"/>, so with the
    /// defaults it sinks under the ground at the bottom and stands four units tall at the top.
    /// </summary>
    public static Node ButtonObstacle(float width = 2f, float speed = 1f, float down = -2f, float up = 2f, float delay = 2f, float range = 10f)
    {
        var (root, o) = Moving<ButtonObstacle>();

        // The slot on the track shows where the press comes up.
        Shape(root, "Slot", PrimitiveShape.Cube, Slot, new Vector3(0f, 0.01f, 0f), new Vector3(width + 0.3f, 0.02f, 1.3f));
        Shape(root, "SlotRimFront", PrimitiveShape.Cube, Hazard, new Vector3(0f, 0.02f, -0.72f), new Vector3(width + 0.3f, 0.03f, 0.14f));
        Shape(root, "SlotRimBack", PrimitiveShape.Cube, Hazard, new Vector3(0f, 0.02f, 0.72f), new Vector3(width + 0.3f, 0.03f, 0.14f));

        var block = Child(root, "Press", new Vector3(0f, up, 0f));
        Shape(block, "Body", PrimitiveShape.Cube, Danger, Vector3.Zero, new Vector3(width, PressHeight, 1.1f));
        // White bands across the face read as a warning from far away.
        for (int i = 0; i < 3; i++)
            Shape(block, "Band" + i, PrimitiveShape.Cube, DangerStripe, new Vector3(0f, -1f + i * 1f, 0f), new Vector3(width + 0.02f, 0.24f, 1.12f));
        Shape(block, "Cap", PrimitiveShape.Cube, Steel, new Vector3(0f, PressHeight / 2f + 0.06f, 0f), new Vector3(width + 0.1f, 0.12f, 1.2f));
        // A little shorter than the block, so the runner may cross the lid of a sunk press.
        Hurting(block, new Vector3(width, PressHeight - 0.4f, 1.1f));
        o.Bind(new ButtonObstacleRefs { Speed = speed, ActiveRange = range, Down = down, Up = up, Delay = delay, Center = block });
        Lane(root, HazardKind.Obstacle, width / 2f, 0.6f);
        return root;
    }

    /// <summary>
    /// A striped post with <paramref name="arms"/> bars circling it at waist height, each with a
    /// ball at its end; <c>center</c> holds the arms, which turn about the post.
    /// </summary>
    public static Node SpiralObstacle(float radius = 2.2f, int arms = 2, float speed = 90f, float range = 10f)
    {
        var (root, o) = Moving<SpiralObstacle>();

        Shape(root, "Base", PrimitiveShape.Cylinder, HazardDark, new Vector3(0f, 0.06f, 0f), new Vector3(0.9f, 0.12f, 0.9f));
        var post = Child(root, "Post", Vector3.Zero);
        for (int i = 0; i < 4; i++)
            Shape(post, "Segment" + i, PrimitiveShape.Cylinder, i % 2 == 0 ? Hazard : HazardDark,
                new Vector3(0f, 0.2f + i * 0.35f, 0f), new Vector3(0.36f, 0.35f, 0.36f));
        Shape(post, "Top", PrimitiveShape.Sphere, Steel, new Vector3(0f, 1.55f, 0f), new Vector3(0.42f, 0.42f, 0.42f));
        Hurting(post, new Vector3(0.4f, 1.6f, 0.4f), new Vector3(0f, 0.8f, 0f));

        var armsNode = Child(root, "Arms", new Vector3(0f, 0.95f, 0f));
        for (int i = 0; i < arms; i++)
        {
            var arm = Child(armsNode, "Arm" + i, Vector3.Zero, MathX.Yaw(360f * i / arms));
            float reach = radius - 0.2f;
            Shape(arm, "Bar", PrimitiveShape.Cube, Danger, new Vector3(reach / 2f, 0f, 0f), new Vector3(reach, 0.22f, 0.22f));
            Shape(arm, "Stripe", PrimitiveShape.Cube, DangerStripe, new Vector3(reach * 0.55f, 0f, 0f), new Vector3(0.25f, 0.24f, 0.24f));
            Shape(arm, "Ball", PrimitiveShape.Sphere, Steel, new Vector3(reach, 0f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
            var hurt = Child(arm, "Hurt", new Vector3(radius / 2f, 0f, 0f));
            Hurting(hurt, new Vector3(radius, 0.6f, 0.5f));
        }
        o.Bind(new ObstacleRefs { Speed = speed, ActiveRange = range, Center = armsNode });
        // The arms sweep a whole disc: the strip to keep out of is its full width.
        Lane(root, HazardKind.Obstacle, radius, radius);
        return root;
    }

    /// <summary>
    /// A yellow and black bar spinning like a windmill in front of a short post, across the runner's
    /// path; <c>center</c> is the hub with the bar, turning about its own z axis (the running direction).
    /// </summary>
    public static Node WormObstacle(float length = 3f, float height = 1.6f, float speed = 90f, float range = 10f)
    {
        var (root, o) = Moving<WormObstacle>();

        var post = Child(root, "Post", new Vector3(0f, 0f, 0.35f));
        Shape(post, "Pillar", PrimitiveShape.Cylinder, Steel, new Vector3(0f, height / 2f, 0f), new Vector3(0.3f, height, 0.3f));
        Shape(post, "Foot", PrimitiveShape.Cylinder, HazardDark, new Vector3(0f, 0.06f, 0f), new Vector3(0.8f, 0.12f, 0.8f));
        Hurting(post, new Vector3(0.34f, height, 0.34f), new Vector3(0f, height / 2f, 0f));

        var hub = Child(root, "Hub", new Vector3(0f, height, 0f));
        Shape(hub, "Axle", PrimitiveShape.Cylinder, HazardDark, Vector3.Zero, new Vector3(0.4f, 0.3f, 0.4f), MathX.Euler(90f, 0f, 0f));
        var bar = Child(hub, "Bar", Vector3.Zero);
        int stripes = 6;
        float piece = length / stripes;
        for (int i = 0; i < stripes; i++)
            Shape(bar, "Piece" + i, PrimitiveShape.Cube, i % 2 == 0 ? Hazard : HazardDark,
                new Vector3(-length / 2f + piece * (i + 0.5f), 0f, 0f), new Vector3(piece, 0.28f, 0.2f));
        Hurting(bar, new Vector3(length, 0.4f, 0.4f));
        o.Bind(new ObstacleRefs { Speed = speed, ActiveRange = range, Center = hub });
        Lane(root, HazardKind.Obstacle, length / 2f, 0.5f);
        return root;
    }

    // ------------------------------------------------------------ mud, hints, creatures

    /// <summary>A brown patch on the track with darker clods and wet spots; its volume carries "Mud".</summary>
    public static Node Mud(float width = 2.5f, float length = 3f)
    {
        var root = new Node("Mud");
        Shape(root, "Patch", PrimitiveShape.Cylinder, MudMat, new Vector3(0f, 0.012f, 0f), new Vector3(width, 0.024f, length));
        Shape(root, "Edge", PrimitiveShape.Cylinder, MudDark, new Vector3(0f, 0.006f, 0f), new Vector3(width + 0.25f, 0.012f, length + 0.25f));
        var spots = new[] { (-0.25f, 0.2f, 0.3f), (0.22f, -0.25f, 0.24f), (0.05f, 0.32f, 0.18f), (-0.12f, -0.3f, 0.2f) };
        for (int i = 0; i < spots.Length; i++)
        {
            var (sx, sz, s) = spots[i];
            Shape(root, "Wet" + i, PrimitiveShape.Cylinder, MudWet, new Vector3(sx * width, 0.03f, sz * length),
                new Vector3(s * width, 0.012f, s * length * 0.8f));
            Shape(root, "Clod" + i, PrimitiveShape.Sphere, MudDark, new Vector3(-sx * width * 0.8f, 0.03f, -sz * length * 0.9f),
                new Vector3(0.22f, 0.12f, 0.18f));
        }
        Trigger<BoxCollider>(Child(root, "Volume", new Vector3(0f, 0.5f, 0f)), "Mud").Size = new Vector3(width * 0.9f, 1f, length * 0.9f);
        Lane(root, HazardKind.Mud, width / 2f, length / 2f);
        return root;
    }

    /// <summary>
    /// How far past the first arrow the highlighter itself stands: it starts its one-second show when
    /// the runner is within 20 of it, so the chase runs while the runner is some 9 to 3 units short of
    /// the row, in full view just ahead of it, instead of 20 away where it is a smudge on the sand.
    /// </summary>
    internal const float ShowPointAhead = 11f;

    /// <summary>
    /// A row of <paramref name="count"/> arrows painted on the track, pointing ahead: white with a dark
    /// rim, so they read on sand, and a glowing copy over each that the highlighter lights one after another.
    /// </summary>
    public static Node Arrows(int count = 5, float spacing = 1.8f)
    {
        var root = new Node("Arrows");
        var lit = new Node[count];
        for (int i = 0; i < count; i++)
        {
            var at = new Vector3(0f, 0f, i * spacing);
            Chevron(root, "Rim" + i, at + new Vector3(0f, 0.012f, 0f), ArrowRim, 0.2f);
            Chevron(root, "Paint" + i, at + new Vector3(0f, 0.02f, 0f), ArrowPaint, 0f);
            lit[i] = Chevron(root, "Arrow" + i, at + new Vector3(0f, 0.03f, 0f), ArrowLit, 0f);
        }
        var show = Child(root, "Highlighter", new Vector3(0f, 0f, ShowPointAhead));
        show.AddComponent<Highlighter>().Bind(new HighlighterRefs { Arrows = lit });
        return root;
    }

    private static Node Chevron(Node parent, string name, Vector3 at, Material mat, float rim)
    {
        var n = Child(parent, name, at);
        // Two strokes meeting at the front: an arrowhead pointing along the track; a rim is the same, thicker.
        var stroke = new Vector3(1.2f + rim, 0.02f, 0.36f + rim);
        Shape(n, "Left", PrimitiveShape.Cube, mat, new Vector3(-0.42f, 0f, 0f), stroke, MathX.Yaw(-40f));
        Shape(n, "Right", PrimitiveShape.Cube, mat, new Vector3(0.42f, 0f, 0f), stroke, MathX.Yaw(40f));
        return n;
    }

    /// <summary>A small green figure with big eyes and a club, on a rock; it turns to watch the runner.</summary>
    public static Node Enemy()
    {
        var root = new Node("Enemy");
        root.AddComponent<EnemyAi>();
        Shape(root, "Rock", PrimitiveShape.Sphere, Rock, new Vector3(0f, -0.15f, 0f), new Vector3(1.4f, 0.7f, 1.3f));
        var body = Child(root, "Figure", new Vector3(0f, 0.2f, 0f));
        Shape(body, "Legs", PrimitiveShape.Cylinder, EnemyCloth, new Vector3(0f, 0.22f, 0f), new Vector3(0.42f, 0.44f, 0.34f));
        Shape(body, "Belly", PrimitiveShape.Sphere, EnemyCloth, new Vector3(0f, 0.62f, 0f), new Vector3(0.62f, 0.6f, 0.5f));
        Shape(body, "Head", PrimitiveShape.Sphere, EnemySkin, new Vector3(0f, 1.12f, 0f), new Vector3(0.56f, 0.5f, 0.5f));
        Shape(body, "EarL", PrimitiveShape.Cone, EnemySkin, new Vector3(-0.32f, 1.2f, 0f), new Vector3(0.16f, 0.3f, 0.12f), MathX.Euler(0f, 0f, 60f));
        Shape(body, "EarR", PrimitiveShape.Cone, EnemySkin, new Vector3(0.32f, 1.2f, 0f), new Vector3(0.16f, 0.3f, 0.12f), MathX.Euler(0f, 0f, -60f));
        // The face is on +z: eyes and nose show which way it looks.
        Shape(body, "EyeL", PrimitiveShape.Sphere, EnemyEye, new Vector3(-0.12f, 1.18f, 0.21f), new Vector3(0.17f, 0.19f, 0.1f));
        Shape(body, "EyeR", PrimitiveShape.Sphere, EnemyEye, new Vector3(0.12f, 1.18f, 0.21f), new Vector3(0.17f, 0.19f, 0.1f));
        Shape(body, "PupilL", PrimitiveShape.Sphere, EnemyPupil, new Vector3(-0.12f, 1.18f, 0.26f), new Vector3(0.08f, 0.09f, 0.05f));
        Shape(body, "PupilR", PrimitiveShape.Sphere, EnemyPupil, new Vector3(0.12f, 1.18f, 0.26f), new Vector3(0.08f, 0.09f, 0.05f));
        Shape(body, "Nose", PrimitiveShape.Sphere, EnemySkin, new Vector3(0f, 1.08f, 0.27f), new Vector3(0.1f, 0.1f, 0.12f));
        var club = Child(body, "Club", new Vector3(0.38f, 0.7f, 0.12f), MathX.Euler(20f, 0f, -15f));
        Shape(club, "Handle", PrimitiveShape.Cylinder, Pole, new Vector3(0f, 0.25f, 0f), new Vector3(0.08f, 0.5f, 0.08f));
        Shape(club, "Head", PrimitiveShape.Sphere, Pole, new Vector3(0f, 0.55f, 0f), new Vector3(0.2f, 0.28f, 0.2f));
        return root;
    }

    /// <summary>
    /// How near the runner comes before a pot drops, unless the level says otherwise: far enough that
    /// the fall and the puff happen well ahead, inside the narrow upright view, not beside the runner
    /// where a pot at the track's edge has already left the picture.
    /// </summary>
    internal const float SmokeDropDistance = 14f;

    /// <summary>
    /// A smoke pot hanging from a bent pole beside the track, over its edge. Its animator's "drop"
    /// lets it fall to the ground, where it puffs grey smoke (see <see cref="SmokePose"/>).
    /// </summary>
    public static Node Smoke(float distance = SmokeDropDistance, bool poleOnLeft = false, float reach = 1.6f)
    {
        var root = new Node("GerenageSmoke");
        var smoke = root.AddComponent<GerenageSmoke>();
        var animator = root.AddComponent<Animator>();
        animator.Controller = GameAnimators.Load("smoke");
        smoke.Bind(new GerenageSmokeRefs { ActiveDistance = distance, Animator = animator });

        // The pole stands beside the pot's spot, on the side of the nearer track edge (local +x is
        // the runner's right), and reaches over it.
        float side = poleOnLeft ? -1f : 1f;
        var pole = Child(root, "Pole", new Vector3(reach * side, 0f, 0f));
        Shape(pole, "Upright", PrimitiveShape.Cylinder, Pole, new Vector3(0f, 2f, 0f), new Vector3(0.16f, 4f, 0.16f));
        Shape(pole, "Arm", PrimitiveShape.Cylinder, Pole, new Vector3(-reach / 2f * side, 3.9f, 0f), new Vector3(0.12f, reach, 0.12f), MathX.Euler(0f, 0f, 90f));
        var rope = Shape(root, "Rope", PrimitiveShape.Cylinder, HazardDark, new Vector3(0f, 3.65f, 0f), new Vector3(0.03f, 0.5f, 0.03f));

        var pot = Child(root, "Pot", new Vector3(0f, SmokePose.HangHeight, 0f));
        // Its shadow on the track shows where it is going to land.
        Shape(pot, "Body", PrimitiveShape.Sphere, Pot, Vector3.Zero, new Vector3(0.55f, 0.6f, 0.55f)).CastShadow = true;
        Shape(pot, "Band", PrimitiveShape.Cylinder, PotBand, Vector3.Zero, new Vector3(0.58f, 0.1f, 0.58f));
        Shape(pot, "Neck", PrimitiveShape.Cylinder, HazardDark, new Vector3(0f, 0.32f, 0f), new Vector3(0.2f, 0.12f, 0.2f));

        var effect = Effect(root, "SmokeEffect", new Vector3(0f, 0.3f, 0f), new Emission
        {
            // A thick burst that climbs and spreads, so the puff stands up into the view as a column.
            Burst = 30, RatePerSecond = 14f, Duration = 3f, Lifetime = 2.4f, Speed = 1.6f, Spread = 55f,
            Size = 0.6f, EndSize = 1.8f, Gravity = -1.2f, Shape = PrimitiveShape.Sphere, MaxParticles = 140,
            StartColor = Palette.SmokeGrey, EndColor = Palette.SmokeFade,
        });

        var pose = root.AddComponent<SmokePose>();
        pose.Bind(new SmokePoseRefs { Animator = animator, Pot = pot, Rope = rope.Node, Effect = effect });
        return root;
    }

    // ------------------------------------------------------------ parts

    /// <summary>The root of a moving obstacle, named after its kind; the kind's builder binds its values once its parts stand.</summary>
    private static (Node root, T obstacle) Moving<T>() where T : Obstacle, new()
    {
        var root = new Node(typeof(T).Name);
        var o = root.AddComponent<T>();
        return (root, o);
    }

    /// <summary>A trigger volume tagged "Obstacle" on <paramref name="node"/>: touching it is a hit.</summary>
    private static void Hurting(Node node, Vector3 size, Vector3? centre = null)
    {
        var box = Trigger<BoxCollider>(node, NodeTags.Obstacle);
        box.Size = size;
        box.Center = centre ?? Vector3.Zero;
    }

    private static void Lane(Node root, HazardKind kind, float halfWidth, float halfLength)
    {
        var lane = root.AddComponent<HazardLane>();
        lane.Kind = kind;
        lane.HalfWidth = halfWidth;
        lane.HalfLength = halfLength;
    }
}

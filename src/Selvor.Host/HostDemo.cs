/*
 * Builds a fixed scene for checking the host's drawing by eye. CreateWorld makes a world and
 * registers Build under the scene name, and Start then loads that name, so the two run in that
 * order on the same world. Build places the camera, sun, solid shapes, labels and particles, then
 * hands over to BuildHud for the screen layer. Shape, Label and Ui cut the repeated node setup.
 * After loading, the scene's own motion comes from DemoSpin, DemoFill and the particle effect.
 */
using EColor = Selvor.Engine.Color;

namespace Selvor.Host;

/// <summary>
/// The host's own test scene (hidden option --host-demo): every kind of thing the host draws, with
/// markers on +x ("RIGHT") and -x ("LEFT") so a mirrored picture is obvious at a glance.
/// Nothing of the game runs and no progress is touched.
/// </summary>
internal static class HostDemo
{
    public const string SceneName = "Host Demo";

    /// <summary>
    /// Registers the scene without loading it, so the returned world holds none of the demo's nodes
    /// until Start is called. The seed is passed on as given, null included.
    /// </summary>
    public static World CreateWorld(int? seed, int width, int height)
    {
        var world = new World(new WorldOptions
        {
            Seed = seed,
            ScreenWidth = width,
            ScreenHeight = height,
        });
        world.Scenes.Register(SceneName, Build);
        return world;
    }

    /// <summary>
    /// Needs a world from CreateWorld, since the scene name is registered there. The notice
    /// describes the expected picture, so it has to change along with the red cube's side or colour
    /// in Build.
    /// </summary>
    public static void Start(World world)
    {
        world.Scenes.LoadNow(SceneName);
        world.Notices.Add("Host demo: the red cube and RIGHT must be on the right of the screen");
    }

    /// <summary>
    /// Returns the renderer rather than the node, so a caller can set drawing flags on it
    /// (Background, CastShadow) or go through its Node to add components and a rotation.
    /// </summary>
    private static MeshRenderer Shape(string name, PrimitiveShape shape, Vector3 pos, Vector3 scale, Material mat)
    {
        var n = Objects.NewNode(name);
        n.Position = pos;
        n.LocalScale = scale;
        var r = n.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.SharedMaterial = mat;
        return r;
    }

    private static void Build()
    {
        var cam = Objects.NewNode("Main Camera");
        cam.Tag = "MainCamera";
        // Camera and target both have x = 0, so the view runs straight along +z and the markers at
        // x = 2.2 and -2.2 fall evenly on either side. It drops 4.9 over a distance of 13, about
        // 21 degrees downwards.
        cam.Position = new Vector3(0f, 5.5f, -8f);
        cam.LookAt(new Vector3(0f, 0.6f, 5f));
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.FarClip = 300f;
        camera.Background = new EColor(0.56f, 0.80f, 0.97f);

        var sun = Objects.NewNode("Sun");
        sun.Rotation = MathX.Euler(50f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new EColor(1f, 0.96f, 0.88f);
        light.Intensity = 1.0f;
        light.Ambient = new EColor(0.50f, 0.52f, 0.60f);

        var grass = new Material("Grass", EColor.Rgb(112, 196, 92));
        var track = new Material("Track", EColor.Rgb(250, 214, 140));
        var edge = new Material("Track edge", EColor.Rgb(236, 150, 84));
        var wood = new Material("Wood", EColor.Rgb(184, 116, 62)) { Surface = SurfaceKind.Wood };
        var red = new Material("Red", EColor.Rgb(232, 64, 60));
        var blue = new Material("Blue", EColor.Rgb(60, 110, 230));
        var runner = new Material("Runner", EColor.Rgb(255, 190, 40));
        var glass = new Material("Water", EColor.Rgb(60, 170, 240), ShaderKind.LitTransparent) { Surface = SurfaceKind.Water };
        // The colour above is given without an alpha; the opacity goes in separately as this
        // float, on a material of the transparent shader kind.
        glass.SetFloat("_set_alpha", 0.55f);
        // Unlit, in contrast to the shapes around it: its white should not vary with the sun's
        // direction.
        var flat = new Material("Marker", EColor.Rgb(255, 255, 255), ShaderKind.Unlit);

        Shape("Grass", PrimitiveShape.Plane, new Vector3(0f, -0.4f, 40f), new Vector3(200f, 1f, 200f), grass).Background = true;
        // Centre -0.2 and height 0.4 put the track's top at y = 0, the level the other shapes are
        // placed against: the red cube, 1.2 high, has its centre at 0.6. The grass lies at the
        // track's underside, -0.4.
        Shape("Track", PrimitiveShape.Cube, new Vector3(0f, -0.2f, 20f), new Vector3(7f, 0.4f, 60f), track)
            .Node.AddComponent<BoxCollider>();
        Shape("Edge L", PrimitiveShape.Cube, new Vector3(-3.6f, -0.1f, 20f), new Vector3(0.3f, 0.5f, 60f), edge);
        Shape("Edge R", PrimitiveShape.Cube, new Vector3(3.6f, -0.1f, 20f), new Vector3(0.3f, 0.5f, 60f), edge);

        var right = Shape("Right cube", PrimitiveShape.Cube, new Vector3(2.2f, 0.6f, 3f), new Vector3(1.2f, 1.2f, 1.2f), red);
        // DemoSpin sets the whole rotation from the time each frame, so a rotation given to this
        // node here would be overwritten. At 40 degrees a second a full turn takes 9 seconds.
        right.Node.AddComponent<DemoSpin>().Speed = 40f;
        Shape("Left sphere", PrimitiveShape.Sphere, new Vector3(-2.2f, 0.7f, 3f), new Vector3(1.4f, 1.4f, 1.4f), blue);
        var runnerShape = Shape("Runner", PrimitiveShape.Capsule, new Vector3(0f, 1f, 1f), new Vector3(1.2f, 2f, 1.2f), runner);
        runnerShape.CastShadow = true;
        runnerShape.Node.AddComponent<Rigidbody>().IsKinematic = true;
        var log = Shape("Log", PrimitiveShape.Cylinder, new Vector3(-1.6f, 0.35f, 7f), new Vector3(0.7f, 2.6f, 0.7f), wood);
        // The 90 degree roll lays the cylinder on its side; its centre height of 0.35 is half its
        // 0.7 thickness, so it rests on the track.
        log.Node.Rotation = MathX.Euler(0f, 70f, 90f);
        // Planks are 0.14 thick and 0.16 apart, leaving gaps of 0.02. The last one (i = 5) has its
        // centre at 0.88 and is turned by 45 degrees, which gives a twisted stack.
        for (int i = 0; i < 6; i++)
            Shape("Plank " + i, PrimitiveShape.Cube, new Vector3(1.6f, 0.08f + i * 0.16f, 7f), new Vector3(1.8f, 0.14f, 0.45f), wood)
                .Node.Rotation = MathX.Yaw(i * 9f);
        Shape("Cone", PrimitiveShape.Cone, new Vector3(-2.4f, 0.6f, 11f), new Vector3(1.2f, 1.2f, 1.2f), edge);
        Shape("Wedge", PrimitiveShape.Wedge, new Vector3(0f, 0.5f, 12f), new Vector3(2.5f, 1f, 2f), edge);
        Shape("Water", PrimitiveShape.Cube, new Vector3(2.3f, 0.4f, 11f), new Vector3(2f, 0.8f, 2f), glass);
        Shape("Marker", PrimitiveShape.Sphere, new Vector3(0f, 3.2f, 12f), new Vector3(0.4f, 0.4f, 0.4f), flat);

        var sign = Objects.NewNode("Sign");
        sign.Position = new Vector3(0f, 2.2f, 6f);
        var sprite = sign.AddComponent<SpriteRenderer>();
        sprite.Color = EColor.Rgb(255, 90, 160);
        sprite.Shape = SpriteShape.Arrow;
        sprite.Size = new Vector2(0.9f, 0.9f);

        Label("RIGHT", new Vector3(2.2f, 1.8f, 3f), EColor.Rgb(255, 230, 230));
        Label("LEFT", new Vector3(-2.2f, 1.9f, 3f), EColor.Rgb(230, 240, 255));
        Label("+10", new Vector3(0f, 2.6f, 1f), EColor.Rgb(255, 236, 90));

        var sparks = Objects.NewNode("Sparks");
        sparks.Position = new Vector3(1.6f, 1.2f, 7f);
        var fx = sparks.AddComponent<ParticleEffect>();
        // At 30 a second and 1.2 s of life about 36 particles are alive, plus the burst of 10,
        // well under the limit of 96. They shrink and fade out, as the end colour has alpha 0.
        fx.Emission = new Emission
        {
            Burst = 10, RatePerSecond = 30f, Duration = 1f, Loop = true, Lifetime = 1.2f, Speed = 3f, Spread = 35f,
            Size = 0.22f, EndSize = 0.05f, Gravity = 5f, StartColor = EColor.Rgb(255, 220, 80),
            EndColor = EColor.Rgb(255, 120, 40, 0), Shape = PrimitiveShape.Cube, MaxParticles = 96,
        };
        fx.Play();

        BuildHud();
    }

    private static void Label(string text, Vector3 pos, EColor color)
    {
        var n = Objects.NewNode("Label " + text);
        n.Position = pos;
        var l = n.AddComponent<TextLabel>();
        l.Text = text;
        l.Color = color;
        l.Size = 0.55f;
    }

    /// <summary>
    /// Both anchors are the same point, so the rect keeps its given size and pos is the offset of
    /// its centre from that point of the parent. For the top bar, anchor (0.5, 1) with y = -110 and
    /// height 150 spans 35 to 185 units below the top edge.
    /// </summary>
    private static Node Ui(Node parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var n = new Node(name);
        var r = n.AddComponent<UiRect>();
        r.AnchorMin = anchor;
        r.AnchorMax = anchor;
        r.Pivot = new Vector2(0.5f, 0.5f);
        r.AnchoredPosition = pos;
        r.Size = size;
        // The rect's numbers are meant relative to the parent, so the pose is not converted to
        // keep its place in the world.
        n.SetParent(parent, keepWorldPose: false);
        return n;
    }

    private static void BuildHud()
    {
        var canvas = Objects.NewNode("Canvas");
        canvas.AddComponent<Canvas>();

        var top = Ui(canvas, "Top bar", new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(980f, 150f));
        var bar = top.AddComponent<UiImage>();
        bar.Color = new EColor(0.1f, 0.12f, 0.2f, 0.55f);
        bar.Roundness = 0.5f;
        var level = Ui(top, "Level", new Vector2(0.5f, 0.5f), new Vector2(0f, 0f), new Vector2(500f, 120f));
        var lt = level.AddComponent<UiText>();
        lt.Text = "LEVEL 1";
        lt.FontSize = 72f;

        var axe = Ui(top, "Axe icon", new Vector2(0f, 0.5f), new Vector2(90f, 0f), new Vector2(110f, 110f));
        axe.AddComponent<UiImage>().Icon = Selvor.Content.HudIcons.Axe;
        var axes = Ui(top, "Axes", new Vector2(0f, 0.5f), new Vector2(230f, 0f), new Vector2(160f, 100f));
        var at = axes.AddComponent<UiText>();
        at.Text = "12";
        at.FontSize = 64f;
        at.Align = TextAlign.Left;

        var woodIcon = Ui(top, "Wood icon", new Vector2(1f, 0.5f), new Vector2(-230f, 0f), new Vector2(120f, 90f));
        woodIcon.AddComponent<UiImage>().Icon = Selvor.Content.HudIcons.Wood;
        var woods = Ui(top, "Woods", new Vector2(1f, 0.5f), new Vector2(-90f, 0f), new Vector2(140f, 100f));
        var wt = woods.AddComponent<UiText>();
        wt.Text = "37";
        wt.FontSize = 64f;
        wt.Color = EColor.Rgb(255, 226, 150);

        var gaugeBack = Ui(canvas, "Gauge", new Vector2(0.5f, 0f), new Vector2(0f, 260f), new Vector2(760f, 70f));
        var gb = gaugeBack.AddComponent<UiImage>();
        gb.Color = new EColor(0.12f, 0.1f, 0.1f, 0.6f);
        gb.Roundness = 1f;
        // The fill is 20 units smaller than its back both ways, which leaves a rim of 10 all
        // round.
        var gaugeFill = Ui(gaugeBack, "Fill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(740f, 50f));
        var gf = gaugeFill.AddComponent<UiImage>();
        gf.Color = EColor.Rgb(120, 220, 90);
        gf.Roundness = 1f;
        gf.FillAmount = 0.65f;
        // Takes over the fill amount each frame, swinging it between 0.35 and 0.95. At time zero
        // it gives 0.65, the same as the value set above.
        gaugeFill.AddComponent<DemoFill>();
        var pct = Ui(gaugeBack, "Percent", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 70f));
        var pt = pct.AddComponent<UiText>();
        // Fixed text: DemoFill moves only the bar, not this number.
        pt.Text = "65%";
        pt.FontSize = 52f;

        var meter = Ui(canvas, "Meter", new Vector2(0.5f, 0f), new Vector2(-330f, 470f), new Vector2(160f, 160f));
        var mi = meter.AddComponent<UiImage>();
        mi.Shape = SpriteShape.Round;
        mi.Color = EColor.Rgb(255, 200, 60);
        mi.FillDirection = FillDirection.Radial;
        mi.FillAmount = 0.7f;
        var arrow = Ui(canvas, "Arrow", new Vector2(0.5f, 0f), new Vector2(330f, 470f), new Vector2(110f, 150f));
        var ai = arrow.AddComponent<UiImage>();
        ai.Shape = SpriteShape.Arrow;
        ai.Color = EColor.Rgb(255, 90, 160);

        var tap = Ui(canvas, "Start", new Vector2(0.5f, 0f), new Vector2(0f, 470f), new Vector2(420f, 130f));
        var ti = tap.AddComponent<UiImage>();
        ti.Color = EColor.Rgb(255, 140, 40);
        ti.Roundness = 0.6f;
        var tt = Ui(tap, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420f, 130f)).AddComponent<UiText>();
        tt.Text = "TAP TO PLAY";
        tt.FontSize = 56f;

        // Large, red and central, so it would be plain to see if an inactive node were drawn.
        var hidden = Ui(canvas, "Hidden panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 900f));
        hidden.AddComponent<UiImage>().Color = EColor.Red;
        hidden.SetActive(false);
    }
}

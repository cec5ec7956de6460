using Prototype;

namespace Selvor.Content;

/// <summary>
/// The playground scene "Prototype", for trying the prototype pieces: a short track with a hole,
/// a "Player" figure walked and steered by drag, two authored creatures and a spawner with its
/// range drawn on the ground, a reset control, a marker pinned over the player, and two sliders
/// driving the opacity of two blocks.
/// </summary>
public static class PrototypeSceneBuilder
{
    public const string SceneName = "Prototype";

    // The track runs along +z with its surface at y = 0, where the creatures are held while they run.
    internal const float TrackHalfWidth = 4f;
    internal const float TrackStart = -3f;
    internal const float TrackEnd = 36f;
    internal static readonly Vector3 HoleCentre = new(0f, 0f, 16f);
    internal static readonly Vector2 HoleSize = new(4f, 4f);
    internal const float PitDepth = 3f;
    internal static readonly Vector3 PlayerStart = new(0f, 0f, 3f);
    internal static readonly Vector3 SpawnerPosition = new(0f, 0f, 31f);
    // One creature in line with the hole (it runs into it), one beside it (it reaches the player).
    internal static readonly Vector3 CreatureByHole = new(-0.6f, 0f, 26f);
    internal static readonly Vector3 CreatureBySide = new(3.3f, 0f, 11f);

    private static readonly Material TrackMat = new("Playground Track", Color.Rgb(250, 229, 178));
    private static readonly Material EdgeMat = new("Playground Edge", Color.Rgb(255, 255, 255));
    private static readonly Material SideMat = new("Playground Side", Color.Rgb(214, 160, 96));
    private static readonly Material PitMat = new("Hole Pit", Color.Rgb(70, 52, 40));
    private static readonly Material PitFloorMat = new("Hole Floor", Color.Rgb(40, 30, 24));
    private static readonly Material FarGround = new("Far Ground", Color.Rgb(118, 186, 92));
    private static readonly Material Feathers = new("Feathers", Color.Rgb(250, 250, 244));
    private static readonly Material Comb = new("Comb", Color.Rgb(226, 52, 46));
    private static readonly Material Beak = new("Beak", Color.Rgb(255, 170, 30));
    private static readonly Material Eye = new("Eye", Color.Rgb(20, 20, 26), ShaderKind.Unlit);
    private static readonly Material Coop = new("Coop", Color.Rgb(170, 96, 52));
    private static readonly Material CoopRoof = new("Coop Roof", Color.Rgb(200, 64, 52));
    private static readonly Material RangeMat = new("Spawner Range", Color.Rgb(255, 214, 64, 60), ShaderKind.Unlit);
    private static readonly Material Shirt = new("Player Shirt", Color.Rgb(64, 150, 235));
    private static readonly Material Skin = new("Player Skin", Color.Rgb(246, 200, 160));

    public static void Build()
    {
        var root = new Node(SceneName);

        var sun = Child(root, "Directional Light");
        sun.Rotation = MathX.Euler(50f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Intensity = 1.05f;
        light.Color = Color.Rgb(255, 247, 232);
        light.Ambient = Color.Rgb(132, 142, 168);

        var cameraNode = Child(root, "Main Camera");
        cameraNode.Tag = "MainCamera";
        var camera = cameraNode.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.Background = Color.Rgb(150, 206, 246);

        // Land well below the track, under the bottom of the pit.
        var ground = Box(root, "Far Ground", new Vector3(0f, -PitDepth - 1.2f, 60f), new Vector3(400f, 0.1f, 400f), FarGround);
        ground.GetComponent<MeshRenderer>()!.CastShadow = false;
        // Anything flung off the track comes to rest here instead of falling for ever.
        var catchFloor = Child(root, "Catch Floor");
        catchFloor.Position = new Vector3(0f, -PitDepth - 1.7f, 60f);
        catchFloor.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);

        BuildTrack(Child(root, "Track"));

        var player = BuildPlayer();
        player.Node.SetParent(root, keepWorldPose: false);
        player.Node.Position = PlayerStart;
        cameraNode.AddComponent<PlaygroundCamera>().target = player.Node;

        var creatures = Child(root, "Creatures");
        foreach (var (name, at) in new[] { ("Chicken By Hole", CreatureByHole), ("Chicken By Side", CreatureBySide) })
        {
            var c = BuildChicken(name);
            c.SetParent(creatures, keepWorldPose: false);
            c.Position = at;
            c.Rotation = MathX.Yaw(180f);
        }

        BuildSpawner(root);

        var events = Child(root, "AnimationEvents").AddComponent<animationevents>();

        // The two blocks whose opacity the sliders set.
        var blockA = Box(root, "Alpha Block A", new Vector3(-2.6f, 1f, 8f), new Vector3(1.4f, 2f, 1.4f),
            new Material("Alpha A", Color.Rgb(232, 84, 72))).GetComponent<MeshRenderer>()!;
        var blockB = Box(root, "Alpha Block B", new Vector3(2.6f, 1f, 8f), new Vector3(1.4f, 2f, 1.4f),
            new Material("Alpha B", Color.Rgb(86, 196, 92))).GetComponent<MeshRenderer>()!;
        Label(root, "A", new Vector3(-2.6f, 2.7f, 8f), 0.9f, Color.White);
        Label(root, "B", new Vector3(2.6f, 2.7f, 8f), 0.9f, Color.White);
        Label(root, "HOLE", HoleCentre + new Vector3(0f, 1.2f, 0f), 0.8f, Color.Rgb(255, 240, 200));
        Label(root, "SPAWNER", SpawnerPosition + new Vector3(0f, 2.6f, 1f), 0.8f, Color.Rgb(255, 214, 64));

        var hud = BuildHud(events, player, out var sliderA, out var sliderB, out var marker);

        var tester = Child(root, "TestMaterial").AddComponent<TestMaterial>();
        tester.renderers = new Renderer?[] { blockA, blockB };
        tester.sliders = new UiSlider?[] { sliderA, sliderB };

        var pin = Child(root, "Marker Pin").AddComponent<ui>();
        pin.target3d = player.Node.Find("Marker Point");
        pin.targetUi = marker;

        Objects.Spawn(root);
        Objects.Spawn(hud);
    }

    // ------------------------------------------------------------------ track and hole

    private static void BuildTrack(Node track)
    {
        float w = TrackHalfWidth * 2f;
        float holeNear = HoleCentre.Z - HoleSize.Y / 2f, holeFar = HoleCentre.Z + HoleSize.Y / 2f;
        float holeLeft = HoleCentre.X - HoleSize.X / 2f, holeRight = HoleCentre.X + HoleSize.X / 2f;
        // Solid ground everywhere but the hole: before it, after it, and the two walkways beside it.
        Ground(track, new Vector3(0f, 0f, (TrackStart + holeNear) / 2f), new Vector2(w, holeNear - TrackStart));
        Ground(track, new Vector3(0f, 0f, (holeFar + TrackEnd) / 2f), new Vector2(w, TrackEnd - holeFar));
        Ground(track, new Vector3((-TrackHalfWidth + holeLeft) / 2f, 0f, HoleCentre.Z), new Vector2(holeLeft + TrackHalfWidth, HoleSize.Y));
        Ground(track, new Vector3((holeRight + TrackHalfWidth) / 2f, 0f, HoleCentre.Z), new Vector2(TrackHalfWidth - holeRight, HoleSize.Y));
        foreach (float side in new[] { -1f, 1f })
            Box(track, "Edge", new Vector3(side * (TrackHalfWidth - 0.2f), 0.05f, (TrackStart + TrackEnd) / 2f), new Vector3(0.4f, 0.12f, TrackEnd - TrackStart), EdgeMat);

        // The pit: dark walls and a floor that stops what falls in.
        var pit = Child(track, "Pit");
        var floor = Box(pit, "Pit Floor", HoleCentre + new Vector3(0f, -PitDepth - 0.25f, 0f), new Vector3(HoleSize.X, 0.5f, HoleSize.Y), PitFloorMat);
        floor.AddComponent<BoxCollider>();
        float wallY = -PitDepth / 2f;
        Box(pit, "Pit Wall", HoleCentre + new Vector3(0f, wallY, -HoleSize.Y / 2f + 0.05f), new Vector3(HoleSize.X, PitDepth, 0.1f), PitMat);
        Box(pit, "Pit Wall", HoleCentre + new Vector3(0f, wallY, HoleSize.Y / 2f - 0.05f), new Vector3(HoleSize.X, PitDepth, 0.1f), PitMat);
        Box(pit, "Pit Wall", HoleCentre + new Vector3(-HoleSize.X / 2f + 0.05f, wallY, 0f), new Vector3(0.1f, PitDepth, HoleSize.Y), PitMat);
        Box(pit, "Pit Wall", HoleCentre + new Vector3(HoleSize.X / 2f - 0.05f, wallY, 0f), new Vector3(0.1f, PitDepth, HoleSize.Y), PitMat);

        // The volume that flings a creature: it stands a little proud of the surface so a creature
        // held at y = 0 runs into it.
        var hole = Child(track, "Hole");
        hole.Tag = "Hole";
        hole.Position = HoleCentre + new Vector3(0f, (0.3f - PitDepth) / 2f, 0f);
        var trigger = hole.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(HoleSize.X, PitDepth + 0.3f, HoleSize.Y);
    }

    private static void Ground(Node track, Vector3 topCentre, Vector2 size)
    {
        var g = Box(track, "Ground", topCentre + new Vector3(0f, -0.5f, 0f), new Vector3(size.X, 1f, size.Y), TrackMat);
        g.AddComponent<BoxCollider>();
        Box(track, "Side", topCentre + new Vector3(0f, -1.3f, 0f), new Vector3(size.X + 0.2f, 0.6f, size.Y), SideMat);
    }

    // ------------------------------------------------------------------ figures

    private static PlaygroundWalker BuildPlayer()
    {
        var n = new Node("Player") { Tag = "Player" };
        var body = Child(n, "Body");
        body.LocalPosition = new Vector3(0f, 0.75f, 0f);
        body.LocalScale = new Vector3(0.8f, 0.75f, 0.8f);
        Shape(body, PrimitiveShape.Capsule, Shirt);
        var head = Child(n, "Head");
        head.LocalPosition = new Vector3(0f, 1.75f, 0f);
        head.LocalScale = new Vector3(0.55f, 0.55f, 0.55f);
        Shape(head, PrimitiveShape.Sphere, Skin);
        var point = Child(n, "Marker Point");
        point.LocalPosition = new Vector3(0f, 2.3f, 0f);
        var touch = n.AddComponent<SphereCollider>();
        touch.IsTrigger = true;
        touch.Center = new Vector3(0f, 0.8f, 0f);
        touch.Radius = 0.7f;
        var walker = n.AddComponent<PlaygroundWalker>();
        walker.halfWidth = TrackHalfWidth - 0.6f;
        walker.endZ = TrackEnd - 1f;
        return walker;
    }

    /// <summary>A creature (detached): a round white body on a solid ball, so a flung one lands on the track.</summary>
    internal static Node BuildChicken(string name)
    {
        var n = new Node(name);
        var body = Child(n, "Body");
        body.LocalPosition = new Vector3(0f, 0.42f, 0f);
        body.LocalScale = new Vector3(0.7f, 0.62f, 0.85f);
        Shape(body, PrimitiveShape.Sphere, Feathers);
        var head = Child(n, "Head");
        head.LocalPosition = new Vector3(0f, 0.85f, 0.32f);
        head.LocalScale = new Vector3(0.38f, 0.4f, 0.38f);
        Shape(head, PrimitiveShape.Sphere, Feathers);
        var comb = Child(head, "Comb");
        comb.LocalPosition = new Vector3(0f, 0.55f, 0.05f);
        comb.LocalScale = new Vector3(0.2f, 0.4f, 0.6f);
        Shape(comb, PrimitiveShape.Cube, Comb);
        var beak = Child(head, "Beak");
        beak.LocalPosition = new Vector3(0f, -0.05f, 0.6f);
        beak.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        beak.LocalScale = new Vector3(0.3f, 0.4f, 0.3f);
        Shape(beak, PrimitiveShape.Cone, Beak);
        foreach (float side in new[] { -1f, 1f })
        {
            var eye = Child(head, "Eye");
            eye.LocalPosition = new Vector3(side * 0.32f, 0.12f, 0.35f);
            eye.LocalScale = new Vector3(0.16f, 0.16f, 0.16f);
            Shape(eye, PrimitiveShape.Sphere, Eye);
        }
        var tail = Child(n, "Tail");
        tail.LocalPosition = new Vector3(0f, 0.6f, -0.42f);
        tail.LocalEulerAngles = new Vector3(-35f, 0f, 0f);
        tail.LocalScale = new Vector3(0.35f, 0.4f, 0.15f);
        Shape(tail, PrimitiveShape.Cube, Feathers);

        var rb = n.AddComponent<Rigidbody>();
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        var ball = n.AddComponent<SphereCollider>();
        ball.Center = new Vector3(0f, 0.4f, 0f);
        ball.Radius = 0.4f;
        n.AddComponent<chicken>();
        return n;
    }

    private static setpiece BuildSpawner(Node root)
    {
        var n = Child(root, "Spawner");
        n.Position = SpawnerPosition;
        // Faces back down the track, so what it releases starts off toward the player.
        n.Rotation = MathX.Yaw(180f);
        var coop = Box(n, "Coop", SpawnerPosition + new Vector3(0f, 0.7f, 1.6f), new Vector3(2.4f, 1.4f, 1.6f), Coop);
        var roof = Child(coop, "Roof");
        roof.LocalPosition = new Vector3(0f, 0.65f, 0f);
        roof.LocalScale = new Vector3(1.1f, 0.25f, 1.15f);
        Shape(roof, PrimitiveShape.Cube, CoopRoof);

        var spawner = n.AddComponent<setpiece>();
        spawner.sample = BuildChicken("Released Chicken").GetComponent<chicken>();
        var disc = Child(n, "Range");
        disc.LocalPosition = new Vector3(0f, 0.02f, 0f);
        disc.LocalScale = new Vector3(spawner.Range * 2f, 0.02f, spawner.Range * 2f);
        var r = Shape(disc, PrimitiveShape.Cylinder, RangeMat);
        r.CastShadow = false;
        return spawner;
    }

    // ------------------------------------------------------------------ screen layer

    private static Node BuildHud(animationevents events, PlaygroundWalker player, out UiSlider sliderA, out UiSlider sliderB, out Node marker)
    {
        var root = new Node("Playground UI");
        root.AddComponent<Canvas>();

        var title = NodeKit.Rect(root, "Title", new(0.5f, 1f), new(0.5f, 1f), new(0, -110), new(1000, 160));
        NodeKit.Image(title, Palette.PanelDark, 0.3f);
        NodeKit.Text(title, "Name", "PLAYGROUND", 72, Color.White, new(0, 30), new(960, 90));
        NodeKit.Text(title, "Hint", "hold to walk, drag to steer", 42, Palette.Gold, new(0, -40), new(960, 56));

        var status = NodeKit.Text(root, "Status", "", 44, Color.White, new(0, -240), new(1000, 60), anchor: new(0.5f, 1f));
        root.AddComponent<PlaygroundStatus>().text = status;

        var reset = Button(root, "ResetButton", "RESET", new(-230, -340), Palette.Red);
        reset.OnClick = events.ResetAll;
        var back = Button(root, "StartButton", "TO START", new(230, -340), Palette.Blue);
        back.OnClick = player.ReturnToStart;

        sliderA = Slider(root, "Alpha A", new(0, 330), 1f, Palette.Red);
        sliderB = Slider(root, "Alpha B", new(0, 170), 0.35f, Palette.Green);

        marker = NodeKit.Rect(root, "Marker", new(0, 0), new(0, 0), Vector2.Zero, new(180, 76));
        var rect = marker.GetComponent<UiRect>()!;
        // Its bottom edge sits on the pinned point, so the tag floats over the figure's head.
        rect.Pivot = new Vector2(0.5f, 0f);
        NodeKit.Image(marker, Palette.Gold, 0.5f);
        NodeKit.Text(marker, "Text", "YOU", 50, Color.White, Vector2.Zero, new(170, 70));
        return root;
    }

    private static UiButton Button(Node parent, string name, string label, Vector2 pos, Color color)
    {
        var n = NodeKit.Rect(parent, name, new(0.5f, 1f), new(0.5f, 1f), pos, new(400, 120));
        NodeKit.Image(n, color, 0.5f);
        NodeKit.Text(n, "Text", label, 60, Color.White, Vector2.Zero, new(380, 110));
        return n.AddComponent<UiButton>();
    }

    private static UiSlider Slider(Node parent, string label, Vector2 pos, float value, Color fill)
    {
        var row = NodeKit.Rect(parent, label, new(0.5f, 0f), new(0.5f, 0f), pos, new(1000, 130));
        NodeKit.Image(row, Palette.PanelDark, 0.4f);
        NodeKit.Text(row, "Label", label.ToUpperInvariant(), 42, Color.White, new(-370, 0), new(240, 60));
        var valueText = NodeKit.Text(row, "Value", "", 42, Palette.Gold, new(420, 0), new(140, 60));
        var track = NodeKit.Rect(row, "Slider", new(0.5f, 0.5f), new(0.5f, 0.5f), new(40, 0), new(520, 26));
        var slider = track.AddComponent<UiSlider>();
        slider.FillColor = fill;
        slider.OnValueChanged = v => valueText.Text = ((int)MathF.Round(v * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        slider.Value = value;
        return slider;
    }

    // ------------------------------------------------------------------ helpers

    private static Node Child(Node parent, string name)
    {
        var n = new Node(name);
        n.SetParent(parent, keepWorldPose: false);
        return n;
    }

    private static MeshRenderer Shape(Node n, PrimitiveShape shape, Material material)
    {
        var r = n.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.SharedMaterial = material;
        return r;
    }

    private static Node Box(Node parent, string name, Vector3 centre, Vector3 size, Material material)
    {
        var n = Child(parent, name);
        n.Position = centre;
        n.LocalScale = size;
        Shape(n, PrimitiveShape.Cube, material);
        return n;
    }

    private static void Label(Node parent, string text, Vector3 at, float size, Color color)
    {
        var n = Child(parent, text + " Label");
        n.Position = at;
        var label = n.AddComponent<TextLabel>();
        label.Text = text;
        label.Size = size;
        label.Color = color;
        label.Billboard = true;
    }
}

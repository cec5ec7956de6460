/*
 * Builds a small, self-contained test scene entirely in code, with the world under one root node
 * and the screen layer under a second. GameApp registers Build as the scene's loader; Build calls
 * the private builders in turn and wires together the nodes and components they return. The order
 * matters: the player and the event component must exist before the screen layer, whose buttons
 * call them, and the screen layer must exist before the opacity tester and the marker pin, which
 * take its sliders and tag. Both roots are spawned last, once these references are set. The layout
 * constants feed the geometry, the trigger volume and the walker's limits alike, so changing one
 * moves everything derived from it.
 */
using Prototype;
using static Selvor.Content.NodeKit;

namespace Selvor.Content;

/// <summary>
/// The playground scene "Prototype", for trying the prototype pieces: a short track with a hole,
/// a "Player" figure walked and steered by drag, two authored creatures and a spawner with its
/// range drawn on the ground, a reset control, a marker pinned over the player, and two sliders
/// driving the opacity of two blocks.
/// </summary>
public static class PrototypeSceneBuilder
{
    /// <summary>
    /// Serves both as the key GameApp registers the scene under and as the name of the root node.
    /// </summary>
    public const string SceneName = SceneNames.Prototype;

    // The track runs along +z with its surface at y = 0, where the creatures are held while they run.
    internal const float TrackHalfWidth = 4f;
    internal const float TrackStart = -3f;
    internal const float TrackEnd = 36f;
    internal static readonly Vector3 HoleCentre = new(0f, 0f, 16f);
    /// <summary>
    /// X is the width across the track and Y the length along z. With the centre at z = 16 the
    /// opening runs from x = -2 to 2 and from z = 14 to 18.
    /// </summary>
    internal static readonly Vector2 HoleSize = new(4f, 4f);
    /// <summary>
    /// Also sets how low the far ground and the catch floor lie, so a deeper pit pushes both down
    /// and its floor stays above them.
    /// </summary>
    internal const float PitDepth = 3f;
    internal static readonly Vector3 PlayerStart = new(0f, 0f, 3f);
    /// <summary>
    /// On the middle line beyond the hole's far edge (z = 18), so the straight way from here to the
    /// player's start leads across the hole.
    /// </summary>
    internal static readonly Vector3 SpawnerPosition = new(0f, 0f, 31f);
    // One creature in line with the hole (it runs into it), one beside it (it reaches the player).
    internal static readonly Vector3 CreatureByHole = new(-0.6f, 0f, 26f);
    /// <summary>
    /// Starts 3 units short of the hole's near edge (z = 14), on the player's side, so its way to
    /// the player does not cross the opening.
    /// </summary>
    internal static readonly Vector3 CreatureBySide = new(3.3f, 0f, 11f);

    /// <summary>
    /// These materials sit in static fields, so they are made once and used again when the scene is
    /// rebuilt. A change made to one while playing shows on every figure or box that shares it and
    /// outlasts the scene.
    /// </summary>
    private static readonly Material TrackMat = Mat("Playground Track", Palette.Sand);
    private static readonly Material EdgeMat = Mat("Playground Edge", Palette.TrackEdge);
    private static readonly Material SideMat = Mat("Playground Side", Palette.TrackSide);
    private static readonly Material PitMat = new("Hole Pit", Color.Rgb(70, 52, 40));
    private static readonly Material PitFloorMat = new("Hole Floor", Color.Rgb(40, 30, 24));
    private static readonly Material FarGround = Mat("Far Ground", Palette.FarGround);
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

        Sunlight(root);

        var cameraNode = Child(root, "Main Camera");
        cameraNode.Tag = NodeTags.MainCamera;
        var camera = cameraNode.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.Background = Palette.Sky;

        // Land well below the track, under the bottom of the pit.
        var ground = Box(root, "Far Ground", new Vector3(0f, -PitDepth - 1.2f, 60f), new Vector3(400f, 0.1f, 400f), FarGround);
        ground.GetComponent<MeshRenderer>()!.CastShadow = false;
        // Anything flung off the track comes to rest here instead of falling for ever.
        var catchFloor = Child(root, "Catch Floor");
        // With a height of 1 the collider's top is at y = -4.2, below the underside of the pit
        // floor (-3.5), so it does not get in the way of the pit. The node is unscaled, so the
        // collider carries the full size itself.
        catchFloor.Position = new Vector3(0f, -PitDepth - 1.7f, 60f);
        catchFloor.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);

        BuildTrack(Child(root, "Track"));

        var player = BuildPlayer();
        player.Node.SetParent(root, keepWorldPose: false);
        player.Node.Position = PlayerStart;
        // The camera node is made earlier, but its target can be set only now that the player
        // exists.
        cameraNode.AddComponent<PlaygroundCamera>().target = player.Node;

        var creatures = Child(root, "Creatures");
        foreach (var (name, at) in new[] { ("Chicken By Hole", CreatureByHole), ("Chicken By Side", CreatureBySide) })
        {
            var c = BuildChicken(name);
            c.SetParent(creatures, keepWorldPose: false);
            c.Position = at;
            // Turned to face -z, back down the track toward the player's start.
            c.Rotation = MathX.Yaw(180f);
        }

        BuildSpawner(root);

        var events = Child(root, "AnimationEvents").AddComponent<animationevents>();

        // The two blocks whose opacity the sliders set.
        var blockA = Box(root, "Alpha Block A", new Vector3(-2.6f, 1f, 8f), new Vector3(1.4f, 2f, 1.4f),
            Mat("Alpha A", Palette.Red)).GetComponent<MeshRenderer>()!;
        var blockB = Box(root, "Alpha Block B", new Vector3(2.6f, 1f, 8f), new Vector3(1.4f, 2f, 1.4f),
            Mat("Alpha B", Palette.Green)).GetComponent<MeshRenderer>()!;
        Label(root, "A Label", new Vector3(-2.6f, 2.7f, 8f), "A", 0.9f, Color.White);
        Label(root, "B Label", new Vector3(2.6f, 2.7f, 8f), "B", 0.9f, Color.White);
        Label(root, "HOLE Label", HoleCentre + new Vector3(0f, 1.2f, 0f), "HOLE", 0.8f, Color.Rgb(255, 240, 200));
        Label(root, "SPAWNER Label", SpawnerPosition + new Vector3(0f, 2.6f, 1f), "SPAWNER", 0.8f, Palette.ScoreGold);

        // The screen layer hands back its sliders and marker through out parameters, because the
        // components that drive them live in the world tree and are made next.
        var hud = BuildHud(events, player, out var sliderA, out var sliderB, out var marker);

        var tester = Child(root, "TestMaterial").AddComponent<TestMaterial>();
        // Both arrays run in the same order, A then B, so one index names a block and its slider;
        // keep them in step when adding a pair.
        tester.renderers = new Renderer?[] { blockA, blockB };
        tester.sliders = new UiSlider?[] { sliderA, sliderB };

        var pin = Child(root, "Marker Pin").AddComponent<ui>();
        // Found by name, so this text must match the child that BuildPlayer makes. That point is
        // 2.3 above the player's origin, clear of the head.
        pin.target3d = player.Node.Find("Marker Point");
        pin.targetUi = marker;

        Objects.Spawn(root);
        Objects.Spawn(hud);
    }

    // ------------------------------------------------------------------ track and hole

    private static void BuildTrack(Node track)
    {
        float w = TrackHalfWidth * 2f;
        // Near is the edge the player reaches first. Here the edges come to z = 14 and 18, and x =
        // -2 and 2.
        float holeNear = HoleCentre.Z - HoleSize.Y / 2f, holeFar = HoleCentre.Z + HoleSize.Y / 2f;
        float holeLeft = HoleCentre.X - HoleSize.X / 2f, holeRight = HoleCentre.X + HoleSize.X / 2f;
        // Solid ground everywhere but the hole: before it, after it, and the two walkways beside it.
        Ground(track, new Vector3(0f, 0f, (TrackStart + holeNear) / 2f), new Vector2(w, holeNear - TrackStart));
        Ground(track, new Vector3(0f, 0f, (holeFar + TrackEnd) / 2f), new Vector2(w, TrackEnd - holeFar));
        // The walkways fill what the hole leaves of the track's width: here x = -4 to -2 and, in
        // the next call, 2 to 4, each 2 wide and as long as the hole. A hole as wide as the track
        // would leave them no width.
        Ground(track, new Vector3((-TrackHalfWidth + holeLeft) / 2f, 0f, HoleCentre.Z), new Vector2(holeLeft + TrackHalfWidth, HoleSize.Y));
        Ground(track, new Vector3((holeRight + TrackHalfWidth) / 2f, 0f, HoleCentre.Z), new Vector2(TrackHalfWidth - holeRight, HoleSize.Y));
        // Each strip is 0.4 wide and set in by half of that, so its outer side is flush with the
        // track's edge: x = 3.6 to 4 on the right. It runs past the hole without a break.
        foreach (float side in new[] { -1f, 1f })
            Box(track, "Edge", new Vector3(side * (TrackHalfWidth - 0.2f), 0.05f, (TrackStart + TrackEnd) / 2f), new Vector3(0.4f, 0.12f, TrackEnd - TrackStart), EdgeMat);

        // The pit: dark walls and a floor that stops what falls in.
        var pit = Child(track, "Pit");
        // The box is 0.5 thick and its centre lies 0.25 below the pit's depth, so its upper face
        // is exactly at y = -3, where the walls end.
        var floor = Box(pit, "Pit Floor", HoleCentre + new Vector3(0f, -PitDepth - 0.25f, 0f), new Vector3(HoleSize.X, 0.5f, HoleSize.Y), PitFloorMat);
        floor.AddComponent<BoxCollider>();
        float wallY = -PitDepth / 2f;
        // The walls reach from y = 0 down to -3. Each is 0.1 thick and moved inward by half of
        // that, so it stands inside the opening and does not share space with the ground slabs
        // around it.
        Box(pit, "Pit Wall", HoleCentre + new Vector3(0f, wallY, -HoleSize.Y / 2f + 0.05f), new Vector3(HoleSize.X, PitDepth, 0.1f), PitMat);
        Box(pit, "Pit Wall", HoleCentre + new Vector3(0f, wallY, HoleSize.Y / 2f - 0.05f), new Vector3(HoleSize.X, PitDepth, 0.1f), PitMat);
        Box(pit, "Pit Wall", HoleCentre + new Vector3(-HoleSize.X / 2f + 0.05f, wallY, 0f), new Vector3(0.1f, PitDepth, HoleSize.Y), PitMat);
        Box(pit, "Pit Wall", HoleCentre + new Vector3(HoleSize.X / 2f - 0.05f, wallY, 0f), new Vector3(0.1f, PitDepth, HoleSize.Y), PitMat);

        // The volume that flings a creature: it stands a little proud of the surface so a creature
        // held at y = 0 runs into it.
        var hole = Child(track, "Hole");
        // The volume spans y = -3 to 0.3: its height is 3 + 0.3 = 3.3 and its centre (0.3 - 3) / 2
        // = -1.35. Centre and height both come from the same 0.3, so change the two together.
        hole.Position = HoleCentre + new Vector3(0f, (0.3f - PitDepth) / 2f, 0f);
        Trigger<BoxCollider>(hole, NodeTags.Hole).Size = new Vector3(HoleSize.X, PitDepth + 0.3f, HoleSize.Y);
    }

    private static void Ground(Node track, Vector3 topCentre, Vector2 size)
    {
        // The caller gives the centre of the upper face; the slab is 1 thick and lowered by half,
        // which keeps the walking surface at the given height, y = 0 for the track.
        var g = Box(track, "Ground", topCentre + new Vector3(0f, -0.5f, 0f), new Vector3(size.X, 1f, size.Y), TrackMat);
        g.AddComponent<BoxCollider>();
        // A skirt directly under the slab, from 1 to 1.6 below the surface and 0.1 wider on each
        // side. It is for show and gets no collider here.
        Box(track, "Side", topCentre + new Vector3(0f, -1.3f, 0f), new Vector3(size.X + 0.2f, 0.6f, size.Y), SideMat);
    }

    // ------------------------------------------------------------------ figures

    private static PlaygroundWalker BuildPlayer()
    {
        var n = new Node("Player") { Tag = NodeTags.Player };
        Shape(n, "Body", PrimitiveShape.Capsule, Shirt, new Vector3(0f, 0.75f, 0f), new Vector3(0.8f, 0.75f, 0.8f));
        Shape(n, "Head", PrimitiveShape.Sphere, Skin, new Vector3(0f, 1.75f, 0f), new Vector3(0.55f, 0.55f, 0.55f));
        Child(n, "Marker Point", new Vector3(0f, 2.3f, 0f));
        // The touch sphere reaches from 0.1 to 1.5 above the player's origin, which overlaps the
        // height of a creature's ball (0 to 0.8) standing on the same surface.
        var touch = Trigger<SphereCollider>(n, NodeTags.Player);
        touch.Center = new Vector3(0f, 0.8f, 0f);
        touch.Radius = 0.7f;
        var walker = n.AddComponent<PlaygroundWalker>();
        // The limits lie inside the track: 3.4 to either side, short of the edge strips that begin
        // at 3.6, and z = 35, one unit before the track ends.
        walker.halfWidth = TrackHalfWidth - 0.6f;
        walker.endZ = TrackEnd - 1f;
        return walker;
    }

    /// <summary>A creature (detached): a round white body on a solid ball, so a flung one lands on the track.</summary>
    internal static Node BuildChicken(string name)
    {
        var n = new Node(name);
        Shape(n, "Body", PrimitiveShape.Sphere, Feathers, new Vector3(0f, 0.42f, 0f), new Vector3(0.7f, 0.62f, 0.85f));
        // The comb, beak and eyes are children of the head, so their positions and sizes are in
        // its scaled space: the comb's 0.55 up becomes 0.55 * 0.4 = 0.22 above the head's centre.
        // Resizing the head resizes them too.
        var head = Shape(n, "Head", PrimitiveShape.Sphere, Feathers, new Vector3(0f, 0.85f, 0.32f), new Vector3(0.38f, 0.4f, 0.38f)).Node;
        Shape(head, "Comb", PrimitiveShape.Cube, Comb, new Vector3(0f, 0.55f, 0.05f), new Vector3(0.2f, 0.4f, 0.6f));
        Shape(head, "Beak", PrimitiveShape.Cone, Beak, new Vector3(0f, -0.05f, 0.6f), new Vector3(0.3f, 0.4f, 0.3f), MathX.Euler(90f, 0f, 0f));
        foreach (float side in new[] { -1f, 1f })
            Shape(head, "Eye", PrimitiveShape.Sphere, Eye, new Vector3(side * 0.32f, 0.12f, 0.35f), new Vector3(0.16f, 0.16f, 0.16f));
        Shape(n, "Tail", PrimitiveShape.Cube, Feathers, new Vector3(0f, 0.6f, -0.42f), new Vector3(0.35f, 0.4f, 0.15f), MathX.Euler(-35f, 0f, 0f));

        var rb = n.AddComponent<Rigidbody>();
        // With rotation frozen, the physics cannot roll the figure over on its ball; turning it is
        // left to code that sets the rotation.
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        var ball = n.AddComponent<SphereCollider>();
        // Centre height equals radius, so the ball's lowest point is the node's origin and a
        // creature at y = 0 just touches the track.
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
        // The position is in world space, so +1.6 along z puts the coop behind the spawner, which
        // faces -z. The box still takes on the spawner's half turn.
        var coop = Box(n, "Coop", SpawnerPosition + new Vector3(0f, 0.7f, 1.6f), new Vector3(2.4f, 1.4f, 1.6f), Coop);
        Shape(coop, "Roof", PrimitiveShape.Cube, CoopRoof, new Vector3(0f, 0.65f, 0f), new Vector3(1.1f, 0.25f, 1.15f));

        var spawner = n.AddComponent<setpiece>();
        // The sample is left without a parent and is not passed to Spawn here, so it serves as a
        // pattern and is not one of the creatures placed in the scene.
        spawner.sample = BuildChicken("Released Chicken").GetComponent<chicken>();
        // The disc's width is twice the range read from the component itself, so the drawing
        // follows when that value changes.
        Shape(n, "Range", PrimitiveShape.Cylinder, RangeMat, new Vector3(0f, 0.02f, 0f),
            new Vector3(spawner.Range * 2f, 0.02f, spawner.Range * 2f)).CastShadow = false;
        return spawner;
    }

    // ------------------------------------------------------------------ screen layer

    private static Node BuildHud(animationevents events, PlaygroundWalker player, out UiSlider sliderA, out UiSlider sliderB, out Node marker)
    {
        var root = new Node("Playground UI");
        root.AddComponent<Canvas>();

        var title = Rect(root, "Title", new(0.5f, 1f), new(0.5f, 1f), new(0, -110), new(1000, 160));
        Image(title, Palette.PanelDark, 0.3f);
        Text(title, "Name", "PLAYGROUND", 72, Color.White, new(0, 30), new(960, 90));
        Text(title, "Hint", "hold to walk, drag to steer", 42, Palette.Gold, new(0, -40), new(960, 56));

        var status = Text(root, "Status", "", 44, Color.White, new(0, -240), new(1000, 60), anchor: new(0.5f, 1f));
        root.AddComponent<PlaygroundStatus>().text = status;

        // The two buttons are 400 wide with centres 460 apart, which leaves a gap of 60 between
        // them.
        var reset = Button(root, "ResetButton", "RESET", new(-230, -340), Palette.Red);
        reset.OnClick = events.ResetAll;
        var back = Button(root, "StartButton", "TO START", new(230, -340), Palette.Blue);
        back.OnClick = player.ReturnToStart;

        // The label doubles as the row's node name and, in capitals, as its caption. A starts
        // fully opaque and B at 35%, so the blocks differ from the outset.
        sliderA = Slider(root, "Alpha A", new(0, 330), 1f, Palette.Red);
        sliderB = Slider(root, "Alpha B", new(0, 170), 0.35f, Palette.Green);

        // Anchored to the screen's corner with no offset of its own; its place comes from the pin
        // that Build hands it to.
        marker = Rect(root, "Marker", new(0, 0), new(0, 0), Vector2.Zero, new(180, 76));
        var rect = marker.GetComponent<UiRect>()!;
        // Its bottom edge sits on the pinned point, so the tag floats over the figure's head.
        rect.Pivot = new Vector2(0.5f, 0f);
        Image(marker, Palette.Gold, 0.5f);
        Text(marker, "Text", "YOU", 50, Color.White, Vector2.Zero, new(170, 70));
        return root;
    }

    private static UiButton Button(Node parent, string name, string label, Vector2 pos, Color color)
    {
        var n = Rect(parent, name, new(0.5f, 1f), new(0.5f, 1f), pos, new(400, 120));
        Image(n, color, 0.5f);
        Text(n, "Text", label, 60, Color.White, Vector2.Zero, new(380, 110));
        // Returned without a click handler; the caller must set OnClick for the button to do
        // anything.
        return n.AddComponent<UiButton>();
    }

    private static UiSlider Slider(Node parent, string label, Vector2 pos, float value, Color fill)
    {
        var row = Rect(parent, label, new(0.5f, 0f), new(0.5f, 0f), pos, new(1000, 130));
        Image(row, Palette.PanelDark, 0.4f);
        Text(row, "Label", label.ToUpperInvariant(), 42, Color.White, new(-370, 0), new(240, 60));
        var valueText = Text(row, "Value", "", 42, Palette.Gold, new(420, 0), new(140, 60));
        var track = Rect(row, "Slider", new(0.5f, 0.5f), new(0.5f, 0.5f), new(40, 0), new(520, 26));
        var slider = track.AddComponent<UiSlider>();
        slider.FillColor = fill;
        // Attached before the first value is set, because the text starts empty and is written
        // only here. Rounding comes before the cast, which would otherwise cut the fraction off:
        // 0.346 gives 34.6 and shows as 35%, not 34%.
        slider.OnValueChanged = v => valueText.Text = ((int)MathF.Round(v * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        slider.Value = value;
        return slider;
    }

    // ------------------------------------------------------------------ helpers

    /// <summary>A box with its centre at a world position, whatever its parent's pose.</summary>
    private static Node Box(Node parent, string name, Vector3 centre, Vector3 size, Material material)
    {
        // Made at the parent's origin, then moved in world space. Only the centre ignores the
        // parent: size and rotation stay relative to it. No collider is added here, so callers
        // that need a solid box add their own, as Ground does.
        var n = Shape(parent, name, PrimitiveShape.Cube, material, Vector3.Zero, size).Node;
        n.Position = centre;
        return n;
    }
}

using Selvor.Content.Levels;

namespace Selvor.Content;

/// <summary>What <see cref="WoodPrefabs.EquipRunner"/> puts on the runner.</summary>
public sealed record RunnerWoodKit(ItemCollector ItemCollector, BagSystem BagSystem, BridgeSystem BridgeSystem);

/// <summary>Prefabs of the wood economy: trees, axes, holes with ledges, jewels, forts; the runner's stack and the gauge.</summary>
public static class WoodPrefabs
{
    // ------------------------------------------------------------ palette

    internal static readonly Color Bark = Color.Rgb(120, 74, 38);
    internal static readonly Color BarkDark = Color.Rgb(92, 56, 30);
    internal static readonly Color Heartwood = Color.Rgb(236, 200, 140);
    internal static readonly Color Leaf = Color.Rgb(72, 168, 64);
    internal static readonly Color LeafLight = Color.Rgb(118, 200, 82);
    internal static readonly Color Steel = Color.Rgb(196, 204, 216);
    internal static readonly Color Gold = Color.Rgb(255, 200, 60);

    private static Material Mat(string name, Color c, ShaderKind kind = ShaderKind.Lit) => new(name, c, kind);

    // ------------------------------------------------------------ curves

    /// <summary>Height added to a picked-up item's path: a lob over the runner's shoulder, back to 0 on arrival.</summary>
    public static Curve ItemArc() => Curve.Arc(1.6f);

    /// <summary>Height added to a plank's flight from the stack to the ground.</summary>
    public static Curve PlankArc() => Curve.Arc(0.9f);

    /// <summary>Forward swing of a plank's flight, so it lands ahead of the feet rather than dropping straight down.</summary>
    public static Curve PlankForward() => Curve.Arc(0.7f);

    /// <summary>Body width and depth of the runner by gauge amount (0 .. cap, 1 = 100 %): stocky when full.</summary>
    public static Curve BodySizeCurve() => new(
        new Keyframe(0f, 1f, 0.45f, 0.45f),
        new Keyframe(1f, 1.35f, 0.3f, 0.3f),
        new Keyframe(2f, 1.55f, 0.1f, 0.1f));

    /// <summary>Body height of the runner by gauge amount (0 .. cap): grows less than the width.</summary>
    public static Curve BodySizeCurveY() => new(
        new Keyframe(0f, 1f, 0.18f, 0.18f),
        new Keyframe(1f, 1.15f, 0.12f, 0.12f),
        new Keyframe(2f, 1.25f, 0.05f, 0.05f));

    // ------------------------------------------------------------ small builders

    internal static Node Child(Node parent, string name, Vector3 localPos, Quaternion? localRot = null, Vector3? localScale = null)
    {
        var n = new Node(name);
        n.SetParent(parent, keepWorldPose: false);
        n.LocalPosition = localPos;
        n.LocalRotation = localRot ?? Quaternion.Identity;
        n.LocalScale = localScale ?? Vector3.One;
        return n;
    }

    internal static MeshRenderer Shape(Node parent, string name, PrimitiveShape shape, Material mat, Vector3 localPos, Vector3 scale, Quaternion? rot = null)
    {
        var n = Child(parent, name, localPos, rot, scale);
        var r = n.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.SharedMaterial = mat;
        return r;
    }

    private static T Trigger<T>(Node node, string tag) where T : Collider, new()
    {
        node.Tag = tag;
        var c = node.AddComponent<T>();
        c.IsTrigger = true;
        return c;
    }

    private static ParticleEffect Effect(Node parent, string name, Vector3 localPos, Emission emission)
    {
        var n = Child(parent, name, localPos);
        var p = n.AddComponent<ParticleEffect>();
        p.Emission = emission;
        return p;
    }

    /// <summary>
    /// A log: bark-brown cylinder lying along its local y axis with light end rings showing the cut
    /// wood. Stacked logs lie across the runner's back; laid as planks they lie across the track.
    /// </summary>
    public static Node WoodPiece(string name = "Wood")
    {
        var n = new Node(name);
        n.LocalScale = new Vector3(0.16f, 0.6f, 0.16f);
        var r = n.AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.Cylinder;
        r.SharedMaterial = Mat("Bark", Bark);
        var ring = Child(n, "Rings", Vector3.Zero, null, new Vector3(0.72f, 1.04f, 0.72f));
        var rr = ring.AddComponent<MeshRenderer>();
        rr.Shape = PrimitiveShape.Cylinder;
        rr.SharedMaterial = Mat("Heartwood", Heartwood);
        rr.CastShadow = false;
        return n;
    }

    // ------------------------------------------------------------ the runner

    /// <summary>
    /// Gives the runner its item stack, bag and plank layer (with the bag holder, the grid template,
    /// the axe target and the effects) and wires their side to <paramref name="player"/>. The runner
    /// prefab stores the three components in the runner's fields.
    /// </summary>
    public static RunnerWoodKit EquipRunner(Node runnerRoot, Player player)
    {
        // The bag on the back; the stack's grid starts at its holder and rises and runs back from it.
        var bagNode = Child(runnerRoot, "Bag", new Vector3(0f, 0.95f, -0.34f));
        var bag = bagNode.AddComponent<BagSystem>();
        bag.bagHolder = bagNode;
        Shape(bagNode, "Sack", PrimitiveShape.Sphere, Mat("Sack", Color.Rgb(170, 128, 80)), new Vector3(0f, 0.02f, 0.06f), new Vector3(0.2f, 0.24f, 0.12f));
        Shape(bagNode, "Strap", PrimitiveShape.Cube, Mat("Strap", Color.Rgb(90, 60, 36)), new Vector3(0f, 0.02f, 0.12f), new Vector3(0.21f, 0.03f, 0.02f));
        bag.bagDropeffect = Effect(bagNode, "DropEffect", Vector3.Zero, new Emission
        {
            Burst = 14, Lifetime = 0.7f, Speed = 3.5f, Spread = 70f, Size = 0.09f, EndSize = 0.03f, Gravity = 9f,
            StartColor = Bark, EndColor = Heartwood.WithAlpha(0f), MaxParticles = 32,
        });

        var stackNode = Child(runnerRoot, "ItemCollector", Vector3.Zero);
        var collector = stackNode.AddComponent<ItemCollector>();
        collector.bag = bag;
        collector.playerScript = player;
        collector.yCurve = ItemArc();
        collector.dotSample = new Node("dot");
        // Axes fly up over the runner's head towards the axe counter and vanish in a glint.
        var axeTarget = Child(runnerRoot, "AxeTarget", new Vector3(0f, 3.2f, 0.4f));
        collector.axePosition = axeTarget;
        collector.axeEffect = Effect(axeTarget, "AxeEffect", Vector3.Zero, new Emission
        {
            Burst = 18, Lifetime = 0.5f, Speed = 3f, Spread = 180f, Size = 0.08f, EndSize = 0.01f, Gravity = 0f,
            StartColor = Gold, EndColor = Color.White.WithAlpha(0f), MaxParticles = 24,
        });

        // Planks land where this node is when they leave the stack: ahead of the feet by the
        // distance the runner covers during a plank's flight (~6 units/s × 0.2 s), just below the
        // running height so the plank's top is the walking surface.
        var layerNode = Child(runnerRoot, "BridgeSystem", new Vector3(0f, -0.1f, 1.2f));
        var bridge = layerNode.AddComponent<BridgeSystem>();
        bridge.playerScript = player;
        bridge.itemCollector = collector;
        bridge.curve = PlankArc();
        bridge.curveForward = PlankForward();
        bridge.fortSample = FortPiece();
        return new RunnerWoodKit(collector, bag, bridge);
    }

    /// <summary>
    /// The piece the final bridge gets every few planks: a pair of railing posts with a rope rail
    /// either side of the bridge, which fly in and blink as they settle.
    /// </summary>
    public static Node FortPiece()
    {
        var root = new Node("FortPiece");
        var fort = root.AddComponent<FortBuilder>();
        fort.secondaryMaterial = Mat("FortHighlight", Color.Rgb(255, 236, 150), ShaderKind.Unlit);
        var post = Mat("FortPost", BarkDark);
        var rail = Mat("FortRail", Bark);
        foreach (float side in new[] { -0.75f, 0.75f })
        {
            var p = Shape(root, side < 0 ? "PostLeft" : "PostRight", PrimitiveShape.Cylinder, post, new Vector3(side, 0.45f, 0f), new Vector3(0.1f, 0.5f, 0.1f));
            var r = Shape(root, side < 0 ? "RailLeft" : "RailRight", PrimitiveShape.Cube, rail, new Vector3(side, 0.85f, 0f), new Vector3(0.08f, 0.08f, 1.0f));
            fort.parts.Add(new FortBuilder.Part(p.Node, root));
            fort.parts.Add(new FortBuilder.Part(r.Node, root));
        }
        return root;
    }

    // ------------------------------------------------------------ the gauge

    /// <summary>
    /// The wood gauge on the HUD canvas, top centre under the level number: a dark rounded panel
    /// with a log icon, a wood-coloured bar (fill by the reserve against the cap) and the reserve in
    /// percent over it. Hidden until the first wood arrives.
    /// </summary>
    public static FillUiSystem BuildFillGauge(Node canvasRoot, GameManager gm)
    {
        // The gauge keeps running on a holder that stays active while its panel is hidden.
        var holder = HudPrefab.Rect(canvasRoot, "FillUiSystem", new(0f, 0f), new(1f, 1f), Vector2.Zero, Vector2.Zero);
        var back = HudPrefab.Rect(holder, "FillGauge", new(0.5f, 1f), new(0.5f, 1f), new(0f, -285f), new(640f, 84f));
        HudPrefab.Image(back, HudPrefab.PanelDark, 0.5f);
        var icon = HudPrefab.Rect(back, "Icon", new(0f, 0.5f), new(0f, 0.5f), new(48f, 0f), new(70f, 70f));
        HudPrefab.Image(icon, HudPrefab.WoodBrown, 0f, "wood");
        var track = HudPrefab.Rect(back, "Track", new(0.5f, 0.5f), new(0.5f, 0.5f), new(36f, 0f), new(520f, 50f));
        HudPrefab.Image(track, new Color(0f, 0f, 0f, 0.45f), 0.5f);
        var barNode = HudPrefab.Rect(track, "Bar", new(0f, 0f), new(1f, 1f), Vector2.Zero, Vector2.Zero);
        var bar = HudPrefab.Image(barNode, Color.Rgb(222, 150, 70), 0.5f);
        bar.FillAmount = 0f;
        bar.FillDirection = FillDirection.Horizontal;
        var info = HudPrefab.Text(track, "Percent", "0%", 44, Color.White, Vector2.Zero, new(500f, 50f));

        var gauge = holder.AddComponent<FillUiSystem>();
        gauge.gameManager = gm;
        gauge.back = back;
        gauge.info = info;
        gauge.fillBar = bar;
        gauge.gradient = new Gradient((0f, Color.Rgb(222, 150, 70)), (1f, Color.Rgb(255, 210, 90)));
        return gauge;
    }

    // ------------------------------------------------------------ trees

    private static Gradient LifeColors() => new(
        (0f, Color.Rgb(230, 70, 60)),
        (0.45f, Color.Rgb(245, 180, 50)),
        (1f, Color.Rgb(80, 190, 80)));

    /// <summary>
    /// A tree that falls at the first hit (tag "Tree"): trunk and leafy crown; the stump and the
    /// felled trunk appear when it is cut. Returns the spot node holding the tree and its pieces.
    /// </summary>
    public static Node SingleTree(string name = "Tree")
    {
        var spot = new Node(name);
        var treeNode = Child(spot, "TreeBody", Vector3.Zero);
        var tree = treeNode.AddComponent<Tree>();
        tree.life = 1;
        var box = Trigger<BoxCollider>(treeNode, "Tree");
        box.Size = new Vector3(1.3f, 3f, 1f);
        box.Center = new Vector3(0f, 1.5f, 0f);

        var bark = Mat("Bark", Bark);
        var leaf = Mat("Leaf", Leaf);
        var leafLight = Mat("LeafLight", LeafLight);
        Shape(treeNode, "Trunk", PrimitiveShape.Cylinder, bark, new Vector3(0f, 0.9f, 0f), new Vector3(0.34f, 1.8f, 0.34f));
        Shape(treeNode, "Crown", PrimitiveShape.Sphere, leaf, new Vector3(0f, 2.35f, 0f), new Vector3(1.5f, 1.3f, 1.5f));
        Shape(treeNode, "CrownTop", PrimitiveShape.Sphere, leafLight, new Vector3(0.15f, 2.95f, -0.1f), new Vector3(0.95f, 0.85f, 0.95f));
        Shape(treeNode, "CrownSide", PrimitiveShape.Sphere, leafLight, new Vector3(-0.45f, 2.2f, 0.15f), new Vector3(0.8f, 0.7f, 0.8f));
        AddTreeCommon(tree, treeNode, 2.4f);

        // Cut pieces live beside the tree (not under it): the tree hides itself when it falls.
        var stump = Child(spot, "Stump", Vector3.Zero);
        Shape(stump, "Wood", PrimitiveShape.Cylinder, bark, new Vector3(0f, 0.14f, 0f), new Vector3(0.36f, 0.28f, 0.36f));
        Shape(stump, "Cut", PrimitiveShape.Cylinder, Mat("Heartwood", Heartwood), new Vector3(0f, 0.285f, 0f), new Vector3(0.3f, 0.01f, 0.3f));
        stump.SetActive(false);
        var felled = Child(spot, "Felled", new Vector3(0.2f, 0.18f, 0.4f), MathX.Euler(0f, 35f, 0f));
        Shape(felled, "Log", PrimitiveShape.Cylinder, bark, new Vector3(0f, 0f, 0.8f), new Vector3(0.3f, 0.8f, 0.3f), MathX.Euler(90f, 0f, 0f));
        Shape(felled, "Leaves", PrimitiveShape.Sphere, leaf, new Vector3(0f, 0.35f, 2.0f), new Vector3(1.2f, 0.8f, 1.1f));
        felled.SetActive(false);
        tree.cuttedObjs = new[] { stump, felled };
        return spot;
    }

    /// <summary>
    /// A tree of several lives (4 to 12, drawn at start): a tall trunk that sinks half a unit per
    /// hit, with its life on a label whose backing turns from green to red. Tag "BigTree" cuts it
    /// again every third of a second while the runner stays in its long volume; tag "Tree" takes one
    /// hit per pass.
    /// </summary>
    public static Node MultiTree(bool repeatedCuts, float reach, string name = "BigTree")
    {
        var spot = new Node(name);
        var treeNode = Child(spot, "TreeBody", Vector3.Zero);
        var tree = treeNode.AddComponent<Tree>();
        tree.life = 12;
        var box = Trigger<BoxCollider>(treeNode, repeatedCuts ? "BigTree" : "Tree");
        box.Size = new Vector3(1.6f, 3f, repeatedCuts ? reach : 1.2f);
        box.Center = new Vector3(0f, 1.5f, 0f);

        var wall = treeNode.AddComponent<BoxCollider>();
        wall.Size = new Vector3(0.6f, 3f, 0.6f);
        wall.Center = new Vector3(0f, 1.5f, 0f);
        tree.wall = wall;

        // The trunk art moves along its local z with the life: the pivot turns local z to world
        // up, so losing life sinks the tree into the ground (0 at life 12, 4 down at life 4).
        var pivot = Child(treeNode, "TrunkPivot", Vector3.Zero, MathX.Euler(-90f, 0f, 0f));
        var art = Child(pivot, "ArtTrunk", Vector3.Zero);
        var upright = Child(art, "Upright", Vector3.Zero, MathX.Euler(90f, 0f, 0f));
        var bark = Mat("Bark", BarkDark);
        var ring = Mat("Ring", Bark);
        Shape(upright, "Trunk", PrimitiveShape.Cylinder, bark, new Vector3(0f, 3f, 0f), new Vector3(0.6f, 7f, 0.6f));
        for (int i = 0; i < 6; i++)
            Shape(upright, "Ring" + i, PrimitiveShape.Cylinder, ring, new Vector3(0f, 0.5f + i * 1.05f, 0f), new Vector3(0.64f, 0.08f, 0.64f));
        Shape(upright, "Crown", PrimitiveShape.Sphere, Mat("Leaf", Leaf), new Vector3(0f, 7.2f, 0f), new Vector3(2.4f, 2.0f, 2.4f));
        Shape(upright, "CrownTop", PrimitiveShape.Sphere, Mat("LeafLight", LeafLight), new Vector3(0.3f, 8.1f, -0.2f), new Vector3(1.5f, 1.3f, 1.5f));
        Shape(upright, "CrownSide", PrimitiveShape.Sphere, Mat("LeafLight", LeafLight), new Vector3(-0.8f, 6.9f, 0.3f), new Vector3(1.3f, 1.1f, 1.3f));
        tree.artTrunk = art;

        // The life label faces back towards the camera, over a round backing in the life colour.
        var label = Child(treeNode, "Life", new Vector3(0f, 3.4f, -0.6f), MathX.Yaw(180f));
        var text = label.AddComponent<TextLabel>();
        text.Size = 0.9f;
        text.Color = Color.White;
        text.Bold = true;
        tree.lifeText = text;
        var backing = Child(label, "Back", new Vector3(0f, 0f, -0.05f));
        var sprite = backing.AddComponent<SpriteRenderer>();
        sprite.Sprite = "round";
        sprite.Size = new Vector2(1.3f, 1.1f);
        tree.textBack = sprite;
        tree.textColor = LifeColors();

        tree.slashEffects = Effect(treeNode, "SlashEffect", new Vector3(0f, 1.1f, -0.4f), new Emission
        {
            Burst = 12, Lifetime = 0.6f, Speed = 4f, Spread = 80f, Size = 0.1f, EndSize = 0.03f, Gravity = 10f,
            StartColor = Heartwood, EndColor = Bark.WithAlpha(0f), MaxParticles = 24,
        });
        AddTreeCommon(tree, treeNode, 3.6f);
        return spot;
    }

    // The wood template, the leaf burst and the "+" label, shared by both kinds.
    private static void AddTreeCommon(Tree tree, Node treeNode, float burstHeight)
    {
        var wood = WoodPiece();
        wood.SetParent(treeNode, keepWorldPose: false);
        wood.LocalPosition = new Vector3(0f, 1.2f, 0f);
        wood.LocalRotation = MathX.Euler(0f, 0f, 90f);
        wood.SetActive(false);
        tree.wood = wood;

        tree.leafEffects = Effect(treeNode, "LeafBurst", new Vector3(0f, burstHeight, 0f), new Emission
        {
            Burst = 28, Lifetime = 1.1f, Speed = 4.5f, Spread = 180f, Size = 0.2f, EndSize = 0.06f, Gravity = 4f,
            StartColor = LeafLight, EndColor = Leaf.WithAlpha(0f), MaxParticles = 40,
        });

        var plus = Child(treeNode, "Plus", new Vector3(0f, burstHeight + 0.6f, 0f));
        var plusText = plus.AddComponent<TextLabel>();
        plusText.Size = 0.5f;
        plusText.Color = Gold;
        plusText.Bold = true;
        plusText.Text = "+1";
        plus.AddComponent<PlusFloat>();
        plus.SetActive(false);
        tree.plusText = plus;
        tree.plusTextmp = plusText;
    }

    // ------------------------------------------------------------ axes and jewels

    /// <summary>An axe pick-up (tag "Iron") turning over the track.</summary>
    public static Node Axe()
    {
        var n = new Node("Axe");
        var c = Trigger<SphereCollider>(n, "Iron");
        c.Radius = 0.7f;
        c.Center = new Vector3(0f, 1f, 0f);
        var art = Child(n, "Art", new Vector3(0f, 1f, 0f), MathX.Euler(0f, 0f, 20f));
        Shape(art, "Handle", PrimitiveShape.Cylinder, Mat("Handle", Bark), Vector3.Zero, new Vector3(0.09f, 0.8f, 0.09f));
        Shape(art, "Head", PrimitiveShape.Wedge, Mat("Steel", Steel), new Vector3(0.16f, 0.28f, 0f), new Vector3(0.36f, 0.26f, 0.08f), MathX.Euler(0f, 0f, -90f));
        art.AddComponent<PickupSpin>();
        return n;
    }

    /// <summary>A chest of jewels beside the track (decoration: nothing in the run collects them).</summary>
    public static Node JewelChest(int count)
    {
        var n = new Node("Jewels");
        var chest = n.AddComponent<Countainer>();
        Shape(n, "Chest", PrimitiveShape.Cube, Mat("Chest", Color.Rgb(140, 90, 44)), new Vector3(0f, 0.3f, 0f), new Vector3(0.9f, 0.6f, 0.6f));
        Shape(n, "Lid", PrimitiveShape.Cube, Mat("Lid", Color.Rgb(160, 106, 52)), new Vector3(0f, 0.66f, -0.12f), new Vector3(0.92f, 0.14f, 0.62f), MathX.Euler(-25f, 0f, 0f));
        Shape(n, "Band", PrimitiveShape.Cube, Mat("Band", Gold), new Vector3(0f, 0.3f, 0f), new Vector3(0.94f, 0.08f, 0.64f));
        Color[] colors = { Color.Rgb(90, 200, 255), Color.Rgb(240, 80, 160), Color.Rgb(120, 240, 120), Gold };
        var jewels = new Jewel[count];
        for (int i = 0; i < count; i++)
        {
            float a = i * 2.4f;
            var gem = Shape(n, "Jewel" + i, PrimitiveShape.Sphere, Mat("Gem", colors[i % colors.Length]),
                new Vector3(MathF.Cos(a) * 0.25f, 0.66f + 0.05f * (i % 3), MathF.Sin(a) * 0.15f), new Vector3(0.16f, 0.16f, 0.16f));
            jewels[i] = gem.Node.AddComponent<Jewel>();
        }
        chest.jewels = jewels;
        return n;
    }

    /// <summary>A watch tower that builds itself from flying pieces as the runner comes near.</summary>
    public static Node FortTower()
    {
        var site = new Node("Fort");
        var watch = site.AddComponent<FortSite>();
        var tower = Child(site, "Tower", Vector3.Zero);
        var fort = tower.AddComponent<FortBuilder>();
        fort.secondaryMaterial = Mat("FortHighlight", Color.Rgb(255, 236, 150), ShaderKind.Unlit);
        var post = Mat("Post", BarkDark);
        var plank = Mat("Plank", Bark);
        var roof = Mat("Roof", Color.Rgb(196, 70, 50));
        void Piece(string name, PrimitiveShape shape, Material m, Vector3 pos, Vector3 scale, Quaternion? rot = null)
        {
            var r = Shape(tower, name, shape, m, pos, scale, rot);
            fort.parts.Add(new FortBuilder.Part(r.Node, tower));
        }
        for (int i = 0; i < 4; i++)
        {
            float x = (i % 2 == 0 ? -0.7f : 0.7f), z = (i < 2 ? -0.7f : 0.7f);
            Piece("Leg" + i, PrimitiveShape.Cylinder, post, new Vector3(x, 1.5f, z), new Vector3(0.18f, 1.5f, 0.18f));
        }
        Piece("Floor", PrimitiveShape.Cube, plank, new Vector3(0f, 3.05f, 0f), new Vector3(1.8f, 0.15f, 1.8f));
        Piece("RailFront", PrimitiveShape.Cube, plank, new Vector3(0f, 3.45f, -0.85f), new Vector3(1.8f, 0.5f, 0.1f));
        Piece("RailBack", PrimitiveShape.Cube, plank, new Vector3(0f, 3.45f, 0.85f), new Vector3(1.8f, 0.5f, 0.1f));
        Piece("RailLeft", PrimitiveShape.Cube, plank, new Vector3(-0.85f, 3.45f, 0f), new Vector3(0.1f, 0.5f, 1.8f));
        Piece("RailRight", PrimitiveShape.Cube, plank, new Vector3(0.85f, 3.45f, 0f), new Vector3(0.1f, 0.5f, 1.8f));
        Piece("Roof", PrimitiveShape.Cone, roof, new Vector3(0f, 4.6f, 0f), new Vector3(2.4f, 1.2f, 2.4f));
        tower.SetActive(false);
        watch.fort = tower;
        return site;
    }

    // ------------------------------------------------------------ holes

    /// <summary>Planks a hole of a given length takes at the runner's pace (~6 units/s, one plank per three frames).</summary>
    public static int PlanksFor(float length) => Math.Max(1, MathX.CeilToInt(length * 10f / 3f));

    /// <summary>
    /// The gameplay objects of a hole whose gap starts at <paramref name="start"/> and runs
    /// <paramref name="length"/> units along the track: the "Hole" volume over the gap (its number
    /// over the middle), the boards that break away, the "HoleEnd" marker at the end of the span and
    /// the "Ledge" volume with its <see cref="HoleEnd"/> on the far wall. The ground and the water
    /// are the track's.
    /// </summary>
    public static Node Hole(float length, float width, int number)
    {
        var hole = new Node("Hole");
        var root = Child(hole, "HoleRoot", Vector3.Zero);

        // The volume lies under the root, so breaking the hole away also ends the runner's stay in it.
        var volume = Child(root, "HoleVolume", new Vector3(0f, 0f, length / 2f));
        var box = Trigger<BoxCollider>(volume, "Hole");
        box.Size = new Vector3(width, 3f, length);
        box.Center = new Vector3(0f, 0.5f, 0f);
        var script = volume.AddComponent<HoleScript>();
        script.root = root;
        script.lenght = number;
        script.passive = Color.White;
        script.active = Gold;

        // The number stands high over the far edge on a wooden sign, facing back along the track,
        // so it reads on the approach and never hides the runner while it builds.
        var sign = Child(root, "Sign", new Vector3(0f, 3.4f, length + 0.4f), MathX.Yaw(180f));
        var board = Child(sign, "Board", new Vector3(0f, 0f, -0.08f));
        var sprite = board.AddComponent<SpriteRenderer>();
        sprite.Sprite = "round";
        sprite.Size = new Vector2(1.8f, 1.3f);
        sprite.Color = Color.Rgb(120, 74, 38).WithAlpha(0.9f);
        var text = sign.AddComponent<TextLabel>();
        text.Size = 1.1f;
        text.Bold = true;
        text.Color = Color.White;
        script.numberText = text;
        script.tablePose = sign;

        // Boards that fall into the water when the runner reaches the far side.
        var boards = Child(hole, "Boards", new Vector3(0f, -0.1f, 0f));
        int count = Math.Max(2, (int)(length / 0.8f));
        var renderers = new Renderer[count];
        for (int i = 0; i < count; i++)
        {
            float z = (i + 0.5f) * length / count;
            var r = Shape(boards, "Board" + i, PrimitiveShape.Cube, Mat("Board", Bark),
                new Vector3((i % 2 == 0 ? 0.1f : -0.1f), 0f, z), new Vector3(width * 0.55f, 0.12f, length / count * 0.8f),
                MathX.Euler(0f, (i % 3 - 1) * 8f, (i % 2 == 0 ? 6f : -6f)));
            var body = r.Node.AddComponent<Rigidbody>();
            body.AngularVelocity = new Vector3(i % 2 == 0 ? 1.5f : -1.5f, 0f, 0.8f);
            renderers[i] = r;
        }
        script.boardTrans = boards;
        script.boards = renderers;
        script.boardMats = new[]
        {
            Mat("BoardLong", Color.Rgb(104, 62, 34)),
            Mat("BoardMid", Color.Rgb(140, 90, 50)),
            Mat("BoardShort", Color.Rgb(178, 124, 72)),
        };

        // The end marker plays the landing cue, during which the runner stands still: it lies on
        // the far ground, past the ledge, so the runner never stops over the gap.
        var endMarker = Child(hole, "HoleEnd", new Vector3(0f, 0f, length + 0.6f));
        var endBox = Trigger<BoxCollider>(endMarker, "HoleEnd");
        endBox.Size = new Vector3(width, 3f, 0.3f);
        endBox.Center = new Vector3(0f, 0.5f, 0f);

        // The far wall: touched on a finished bridge at running height, or caught coming up short.
        var ledge = Child(hole, "Ledge", new Vector3(0f, 0f, length + 0.15f));
        var ledgeBox = Trigger<BoxCollider>(ledge, "Ledge");
        ledgeBox.Size = new Vector3(width, 4.5f, 0.4f);
        ledgeBox.Center = new Vector3(0f, -0.75f, 0f);
        var holeEnd = ledge.AddComponent<HoleEnd>();
        holeEnd.holeScript = script;
        holeEnd.ledgeTrans = Child(ledge, "LedgeTrans", new Vector3(0f, -0.6f, -0.35f));
        holeEnd.ledgeLookTrans = Child(ledge, "LedgeLookTrans", new Vector3(0f, 0f, 2.5f));
        return hole;
    }

    // ------------------------------------------------------------ level placements

    /// <summary>
    /// Adds the wood placement kinds to <see cref="PlacementRegistry"/>:
    /// "tree" (one hit), "bigtree" (life 4..12; <c>repeat</c> true = tag "BigTree" cut while the
    /// runner stays in a volume <c>reach</c> units long, false = tag "Tree", one hit per pass),
    /// "trees" (<c>count</c> single trees <c>spacing</c> units apart), "axe", "hole" (<c>length</c>
    /// in world units, optional <c>number</c> of planks shown), "jewels" (<c>count</c>) and "fort".
    /// </summary>
    public static void RegisterPlacements()
    {
        PlacementRegistry.Register(new PlacementKind
        {
            Name = "tree",
            Build = ctx => Place(ctx, SingleTree(), 0f),
            Validate = p => Unknown(p),
        });
        PlacementRegistry.Register(new PlacementKind
        {
            Name = "bigtree",
            Build = ctx =>
            {
                bool repeat = ctx.Placement.GetBool("repeat", true);
                Place(ctx, MultiTree(repeat, ctx.Placement.GetFloat("reach", 14f)), 0f);
            },
            Validate = p => Unknown(p, "repeat", "reach") ?? Range(p, "reach", 14f, 2f, 40f) ?? Bool(p, "repeat"),
        });
        PlacementRegistry.Register(new PlacementKind
        {
            Name = "trees",
            Build = ctx =>
            {
                int count = ctx.Placement.GetInt("count", 5);
                float spacing = ctx.Placement.GetFloat("spacing", 2.5f);
                for (int i = 0; i < count; i++) Place(ctx, SingleTree("Tree" + i), i * spacing);
            },
            Validate = p => Unknown(p, "count", "spacing") ?? IntRange(p, "count", 5, 1, 40) ?? Range(p, "spacing", 2.5f, 1f, 20f),
        });
        PlacementRegistry.Register(new PlacementKind
        {
            Name = "axe",
            Build = ctx => Place(ctx, Axe(), 0f),
            Validate = p => Unknown(p),
        });
        PlacementRegistry.Register(new PlacementKind
        {
            Name = "hole",
            Build = ctx =>
            {
                float length = ctx.Placement.GetFloat("length", 3f);
                int number = ctx.Placement.GetInt("number", PlanksFor(length));
                var (pos, rot) = ctx.PoseAt(ctx.Placement.At, 0.5f);
                var hole = Hole(length, ctx.TrackWidth, number);
                hole.SetParent(ctx.StageNode, keepWorldPose: false);
                hole.Position = pos;
                hole.Rotation = rot;
            },
            Validate = p => Unknown(p, "length", "number") ?? Range(p, "length", 3f, 0.5f, 30f) ?? IntRange(p, "number", 12, 1, 999),
        });
        PlacementRegistry.Register(new PlacementKind
        {
            Name = "jewels",
            Build = ctx => Place(ctx, JewelChest(ctx.Placement.GetInt("count", 5)), 0f),
            Validate = p => Unknown(p, "count") ?? IntRange(p, "count", 5, 1, 12),
        });
        PlacementRegistry.Register(new PlacementKind
        {
            Name = "fort",
            Build = ctx => Place(ctx, FortTower(), 0f),
            Validate = p => Unknown(p),
        });
    }

    private static void Place(PlacementContext ctx, Node thing, float ahead)
    {
        var (pos, rot) = ctx.PoseAt(ctx.Placement.At + ahead, ctx.Placement.X);
        thing.SetParent(ctx.StageNode, keepWorldPose: false);
        thing.Position = pos;
        thing.Rotation = rot;
    }

    // Checks of the kind-specific values; each returns the reason, or null when the value is fine.

    private static string? Unknown(Placement p, params string[] known)
    {
        foreach (var key in p.Values.Keys)
            if (Array.IndexOf(known, key) < 0)
                return "\"" + key + "\" is not a value of a \"" + p.Kind + "\"" +
                       (known.Length == 0 ? " (it takes none)" : " (it takes: " + string.Join(", ", known) + ")");
        return null;
    }

    private static string? Range(Placement p, string name, float fallback, float min, float max)
    {
        if (!p.Values.TryGetValue(name, out var v)) return null;
        if (v.ValueKind != System.Text.Json.JsonValueKind.Number) return name + " must be a number";
        float f = p.GetFloat(name, fallback);
        if (!float.IsFinite(f) || f < min || f > max) return name + " must be between " + Fmt(min) + " and " + Fmt(max) + " (it is " + Fmt(f) + ")";
        return null;
    }

    private static string? IntRange(Placement p, string name, int fallback, int min, int max)
    {
        if (!p.Values.TryGetValue(name, out var v)) return null;
        if (v.ValueKind != System.Text.Json.JsonValueKind.Number || !v.TryGetInt32(out int i)) return name + " must be a whole number";
        if (i < min || i > max) return name + " must be between " + min + " and " + max + " (it is " + i + ")";
        return null;
    }

    private static string Fmt(float v) => v.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);

    private static string? Bool(Placement p, string name)
    {
        if (!p.Values.TryGetValue(name, out var v)) return null;
        return v.ValueKind is System.Text.Json.JsonValueKind.True or System.Text.Json.JsonValueKind.False ? null : name + " must be true or false";
    }

    // ------------------------------------------------------------ for the bot

    /// <summary>
    /// The nearest standing tree or axe ahead of <paramref name="position"/> along
    /// <paramref name="forward"/> within <paramref name="range"/> units (and within a few units
    /// sideways), as a world position; null when there is none. The bot steers towards it.
    /// </summary>
    public static Vector3? TargetsAhead(Vector3 position, Vector3 forward, float range = 22f)
    {
        var f = new Vector3(forward.X, 0f, forward.Z);
        if (f.LengthSquared() < 1e-6f) return null;
        f = Vector3.Normalize(f);
        Vector3? best = null;
        float bestAhead = float.MaxValue;
        void Consider(Vector3 p)
        {
            var d = p - position;
            float ahead = Vector3.Dot(d, f);
            if (ahead < 0.5f || ahead > range) return;
            float side = MathF.Abs(d.X * f.Z - d.Z * f.X);
            if (side > 6f) return;
            if (ahead < bestAhead) { bestAhead = ahead; best = p; }
        }
        // Searched every frame: reuse the lists rather than build new ones with a dropped stack about.
        var trees = treeScratch ??= new List<Tree>();
        var spheres = sphereScratch ??= new List<SphereCollider>();
        Objects.FindAll(trees);
        for (int i = 0; i < trees.Count; i++)
        {
            var tree = trees[i];
            if (tree.Alive && tree.Node.ActiveInHierarchy) Consider(tree.Node.Position);
        }
        Objects.FindAll(spheres);
        for (int i = 0; i < spheres.Count; i++)
        {
            var c = spheres[i];
            if (c.Node.Tag == "Iron" && c.Enabled && c.Node.ActiveInHierarchy) Consider(c.Node.Position);
        }
        trees.Clear();
        spheres.Clear();
        return best;
    }

    [ThreadStatic] private static List<Tree>? treeScratch;
    [ThreadStatic] private static List<SphereCollider>? sphereScratch;
}

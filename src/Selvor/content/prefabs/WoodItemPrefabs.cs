using static Selvor.Content.NodeKit;
using static Selvor.Content.Palette;

namespace Selvor.Content;

/// <summary>What <see cref="WoodItemPrefabs.EquipRunner"/> puts on the runner.</summary>
public sealed record RunnerWoodKit(ItemCollector ItemCollector, BagSystem BagSystem, BridgeSystem BridgeSystem);

/// <summary>The wood the runner carries: the log, the paths items and planks fly along, the body's growth with the gauge, and the stack, bag and plank layer on the runner.</summary>
public static class WoodItemPrefabs
{
    // Shared by every log: thousands are stacked, laid and dropped, and none tints its own.
    private static readonly Material LogBark = WoodMat("Bark", Bark);
    private static readonly Material LogRings = WoodMat("Heartwood", Heartwood);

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
        r.SharedMaterial = LogBark;
        var ring = Child(n, "Rings", Vector3.Zero, null, new Vector3(0.72f, 1.04f, 0.72f));
        var rr = ring.AddComponent<MeshRenderer>();
        rr.Shape = PrimitiveShape.Cylinder;
        rr.SharedMaterial = LogRings;
        return n;
    }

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
        Shape(bagNode, "Sack", PrimitiveShape.Sphere, Mat("Sack", Color.Rgb(170, 128, 80)), new Vector3(0f, 0.02f, 0.06f), new Vector3(0.2f, 0.24f, 0.12f));
        Shape(bagNode, "Strap", PrimitiveShape.Cube, Mat("Strap", Color.Rgb(90, 60, 36)), new Vector3(0f, 0.02f, 0.12f), new Vector3(0.21f, 0.03f, 0.02f));
        bag.Bind(new BagSystemRefs
        {
            BagHolder = bagNode,
            BagDropeffect = Effect(bagNode, "DropEffect", Vector3.Zero, new Emission
            {
                Burst = 14, Lifetime = 0.7f, Speed = 3.5f, Spread = 70f, Size = 0.09f, EndSize = 0.03f, Gravity = 9f,
                StartColor = Bark, EndColor = Heartwood.WithAlpha(0f), MaxParticles = 32,
            }),
        });

        var stackNode = Child(runnerRoot, "ItemCollector", Vector3.Zero);
        var collector = stackNode.AddComponent<ItemCollector>();
        // Axes fly up over the runner's head towards the axe counter and vanish in a glint.
        var axeTarget = Child(runnerRoot, "AxeTarget", new Vector3(0f, 3.2f, 0.4f));
        collector.Bind(new ItemCollectorRefs
        {
            Bag = bag,
            PlayerScript = player,
            YCurve = ItemArc(),
            DotSample = new Node("dot"),
            AxePosition = axeTarget,
            AxeEffect = Effect(axeTarget, "AxeEffect", Vector3.Zero, new Emission
            {
                Burst = 18, Lifetime = 0.5f, Speed = 3f, Spread = 180f, Size = 0.08f, EndSize = 0.01f, Gravity = 0f,
                StartColor = Gold, EndColor = Color.White.WithAlpha(0f), MaxParticles = 24,
            }),
        });

        // Planks land where this node is when they leave the stack: ahead of the feet by the
        // distance the runner covers during a plank's flight (~6 units/s × 0.2 s), just below the
        // running height so the plank's top is the walking surface.
        var layerNode = Child(runnerRoot, "BridgeSystem", new Vector3(0f, -0.1f, 1.2f));
        var bridge = layerNode.AddComponent<BridgeSystem>();
        bridge.Bind(new BridgeSystemRefs
        {
            PlayerScript = player,
            ItemCollector = collector,
            Curve = PlankArc(),
            CurveForward = PlankForward(),
            FortSample = FortPrefabs.FortPiece(),
        });
        return new RunnerWoodKit(collector, bag, bridge);
    }
}

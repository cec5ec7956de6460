using static Selvor.Content.NodeKit;
using static Selvor.Content.Palette;

namespace Selvor.Content;

/// <summary>Trees to cut: the one-hit tree and the tree of several lives.</summary>
public static class TreePrefabs
{
    // One set for every tree of a level: a long level places thousands, and none tints its own.
    private static readonly Material BarkMat = WoodMat("Bark", Bark);
    private static readonly Material DarkBarkMat = WoodMat("Bark", BarkDark);
    private static readonly Material HeartwoodMat = WoodMat("Heartwood", Heartwood);
    private static readonly Material LeafMat = Mat("Leaf", Leaf);
    private static readonly Material LeafLightMat = Mat("LeafLight", LeafLight);
    private static readonly Material RingMat = Mat("Ring", Bark);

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
        var box = Trigger<BoxCollider>(treeNode, NodeTags.Tree);
        box.Size = new Vector3(1.3f, 3f, 1f);
        box.Center = new Vector3(0f, 1.5f, 0f);

        var bark = BarkMat;
        var leaf = LeafMat;
        var leafLight = LeafLightMat;
        Shape(treeNode, "Trunk", PrimitiveShape.Cylinder, bark, new Vector3(0f, 0.9f, 0f), new Vector3(0.34f, 1.8f, 0.34f));
        Shape(treeNode, "Crown", PrimitiveShape.Sphere, leaf, new Vector3(0f, 2.35f, 0f), new Vector3(1.5f, 1.3f, 1.5f));
        Shape(treeNode, "CrownTop", PrimitiveShape.Sphere, leafLight, new Vector3(0.15f, 2.95f, -0.1f), new Vector3(0.95f, 0.85f, 0.95f));
        Shape(treeNode, "CrownSide", PrimitiveShape.Sphere, leafLight, new Vector3(-0.45f, 2.2f, 0.15f), new Vector3(0.8f, 0.7f, 0.8f));
        var common = AddTreeCommon(treeNode, 2.4f);

        // Cut pieces live beside the tree (not under it): the tree hides itself when it falls.
        var stump = Child(spot, "Stump", Vector3.Zero);
        Shape(stump, "Wood", PrimitiveShape.Cylinder, bark, new Vector3(0f, 0.14f, 0f), new Vector3(0.36f, 0.28f, 0.36f));
        Shape(stump, "Cut", PrimitiveShape.Cylinder, HeartwoodMat, new Vector3(0f, 0.285f, 0f), new Vector3(0.3f, 0.01f, 0.3f));
        stump.SetActive(false);
        var felled = Child(spot, "Felled", new Vector3(0.2f, 0.18f, 0.4f), MathX.Euler(0f, 35f, 0f));
        Shape(felled, "Log", PrimitiveShape.Cylinder, bark, new Vector3(0f, 0f, 0.8f), new Vector3(0.3f, 0.8f, 0.3f), MathX.Euler(90f, 0f, 0f));
        Shape(felled, "Leaves", PrimitiveShape.Sphere, leaf, new Vector3(0f, 0.35f, 2.0f), new Vector3(1.2f, 0.8f, 1.1f));
        felled.SetActive(false);
        tree.Bind(new TreeRefs
        {
            Life = 1,
            Wood = common.Wood,
            LeafEffects = common.LeafEffects,
            PlusText = common.PlusText,
            PlusTextmp = common.PlusTextmp,
            CuttedObjs = new[] { stump, felled },
        });
        return spot;
    }

    /// <summary>
    /// A tree of several lives (4 to 12, drawn at start): a tall trunk that sinks half a unit per
    /// hit, with its life on a label whose backing turns from green to red. Tag "BigTree" cuts it
    /// again every third of a second while the runner stays in its long volume; tag "Tree" takes one
    /// hit per pass.
    /// </summary>
    /// <param name="life">The designer life: above 1 the tree draws its own at start.</param>
    public static Node MultiTree(bool repeatedCuts, float reach, string name = "BigTree", int life = 12)
    {
        var spot = new Node(name);
        var treeNode = Child(spot, "TreeBody", Vector3.Zero);
        var tree = treeNode.AddComponent<Tree>();
        var box = Trigger<BoxCollider>(treeNode, repeatedCuts ? NodeTags.BigTree : NodeTags.Tree);
        box.Size = new Vector3(1.6f, 3f, repeatedCuts ? reach : 1.2f);
        box.Center = new Vector3(0f, 1.5f, 0f);

        var wall = treeNode.AddComponent<BoxCollider>();
        wall.Size = new Vector3(0.6f, 3f, 0.6f);
        wall.Center = new Vector3(0f, 1.5f, 0f);

        // The trunk art moves along its local z with the life: the pivot turns local z to world
        // up, so losing life sinks the tree into the ground (0 at life 12, 4 down at life 4).
        var pivot = Child(treeNode, "TrunkPivot", Vector3.Zero, MathX.Euler(-90f, 0f, 0f));
        var art = Child(pivot, "ArtTrunk", Vector3.Zero);
        var upright = Child(art, "Upright", Vector3.Zero, MathX.Euler(90f, 0f, 0f));
        var bark = DarkBarkMat;
        var ring = RingMat;
        Shape(upright, "Trunk", PrimitiveShape.Cylinder, bark, new Vector3(0f, 3f, 0f), new Vector3(0.6f, 7f, 0.6f));
        for (int i = 0; i < 6; i++)
            Shape(upright, "Ring" + i, PrimitiveShape.Cylinder, ring, new Vector3(0f, 0.5f + i * 1.05f, 0f), new Vector3(0.64f, 0.08f, 0.64f));
        Shape(upright, "Crown", PrimitiveShape.Sphere, LeafMat, new Vector3(0f, 7.2f, 0f), new Vector3(2.4f, 2.0f, 2.4f));
        Shape(upright, "CrownTop", PrimitiveShape.Sphere, LeafLightMat, new Vector3(0.3f, 8.1f, -0.2f), new Vector3(1.5f, 1.3f, 1.5f));
        Shape(upright, "CrownSide", PrimitiveShape.Sphere, LeafLightMat, new Vector3(-0.8f, 6.9f, 0.3f), new Vector3(1.3f, 1.1f, 1.3f));

        // The life label faces back towards the camera, over a round backing in the life colour. It
        // stands before the crown and under it at every life, so the sinking crown never swallows it.
        var label = Child(treeNode, "Life", new Vector3(0f, 2.3f, -1.5f), MathX.Yaw(180f));
        var text = label.AddComponent<TextLabel>();
        text.Size = 0.7f;
        text.Color = Color.White;
        text.Bold = true;
        var backing = Child(label, "Back", new Vector3(0f, 0f, -0.05f));
        var sprite = backing.AddComponent<SpriteRenderer>();
        sprite.Shape = SpriteShape.Round;
        sprite.Size = new Vector2(1.0f, 0.85f);

        var slash = Effect(treeNode, "SlashEffect", new Vector3(0f, 1.1f, -0.4f), new Emission
        {
            Burst = 12, Lifetime = 0.6f, Speed = 4f, Spread = 80f, Size = 0.1f, EndSize = 0.03f, Gravity = 10f,
            StartColor = Heartwood, EndColor = Bark.WithAlpha(0f), MaxParticles = 24,
        });
        var common = AddTreeCommon(treeNode, 3.6f);
        tree.Bind(new TreeRefs
        {
            Life = life,
            Wood = common.Wood,
            LeafEffects = common.LeafEffects,
            PlusText = common.PlusText,
            PlusTextmp = common.PlusTextmp,
            Wall = wall,
            ArtTrunk = art,
            LifeText = text,
            TextBack = sprite,
            TextColor = LifeColors(),
            SlashEffects = slash,
        });
        return spot;
    }

    private readonly record struct TreeCommon(Node Wood, ParticleEffect LeafEffects, Node PlusText, TextLabel PlusTextmp);

    // Every tree copies its wood pieces from the same template, kept once per world outside the
    // scene: a long level has thousands of trees, and a template of their own each was two nodes
    // and two renderers apiece that nothing ever draws.
    private static Node WoodTemplate() =>
        World.CurrentOrNull?.Services.GetOrAdd(static () => new SharedWood(MakeWoodTemplate())).Template ?? MakeWoodTemplate();

    private static Node MakeWoodTemplate()
    {
        var wood = WoodItemPrefabs.WoodPiece();
        wood.LocalPosition = new Vector3(0f, 1.2f, 0f);
        wood.LocalRotation = MathX.Euler(0f, 0f, 90f);
        wood.SetActive(false);
        return wood;
    }

    private sealed record SharedWood(Node Template);

    // The wood template, the leaf burst and the "+" label, shared by both kinds.
    private static TreeCommon AddTreeCommon(Node treeNode, float burstHeight)
    {
        var wood = WoodTemplate();

        var leafEffects = Effect(treeNode, "LeafBurst", new Vector3(0f, burstHeight, 0f), new Emission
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
        plusText.AlongTheWay = true;
        plus.AddComponent<PlusFloat>();
        plus.SetActive(false);
        return new TreeCommon(wood, leafEffects, plus, plusText);
    }
}

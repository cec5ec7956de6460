/*
 * Checks a tree's life from spawn to the removal of its cut pieces: how life is drawn, what each
 * cut does to label, colour and trunk, and what the last cut leaves behind. A test opens a
 * TestWorld, since Objects.Spawn is given no world, then spawns a prefab spot and steps once
 * before it reads the tree. From there it calls Cut directly, with no runner or collision
 * involved. Timed effects are read by stepping the world on.
 */
using System.Globalization;

namespace Selvor.Tests.Collecting;

public class TreeTests
{
    /// <summary>
    /// The prefab's root is a holder, so the Tree is looked up below it after the spawn. Parts that
    /// hang on the holder outlive the hiding of the tree's own node.
    /// </summary>
    private static Tree Spawn(Node spot)
    {
        Objects.Spawn(spot);
        return spot.GetComponentInChildren<Tree>()!;
    }

    /// <summary>
    /// Only the tests that look at the plus-one's facing or travel spawn a camera. The multi-hit
    /// test cuts without one, so a cut has to work in a scene that has no main camera.
    /// </summary>
    private static Node MainCamera(Vector3 at)
    {
        var camNode = new Node("Camera") { Tag = "MainCamera", Position = at };
        camNode.AddComponent<Camera>();
        return Objects.Spawn(camNode);
    }

    [Fact]
    public void A_single_hit_tree_falls_into_its_cut_pieces_with_leaves_and_a_plus_one()
    {
        using var w = new TestWorld();
        var camNode = MainCamera(new Vector3(3f, 6f, -8f));
        var tree = Spawn(Selvor.Content.TreePrefabs.SingleTree());
        w.Step();
        Assert.True(tree.Alive);
        Assert.Single(tree.Woods);
        Assert.False(tree.Woods[0].ActiveSelf);
        Assert.All(tree.cuttedObjs, p => Assert.False(p.ActiveSelf));

        tree.Cut(Vector3.Zero, 1);

        Assert.False(tree.Alive);
        Assert.Equal(0, tree.currentLife);
        Assert.False(tree.Node.ActiveSelf);
        Assert.All(tree.cuttedObjs, p => Assert.True(p.ActiveInHierarchy));
        Assert.Null(tree.plusText!.Parent);
        Assert.True(tree.plusText.ActiveSelf);
        Assert.Equal("+1", tree.plusTextmp!.Text);
        // The label turns its face to the camera.
        var toCam = Vector3.Normalize(camNode.Position - tree.plusText.Position);
        Assert.True(Vector3.Dot(tree.plusText.Forward, toCam) > 0.999f);
        Assert.Null(tree.leafEffects!.Node.Parent);
        Assert.True(tree.leafEffects.IsPlaying);
        // The piece is the tree's holder's, not the tree's: it is not hidden with the tree.
        Assert.NotSame(tree.Node, tree.Woods[0].Parent);

        // The pieces are copied first so the same nodes can be asked again after their removal.
        // The two waits bracket the lifetime: present at 4.9 s, gone by 5.1 s.
        var pieces = tree.cuttedObjs.ToArray();
        w.StepSeconds(4.9f);
        Assert.All(pieces, p => Assert.True(p.Alive()));
        w.StepSeconds(0.2f);
        Assert.All(pieces, p => Assert.False(p.Alive()));
    }

    [Fact]
    public void The_plus_one_travels_with_the_camera_rises_and_fades_out_instead_of_swelling_past_it()
    {
        using var w = new TestWorld();
        var camNode = MainCamera(new Vector3(0f, 6f, -8f));
        var tree = Spawn(Selvor.Content.TreePrefabs.SingleTree());
        w.Step();
        tree.Cut(Vector3.Zero, 1);
        var plus = tree.plusText!;
        var label = tree.plusTextmp!;
        w.Step();
        var offset = plus.Position - camNode.Position;
        // Height is compared with this first reading, not with the previous step, while X and Z
        // are compared as offsets from the moving camera.
        float y = plus.Position.Y;
        var alphas = new List<float>();
        // The camera runs on at the runner's pace, straight at the label.
        for (int i = 0; i < 120 && plus.Alive(); i++)
        {
            camNode.Position += new Vector3(0f, 0f, 0.15f);
            w.Step();
            // The label may be removed during the step just taken, so it is checked again before
            // its position and colour are read.
            if (!plus.Alive()) break;
            var now = plus.Position - camNode.Position;
            Assert.Equal(offset.X, now.X, 3);
            Assert.Equal(offset.Z, now.Z, 3);
            Assert.True(plus.Position.Y > y, "the label rises");
            alphas.Add(label.Color.A);
        }
        // Also guarantees that the first and last alpha exist before they are indexed below.
        Assert.True(alphas.Count > 20, "the label lives for a moment");
        Assert.Equal(1f, alphas[0], 3);
        Assert.True(alphas[^1] < 0.2f, "faded out by the end of its life, got " + alphas[^1]);
        // Pairs each alpha with the next one; equal neighbours pass, so the label may hold its
        // full colour before it fades.
        Assert.True(alphas.Zip(alphas.Skip(1)).All(p => p.Second <= p.First), "fades without coming back");
        Assert.False(plus.Alive());
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(100, true)]
    public void A_designer_life_above_one_is_replaced_by_a_draw_from_4_to_12(int designerLife, bool drawn)
    {
        // Twelve seeds, each with a world of its own, try the draw repeatedly. A life of 1 must
        // stay 1 under all of them, and a drawn life must also set the current life and the number
        // of woods.
        for (int seed = 1; seed <= 12; seed++)
        {
            using var w = new TestWorld(seed);
            var spot = Selvor.Content.TreePrefabs.MultiTree(true, 10f, life: designerLife);
            var tree = Spawn(spot);
            w.Step();
            if (drawn) Assert.InRange(tree.life, 4, 12);
            else Assert.Equal(1, tree.life);
            Assert.Equal(tree.life, tree.currentLife);
            Assert.Equal(tree.life, tree.Woods.Count);
        }
    }

    [Fact]
    public void A_multi_hit_tree_sinks_and_counts_down_its_label_then_falls_on_its_last_life()
    {
        using var w = new TestWorld(3);
        var tree = Spawn(Selvor.Content.TreePrefabs.MultiTree(true, 10f));
        w.Step();
        int life = tree.life;
        Assert.Equal(life.ToString(CultureInfo.InvariantCulture), tree.lifeText!.Text);
        // The trunk's local Z is half a unit per life, less 6: a life of 12 gives 0 and a life of
        // 4 gives -4, so each cut moves it by 0.5.
        Assert.Equal(life * 0.5f - 6f, tree.artTrunk!.LocalPosition.Z, 4);

        tree.Cut(Vector3.Zero, 1);
        Assert.Equal((life - 1).ToString(CultureInfo.InvariantCulture), tree.lifeText.Text);
        Assert.Equal((life - 1) * 0.5f - 6f, tree.artTrunk.LocalPosition.Z, 4);
        // The gradient is read at life over 12, the top of the draw, not over this tree's own
        // life: 7 left reads 7/12, whatever it started with.
        Assert.Equal(tree.textColor.Evaluate((life - 1) / 12f), tree.textBack!.Color);
        Assert.True(tree.slashEffects!.IsPlaying);
        // Losing life sinks the trunk art into the ground.
        Assert.True(tree.artTrunk.Position.Y < tree.Node.Position.Y);

        // One cut is already made, so life - 2 more leave exactly one. With a life of 4: 3 after
        // the first cut, 1 after the loop, 0 after the last.
        for (int i = 1; i < life - 1; i++) tree.Cut(Vector3.Zero, 1);
        Assert.True(tree.Alive);
        Assert.True(tree.wall!.Enabled);
        tree.Cut(Vector3.Zero, 1);
        Assert.False(tree.Alive);
        Assert.False(tree.wall.Enabled);
        Assert.False(tree.lifeText.Node.ActiveSelf);
        Assert.Equal("+1", tree.plusTextmp!.Text);
        Assert.False(tree.Node.ActiveSelf);
    }

    [Fact]
    public void The_life_colour_runs_from_red_at_low_life_to_green_at_full()
    {
        using var w = new TestWorld();
        var tree = Spawn(Selvor.Content.TreePrefabs.MultiTree(false, 1f));
        w.Step();
        // Posing directly reaches both ends of the colour range without depending on the life the
        // tree drew.
        tree.PoseTreeArt(1);
        var low = tree.textBack!.Color;
        tree.PoseTreeArt(12);
        var full = tree.textBack.Color;
        Assert.True(low.R > low.G);
        Assert.True(full.G > full.R);
    }
}

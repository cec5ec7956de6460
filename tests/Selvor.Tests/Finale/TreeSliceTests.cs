using Selvor.Content;
using Selvor.Content.Levels;

namespace Selvor.Tests.Finale;

/// <summary>The big tree: slicing toward a fraction, each floor's halves bending and flying, the runner's pose riding down.</summary>
public class TreeSliceTests
{
    private const string OutOfRange = "*** Score must be between 0 and 1";

    private static TreeSliceManager BuiltTree(TestWorld w, int floors, Vector3? at = null)
    {
        var stage = new Node("Stage");
        var tree = BigTreePrefab.Build(stage, new TrackPose(at ?? Vector3.Zero, 0f));
        w.Spawn(stage);
        tree.Init(floors, 100, 400, null!);
        return tree;
    }

    private static ParticleEffect Chips(TreeSliceManager tree) => tree.Node.FindDeep("Chips")!.GetComponent<ParticleEffect>()!;

    [Fact]
    public void Init_stacks_the_floors_top_first_shades_their_labels_and_hands_over_the_bottom_label()
    {
        using var w = new TestWorld();
        var stage = new Node("Stage");
        var tree = BigTreePrefab.Build(stage, new TrackPose(Vector3.Zero, 0f));
        w.Spawn(stage);
        var gm = w.Add<GameManager>("Game");

        tree.Init(4, 50, 200, gm);

        Assert.Equal(new[] { "3) tree_slice_system", "2) tree_slice_system", "1) tree_slice_system", "0) tree_slice_system" },
            tree.Slices.Select(f => f.Node.Name));
        Assert.Equal(new[] { "50", "100", "150", "400" }, tree.Slices.Select(f => f.ScoreText!.Text));
        // Each floor stands one floor height above the next, from the tree's foot.
        for (int i = 0; i < 4; i++)
            Assert.Equal((3 - i) * 4f, tree.Slices[i].Node.LocalPosition.Y, 4);
        // Colour step index / count: the top floor 3/4 of the way along the ramp, the bottom at its start.
        var ramp = new Gradient((0f, Palette.ScoreGold), (1f, Color.White));
        Assert.Equal(ramp.Evaluate(0.75f), tree.Slices[0].ScoreText!.Color);
        Assert.Equal(ramp.Evaluate(0.25f), tree.Slices[2].ScoreText!.Color);
        Assert.Equal(ramp.Evaluate(0f), tree.Slices[3].ScoreText!.Color);
        var final = tree.Node.FindDeep("FinalScore")!;
        Assert.Equal("400", final.GetComponent<TextLabel>()!.Text);
        Assert.Same(final, gm.bigScoreTextTrans);
        Assert.False(tree.Node.Find("Floor")!.ActiveSelf);
        Assert.All(tree.Slices, f => Assert.True(f.Node.ActiveSelf));
        Assert.Equal(16f, tree.PlayerPose.LocalPosition.Y);
    }

    [Fact]
    public void Slice_zero_plays_and_stops_the_chips_at_once_and_leaves_the_runner_on_top()
    {
        using var w = new TestWorld();
        var tree = BuiltTree(w, 3);
        var axe = tree.Node.FindDeep("BigAxe")!;
        Assert.False(axe.ActiveSelf);

        tree.Slice(0f);

        Assert.True(tree.EndSlice);
        Assert.True(axe.ActiveSelf);
        Assert.True(Chips(tree).ParticleCount > 0, "the chips' burst played");
        Assert.Equal(12f, tree.PlayerPose.LocalPosition.Y);
        Assert.Equal(tree.Node.Position.Y + 12f, tree.PlayerPivot.Y, 4);
        Assert.All(tree.Slices, f => Assert.True(f.ScoreText!.Node.ActiveSelf));
        // Stopped, not looping: the burst dies away.
        w.StepSeconds(2f);
        Assert.False(Chips(tree).IsPlaying);
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(1.5f, true)]
    [InlineData(7f, true)]
    public void A_whole_cut_brings_the_pose_to_the_ground_and_limits_a_larger_score(float score, bool logged)
    {
        using var w = new TestWorld();
        var tree = BuiltTree(w, 4);
        var helperStart = tree.CameraHelper.Position;

        tree.Slice(score);
        Assert.Equal(logged, w.LogLines.Contains(OutOfRange));
        Assert.True(w.StepUntil(() => tree.EndSlice, 5f));

        Assert.Equal(1f, tree.Amount);
        Assert.Equal(0f, tree.PlayerPose.LocalPosition.Y, 4);
        // The slicing camera rode down with the runner.
        Assert.Equal(helperStart.Y - 16f, tree.CameraHelper.Position.Y, 3);
        // Every label gone; the upper floors' halves have flown off, the bottom floor stands cut through.
        Assert.All(tree.Slices, f => Assert.False(f.ScoreText!.Node.ActiveSelf));
        for (int i = 0; i < 3; i++)
            Assert.All(tree.Slices[i].Halves, h => Assert.False(h.SkinMesh.Node.ActiveSelf));
        Assert.All(tree.Slices[3].Halves, h =>
        {
            Assert.True(h.SkinMesh.Node.ActiveSelf);
            Assert.Equal(100f, h.SkinMesh.GetBlendShapeWeight(0));
        });
        w.StepSeconds(2f);
        Assert.False(Chips(tree).IsPlaying, "chips still pouring out");
    }

    [Fact]
    public void A_negative_score_is_logged_and_cuts_nothing()
    {
        using var w = new TestWorld();
        var tree = BuiltTree(w, 3);
        tree.Slice(-0.2f);
        Assert.Contains(OutOfRange, w.LogLines);
        Assert.True(tree.EndSlice);
        Assert.Equal(0f, tree.Amount);
    }

    [Fact]
    public void A_part_cut_stops_exactly_at_the_score_and_the_runner_ends_at_that_floor()
    {
        using var w = new TestWorld();
        var tree = BuiltTree(w, 3, new Vector3(5f, 1f, 80f));
        tree.Slice(0.5f);
        int frames = 0;
        float last = tree.Amount;
        float peak = 0f;
        while (!tree.EndSlice && frames++ < 600)
        {
            w.Step();
            // The pose follows the amount every frame: 4 units of height per floor's worth.
            Assert.Equal(12f - 12f * tree.Amount, tree.PlayerPose.LocalPosition.Y, 3);
            if (!tree.EndSlice) Assert.True(tree.Amount > last, "the cut goes on every frame");
            last = tree.Amount;
            peak = MathF.Max(peak, tree.Amount);
        }

        // At 3 units a second the last step passes 0.5; it is set back to exactly the score.
        Assert.True(peak > 0.5f);
        Assert.Equal(0.5f, tree.Amount);
        Assert.Equal(6f, tree.PlayerPose.LocalPosition.Y, 4);
        // The runner is left on top of the half-cut middle floor (4..8 above the tree's foot), not inside it.
        Assert.Equal(new Vector3(5f, 9f, 80f), tree.PlayerPivot);
        // Floor amounts 1.5 (cut, flying), 0.5 (half cut), 0 (whole).
        Assert.False(tree.Slices[0].ScoreText!.Node.ActiveSelf);
        Assert.True(tree.Slices[1].ScoreText!.Node.ActiveSelf);
        Assert.Equal(50f, tree.Slices[1].Halves[0].SkinMesh.GetBlendShapeWeight(0), 3);
        Assert.Equal(0f, tree.Slices[2].Halves[0].SkinMesh.GetBlendShapeWeight(0));
    }

    [Theory]
    [InlineData(0f, true, true, 0f)]
    [InlineData(0.5f, true, true, 50f)]
    [InlineData(1f, false, true, 100f)]
    [InlineData(1.5f, false, true, 100f)]
    [InlineData(2f, false, false, 100f)]
    [InlineData(3.5f, false, false, 100f)]
    public void A_floor_bends_by_its_amount_then_its_halves_fly_apart_along_the_curves(float amount, bool label, bool shown, float weight)
    {
        using var w = new TestWorld();
        var tree = BuiltTree(w, 2);
        var floor = tree.Slices[0];
        var moveX = Curve.Linear(0f, 0f, 1f, 6f);
        var moveY = Curve.Linear(0f, 0f, 1f, -3f);
        var rotate = Curve.Linear(0f, 0f, 1f, 40f);

        floor.Slice(amount, moveX, moveY, rotate);

        Assert.Equal(label, floor.ScoreText!.Node.ActiveSelf);
        float t = MathF.Max(1f, amount) - 1f;
        foreach (var half in floor.Halves)
        {
            bool left = half.Node.Name == "Half Left";
            var mesh = half.SkinMesh.Node;
            Assert.Equal(shown, mesh.ActiveSelf);
            Assert.Equal(weight, half.SkinMesh.GetBlendShapeWeight(0), 3);
            // Left halves go +x and tip one way, right halves mirror them.
            Assert.Equal((left ? 1f : -1f) * moveX.Evaluate(t), mesh.LocalPosition.X, 3);
            Assert.Equal(moveY.Evaluate(t), mesh.LocalPosition.Y, 3);
            var tilt = Vector3.Transform(Vector3.UnitY, half.Node.LocalRotation);
            float z = MathF.Atan2(-tilt.X, tilt.Y) * MathX.Rad2Deg;
            Assert.Equal((left ? -1f : 1f) * rotate.Evaluate(t), z, 2);
        }
    }

    [Fact]
    public void The_celebration_is_hidden_until_shown_and_then_sets_off_its_fireworks()
    {
        using var w = new TestWorld();
        var tree = BuiltTree(w, 3);
        var celebration = tree.Node.FindDeep("Celebration")!;
        var effects = celebration.GetComponent<PlayEffectsOnShow>()!.Effects;
        Assert.False(celebration.ActiveSelf);
        Assert.NotEmpty(effects);

        tree.ShowCelebration();
        w.Step(10);

        Assert.True(celebration.ActiveInHierarchy);
        Assert.All(effects, e => Assert.True(e.IsPlaying && e.ParticleCount > 0));
    }

    [Theory]
    [InlineData(0f, 12f)]       // nothing cut: on top of the tree
    [InlineData(0.25f, 12f)]    // blade three quarters down the top floor: still on top of it
    [InlineData(0.4f, 8f)]      // blade a fifth into the middle floor: on top of that one
    [InlineData(2f / 3f, 4f)]   // blade right at the bottom floor's top: stays there
    [InlineData(0.75f, 4f)]     // blade at 3, above the ground line: on top of the bottom floor
    public void The_runner_rides_on_top_of_the_floor_being_cut(float score, float above)
    {
        using var w = new TestWorld();
        var tree = BuiltTree(w, 3, new Vector3(5f, 1f, 80f));
        tree.Slice(score);
        Assert.True(w.StepUntil(() => tree.EndSlice, 5f));
        Assert.Equal(new Vector3(5f, 1f + above, 80f), tree.PlayerPivot);
    }

    [Theory]
    [InlineData(0.9f)]
    [InlineData(1f)]
    public void Below_the_ground_line_the_runner_is_on_the_ground_in_front_of_the_stump(float score)
    {
        using var w = new TestWorld();
        var tree = BuiltTree(w, 3, new Vector3(5f, 1f, 80f));
        tree.Slice(score);
        Assert.True(w.StepUntil(() => tree.EndSlice, 5f));
        var off = tree.PlayerPivot - tree.Node.Position;
        Assert.Equal(0f, off.Y, 4);
        Assert.True(MathF.Sqrt(off.X * off.X + off.Z * off.Z) > BigTreePrefab.TrunkDiameter / 2f + 0.5f, $"pivot at {off}");
        // On the side the runner came from, where the cameras are.
        Assert.True(tree.Node.InverseTransformPoint(tree.PlayerPivot).Z > 0f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_crown_tops_the_tree_and_goes_with_the_top_floor(bool floorsFirst)
    {
        using var w = new TestWorld();
        var stage = new Node("Stage");
        var tree = BigTreePrefab.Build(stage, new TrackPose(Vector3.Zero, 0f));
        w.Spawn(stage);
        if (floorsFirst) tree.Init(3, 100, 400, null!);
        w.Step();
        if (!floorsFirst)
        {
            tree.Init(3, 100, 400, null!);
            w.Step();
        }
        var crown = tree.Node.FindDeep("Crown")!;
        var topHalf = tree.Slices[0].Halves[0].SkinMesh.Node;
        Assert.Same(topHalf, crown.Parent);
        Assert.Equal(12f, crown.Position.Y, 3);
        // Its leaves keep their size on the scaled half.
        Assert.Equal(1f, crown.LossyScale.X, 3);
        Assert.Equal(1f, crown.LossyScale.Y, 3);

        tree.Slice(1f);
        Assert.True(w.StepUntil(() => tree.EndSlice, 5f));
        Assert.False(crown.ActiveInHierarchy);
    }

    [Fact]
    public void Score_pop_writes_the_score_and_triggers_its_show()
    {
        using var w = new TestWorld();
        var node = new Node("Pop");
        var text = node.AddComponent<TextLabel>();
        var anim = node.AddComponent<Animator>();
        anim.Controller = AnimatorController.FromJson(
            """{ "name": "pop", "parameters": [ { "name": "show", "type": "trigger" } ], "defaultState": "Idle", "states": [ { "name": "Idle" } ], "transitions": [] }""", "pop");
        var pop = node.AddComponent<ScorePop>();
        pop.Bind(new ScorePopRefs { FinalScoreText = text, FinalScoreAnim = anim });
        w.Spawn(node);

        pop.SetScore(1250);

        Assert.Equal("1250", text.Text);
        Assert.True(anim.IsTriggerSet("show"));
    }
}

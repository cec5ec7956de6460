/*
 * Tests placements at two stages: Check, which looks at the JSON values and returns a reason or
 * null, and Build, which hangs the finished nodes under a stage. Both are reached through the kind
 * registry by name. BuildOnStraight supplies a straight track whose poses are easy to work out by
 * hand, and the tests then find the built nodes by name, tag or component. Only the hole test
 * spawns its stage, and so needs a TestWorld.
 */
using System.Globalization;
using System.Text.Json;
using Selvor.Content.Levels;
using Selvor.Placements;
using Selvor.Tests.Levels;

namespace Selvor.Tests.Collecting;

public class WoodPlacementTests
{
    /// <summary>
    /// Makes a placement from raw JSON, so wrongly typed values reach Check as they would from a
    /// level. Where is filled in, yet the expected reasons do not contain it: Check returns the
    /// bare reason.
    /// </summary>
    private static Placement P(string kind, string values = "{}") => new()
    {
        Kind = kind,
        Values = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(values)!,
        Where = "test.json: placements[0]",
    };

    /// <summary>
    /// A null reason means the values are accepted; otherwise the text must match word for word.
    /// The 1e39 case is valid JSON but beyond the largest float, so it is reported as not a number
    /// instead of as out of range.
    /// </summary>
    [Theory]
    [InlineData("tree", "{}", null)]
    [InlineData("tree", "{\"life\": 3}", "\"life\" is not a value of a \"tree\" (it takes none)")]
    [InlineData("bigtree", "{\"repeat\": false, \"reach\": 10}", null)]
    [InlineData("bigtree", "{\"reach\": 0.5}", "reach must be between 2 and 40 (it is 0.5)")]
    [InlineData("bigtree", "{\"repeat\": \"yes\"}", "repeat must be true or false")]
    [InlineData("trees", "{\"count\": 2.5}", "count must be a whole number")]
    [InlineData("trees", "{\"count\": 0}", "count must be between 1 and 40 (it is 0)")]
    [InlineData("hole", "{\"length\": 4, \"number\": 14}", null)]
    [InlineData("hole", "{\"length\": 45}", "length must be between 0.5 and 30 (it is 45)")]
    [InlineData("hole", "{\"length\": \"long\"}", "length must be a number")]
    [InlineData("bigtree", "{\"reach\": 1e39}", "reach must be a number")]
    [InlineData("hole", "{\"length\": 4, \"width\": 2}", "\"width\" is not a value of a \"hole\" (it takes: length, number)")]
    [InlineData("jewels", "{\"count\": 13}", "count must be between 1 and 12 (it is 13)")]
    public void Placement_values_are_checked_with_a_reason(string kind, string values, string? reason)
    {
        var k = LevelFixtures.Kinds.Find(kind);
        Assert.NotNull(k);
        Assert.Equal(reason, k!.Check(P(kind, values)));
    }

    /// <summary>
    /// Distance along the track becomes Z unchanged, and the side share s becomes X = (0.5 - s) *
    /// 4. The default 0.5 is therefore the middle, and 0.25 lands at X = 1. The stage is returned
    /// unspawned.
    /// </summary>
    private static Node BuildOnStraight(string kind, string values, float at = 10f, float x = 0.5f)
    {
        var stage = new Node("Stage");
        var ctx = new PlacementContext
        {
            Placement = new Placement { Kind = kind, At = at, X = x, Values = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(values)! },
            StageNode = stage,
            PoseAt = (d, s) => (new Vector3((0.5f - s) * 4f, 0f, d), Quaternion.Identity),
            TrackWidth = 5f,
            StageLength = 60f,
        };
        LevelFixtures.Kinds.Find(kind)!.Build(ctx);
        return stage;
    }

    [Fact]
    public void A_hole_spans_its_length_with_the_end_marker_and_the_ledge_at_its_far_side()
    {
        using var w = new TestWorld();
        var stage = BuildOnStraight("hole", "{\"length\": 6}");
        Objects.Spawn(stage);
        w.Step();
        var volume = stage.FindDeep("HoleVolume")!;
        var script = volume.GetComponent<HoleScript>()!;
        var ledge = stage.FindDeep("Ledge")!;
        var end = stage.FindDeep("HoleEnd")!;

        Assert.Equal("Hole", volume.Tag);
        Assert.Equal("Ledge", ledge.Tag);
        Assert.Equal("HoleEnd", end.Tag);
        Assert.True(volume.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.Equal(6f, volume.GetComponent<BoxCollider>()!.Size.Z);
        // The hole starts at 10 and is 6 long, so its middle is at 13 and its far side at 16,
        // where the ledge must stand.
        Assert.InRange(volume.Position.Z, 12.9f, 13.1f);
        Assert.InRange(ledge.Position.Z, 16f, 16.5f);
        // The landing cue comes on firm ground, past the ledge.
        Assert.True(end.Position.Z > ledge.Position.Z);
        Assert.Same(script, ledge.GetComponent<HoleEnd>()!.HoleScript);
        // The placement gives no number, so the label must show the plank count. Taking it from
        // PlanksFor keeps this test free of the plank size.
        Assert.Equal(Selvor.Content.HolePrefabs.PlanksFor(6f), script.Lenght);
        Assert.Equal(script.Lenght.ToString(CultureInfo.InvariantCulture), script.numberText!.Text);
        // The runner hangs at the far wall, below the ground, and runs on onto the far side.
        var holeEnd = ledge.GetComponent<HoleEnd>()!;
        Assert.True(holeEnd.LedgeTrans.Y < 0f && holeEnd.LedgeTrans.Z < ledge.Position.Z);
        Assert.True(holeEnd.LedgeLookTrans.Z > ledge.Position.Z);
    }

    /// <summary>
    /// Repeating is the default: it gives the BigTree tag and a trigger 14 deep that the runner
    /// stays inside. With repeat off, the tag is Tree and the trigger only 1.2 deep.
    /// </summary>
    [Theory]
    [InlineData("{}", "BigTree", 14f)]
    [InlineData("{\"repeat\": false}", "Tree", 1.2f)]
    public void A_big_tree_is_cut_while_the_runner_stays_or_once_per_pass(string values, string tag, float depth)
    {
        var stage = BuildOnStraight("bigtree", values, x: 0.25f);
        var body = stage.FindDeep("TreeBody")!;
        Assert.Equal(tag, body.Tag);
        // Single demands exactly one trigger on the body; solid colliders beside it are left out
        // of the count.
        Assert.Equal(depth, body.GetComponents<BoxCollider>().Single(c => c.IsTrigger).Size.Z);
        Assert.Equal(new Vector3(1f, 0f, 10f), body.Position);
    }

    [Fact]
    public void A_row_of_trees_lies_along_the_stage_at_its_spacing()
    {
        var stage = BuildOnStraight("trees", "{\"count\": 3, \"spacing\": 4}");
        var trees = stage.GetComponentsInChildren<Tree>(true);
        // Positions are 10 + i * 4 for i from 0 to 2, and the comparison is ordered, so the trees
        // must also come back nearest first.
        Assert.Equal(new[] { 10f, 14f, 18f }, trees.Select(t => t.Node.Position.Z));
        Assert.All(trees, t => Assert.Equal("Tree", t.Node.Tag));
    }
}

/*
 * Checks the caps on a level's pieces, placements, placed objects and file size, each with the
 * exact fault text. Big writes a level of a wanted size that breaks no other rule, so that the cap
 * under test is the only fault. Most cases go through LevelFixtures.Load, which checks the text
 * and builds it; the last one goes through a folder, where the file's size counts.
 */
using Selvor.Content.Levels;

namespace Selvor.Tests.Levels;

public class LevelLimitsTests
{
    /// <summary>A level of straights with rows of trees spread over its stages (none on the end stage nor in the start area).</summary>
    internal static string Big(int pieces, int placements, int treesPerRow = 1, int padding = 0)
    {
        var p = string.Join(",", Enumerable.Repeat("""{"type":"straight","length":40}""", pieces));
        var rows = Enumerable.Range(0, placements).Select(i =>
        {
            int stage = i % (pieces - 1);
            // The row number grows by one each time the stages have all been used: with 20 pieces,
            // i = 40 gives stage 40 % 19 = 2 and at = 2 + 40 / 19 = 4. The remainder keeps at
            // between 2 and 37, inside a piece of length 40.
            float at = 2f + (i / (pieces - 1)) % 36;
            // The first stage keeps the runner's start area clear.
            if (stage == 0 && at + treesPerRow > 8f && at < 12f) at += 8f;
            return treesPerRow == 1
                ? $$"""{"kind":"tree","stage":{{stage}},"at":{{at}},"x":0.5}"""
                : $$"""{"kind":"trees","stage":{{stage}},"at":{{at}},"x":0.5,"count":{{treesPerRow}},"spacing":1}""";
        });
        return LevelFixtures.Level(p, string.Join(",", rows), name: "\"Big" + new string(' ', padding) + "\"");
    }

    /// <summary>
    /// The first case sits right on the caps, with 200 pieces and 2000 rows of 2 trees making 4000
    /// objects, and must load. The fourth has only 1001 placements, but 1001 rows of 4 make 4004
    /// objects.
    /// </summary>
    [Theory]
    [InlineData(LevelLimits.MaxPieces, LevelLimits.MaxPlacements, 2, 0, null)]
    [InlineData(LevelLimits.MaxPieces + 1, 10, 1, 0, "pieces: a level may have at most 200 pieces; this one has 201")]
    [InlineData(20, LevelLimits.MaxPlacements + 1, 1, 0, "placements: a level may have at most 2000 placements; this one has 2001")]
    [InlineData(20, 1001, 4, 0, "placements: a level may place at most 4000 objects (a placement counts as its \"count\" or \"number\"); this one places 4004")]
    [InlineData(20, 10, 1, LevelLimits.MaxFileBytes, "the file is 514 KB; a level file may be at most 512 KB")]
    public void Levels_past_the_limits_are_refused_naming_file_place_and_reason(int pieces, int placements, int perRow, int padding, string? fault)
    {
        var faults = new List<LevelFault>();
        var level = LevelFixtures.Load(Big(pieces, placements, perRow, padding), faults, "big.json");
        if (fault == null)
        {
            Assert.True(faults.Count == 0, string.Join("\n", faults));
            Assert.Equal(pieces, level!.Stages.Count);
            return;
        }
        Assert.Null(level);
        // Assert.Single also proves that a level past one cap is not reported for anything else.
        Assert.Equal("big.json: " + fault, Assert.Single(faults).ToString());
    }

    [Fact]
    public void A_holes_planks_count_as_placed_objects()
    {
        // Five holes of 900 planks make 4500 objects from only five placements. They lie on stages
        // 1 to 5 of 0 to 6, which keeps them off the start and the end stage.
        var holes = string.Join(",", Enumerable.Range(0, 5).Select(i => $$"""{"kind":"hole","stage":{{i + 1}},"at":20,"number":900}"""));
        var pieces = string.Join(",", Enumerable.Repeat("""{"type":"straight","length":40}""", 7));
        var faults = new List<LevelFault>();
        Assert.Null(LevelFixtures.Load(LevelFixtures.Level(pieces, holes), faults));
        Assert.True(faults.Count == 1 && faults[0].Reason.EndsWith("this one places 4500"), string.Join("\n", faults));
    }

    [Fact]
    public void A_level_file_too_big_is_refused_before_it_is_read()
    {
        var dir = Directory.CreateTempSubdirectory("selvor-limits");
        try
        {
            // The padding sits inside the level's name, so the file is large but still valid JSON,
            // and its size is the only thing to refuse.
            File.WriteAllText(Path.Combine(dir.FullName, "huge.json"), Big(20, 10, padding: 2 * LevelLimits.MaxFileBytes));
            Assert.Equal(new[] { "huge.json: the file is 1026 KB; a level file may be at most 512 KB" }, LevelFixtures.Library.Check(dir.FullName));
        }
        finally { dir.Delete(true); }
    }
}

/*
 * Covers the way from a level file's text to a playable level: the faults for broken input, the
 * order and freshness of levels loaded from a folder, and the values that reach the built level.
 * Single texts go through Load or LoadOk of LevelFixtures, which check and then build; folder
 * tests write files to a temporary directory and call LoadRecipes, which throws LevelLoadException
 * where Load fills a list. Level fills in valid defaults for whatever a test leaves out, so a case
 * holds only the part it is about. The fixtures' Library and Kinds are static and shared between
 * tests, and checked folders are shared through the kinds.
 */
using Selvor.Content.Levels;
using static Selvor.Tests.Levels.LevelFixtures;

namespace Selvor.Tests.Levels;

public class LevelLoaderTests
{
    /// <summary>
    /// A fragment to be put inside a placement's braces. The probe kind brings only one rule of its
    /// own, so the faults in those cases come from the checks common to all placements.
    /// </summary>
    private const string Probe = "\"kind\":\"" + ProbeKind + "\"";

    /// <summary>
    /// Each row is the file's text, the exact place of the fault and a part of its reason; an empty
    /// place means the file as a whole. Rows without pieces of their own use TwoPieces, so stage 0
    /// is 40 long and stage 1 is the end stage. That is why "at" 41 is past the end and a hole or
    /// mud on stage 1 is refused.
    /// </summary>
    public static TheoryData<string, string, string> BrokenFiles => new()
    {
        { "{\"name\":\"X\",\"pieces\":[", "", "invalid JSON at line 1" },
        { "[1,2]", "", "must be a JSON object" },
        { Level(name: "\"\""), "name", "non-empty text" },
        { "{\"pieces\":[" + TwoPieces + "]}", "name", "missing" },
        { Level("""{"type":"straight","length":40}"""), "pieces", "at least two pieces" },
        { Level("""{"type":"ramp","length":40},{"type":"straight","length":30}"""), "pieces[0].type", "unknown piece type \"ramp\"" },
        { Level("""{"type":"straight","length":-5},{"type":"straight","length":30}"""), "pieces[0].length", "must be positive" },
        { Level("""{"type":"straight","lenght":40},{"type":"straight","length":30}"""), "pieces[0].lenght", "unknown property" },
        { Level("""{"type":"straight","length":"long"},{"type":"straight","length":30}"""), "pieces[0].length", "must be a number" },
        { Level("""{"type":"straight","length":40,"walls":"up"},{"type":"straight","length":30}"""), "pieces[0].walls", "\"none\", \"left\", \"right\" or \"both\"" },
        { Level("""{"type":"straight","length":40,"direction":45},{"type":"straight","length":30}"""), "pieces[0].direction", "0, 90 or -90" },
        { Level("""{"type":"straight","length":40},{"type":"turn","side":"right","angle":0,"radius":12},{"type":"straight","length":30}"""), "pieces[1].angle", "more than 0 and at most 180" },
        { Level("""{"type":"straight","length":40},{"type":"turn","side":"right","angle":270,"radius":12},{"type":"straight","length":30}"""), "pieces[1].angle", "at most 180" },
        { Level("""{"type":"straight","length":40},{"type":"turn","side":"right","angle":90,"radius":0},{"type":"straight","length":30}"""), "pieces[1].radius", "must be positive" },
        { Level("""{"type":"straight","length":40},{"type":"turn","side":"right","angle":90,"radius":3},{"type":"straight","length":30}"""), "pieces[1].radius", "must be at least 5" },
        { Level("""{"type":"straight","length":40},{"type":"turn","side":"up","angle":90,"radius":12},{"type":"straight","length":30}"""), "pieces[1].side", "\"left\" or \"right\"" },
        { Level("""{"type":"straight","length":40},{"type":"turn","side":"left","angle":90,"radius":12}"""), "pieces[1].type", "must be a straight" },
        { Level("""{"type":"straight","length":40},{"type":"straight","length":15}"""), "pieces[1].length", "the end stage needs room" },
        { Level("""{"type":"straight","length":40,"jumpAt":5},{"type":"straight","length":30}"""), "pieces[0].jumpAt", "only the last piece" },
        { Level("""{"type":"straight","length":12},{"type":"straight","length":30}"""), "pieces[0]", "the first stage needs at least three lines" },
        { Level(placements: "{" + Probe + ",\"stage\":5,\"at\":3}"), "placements[0].stage", "there is no stage 5" },
        { Level(placements: "{" + Probe + ",\"stage\":-1,\"at\":3}"), "placements[0].stage", "must not be negative" },
        { Level(placements: "{" + Probe + ",\"stage\":0,\"at\":41}"), "placements[0].at", "past the end of stage 0" },
        { Level(placements: "{" + Probe + ",\"stage\":0,\"at\":10,\"x\":1.5}"), "placements[0].x", "between 0 and 1" },
        { Level(placements: "{" + Probe + ",\"stage\":0}"), "placements[0].at", "missing" },
        { Level(placements: "{\"kind\":\"no-such-kind\",\"stage\":0,\"at\":10}"), "placements[0].kind", "unknown kind \"no-such-kind\"" },
        { Level(placements: "{" + Probe + ",\"stage\":0,\"at\":10,\"bad\":1}"), "placements[0]", "a probe takes no \"bad\" value" },
        { Level(placements: "{\"kind\":\"hole\",\"stage\":1,\"at\":3,\"length\":3}"), "placements[0].stage", "cannot lie on the end stage" },
        { Level(placements: "{\"kind\":\"hole\",\"stage\":0,\"at\":30,\"length\":9}"), "placements[0].length", "run past the end of stage 0" },
        { Level(placements: "{\"kind\":\"hole\",\"stage\":0,\"at\":4,\"length\":3}"), "placements[0].at", "after the runner's start" },
        { Level(placements: "{\"kind\":\"mud\",\"stage\":1,\"at\":3}"), "placements[0].stage", "cannot stand on the end stage" },
        { Level(placements: "{\"kind\":\"spiral\",\"stage\":0,\"at\":12,\"radius\":2.2}"), "placements[0].at", "from the runner's start spot at 10" },
        { Level(placements: "{\"kind\":\"tree\",\"stage\":0,\"at\":10}"), "placements[0].at", "cannot stand in the start area" },
        { Level(placements: "{\"kind\":\"trees\",\"stage\":0,\"at\":4,\"count\":2,\"spacing\":4.6}"), "placements[0].at", "reaches from 4 to 8.6" },
        { Level(placements: "{\"kind\":\"bigtree\",\"stage\":0,\"at\":18,\"reach\":14}"), "placements[0].at", "cannot stand in the start area" },
        { Level("""{"type":"straight","length":40},{"type":"turn","side":"left","angle":90,"radius":12},{"type":"straight","length":30}""",
            "{\"kind\":\"hole\",\"stage\":1,\"at\":5,\"length\":3}"), "placements[0].stage", "straight stages only" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void Broken_file_names_place_and_reason(string json, string place, string reason)
    {
        // The list is filled by the check or by the build that follows it, so a row may rely on
        // either.
        var faults = new List<LevelFault>();
        var level = Load(json, faults, "broken.json");

        Assert.Null(level);
        // Contains lets a broken file have further faults, as long as the expected one is among
        // them.
        Assert.Contains(faults, f => f.File == "broken.json" && f.Place == place && f.Reason.Contains(reason));
    }

    /// <summary>
    /// The near misses of the start area's refusals: a row from 4 to 8.4 loads where one from 4 to
    /// 8.6 does not, and a tree at 11.6 is clear of the runner's spot at 10. The last case shows
    /// that the area belongs to stage 0 only, since a tree at 10 on stage 1 is fine.
    /// </summary>
    [Theory]
    [InlineData("{\"kind\":\"trees\",\"stage\":0,\"at\":4,\"count\":2,\"spacing\":4.4}")]
    [InlineData("{\"kind\":\"tree\",\"stage\":0,\"at\":11.6}")]
    [InlineData("{\"kind\":\"tree\",\"stage\":1,\"at\":10}")]
    public void Objects_clear_of_the_start_area_load(string placement) =>
        Assert.NotNull(LoadOk(Level(placements: placement)));

    [Fact]
    public void Every_fault_of_a_file_is_reported()
    {
        // A negative length, an unknown piece type and an x outside 0 to 1, each in a different
        // element, so stopping at the first fault would miss the others.
        var json = Level("""{"type":"straight","length":-1},{"type":"bend"}""",
            "{" + Probe + ",\"stage\":0,\"at\":3,\"x\":7}");
        var faults = new List<LevelFault>();
        Load(json, faults);

        // The order counts here: pieces come before placements, and each list runs by index. The
        // bad pieces must not keep the placements from being checked.
        Assert.Equal(new[] { "pieces[0].length", "pieces[1].type", "placements[0].x" }, faults.Select(f => f.Place).ToArray());
    }

    [Fact]
    public void Load_recipes_throws_with_file_place_and_reason()
    {
        var dir = Directory.CreateTempSubdirectory("selvor-levels");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "01-good.json"), Level());
            File.WriteAllText(Path.Combine(dir.FullName, "02-bad.json"), Level("""{"type":"straight","length":0},{"type":"straight","length":30}"""));

            // One bad file fails the whole folder, so no recipes come back even for the good one;
            // the message names only the file at fault.
            var e = Assert.Throws<LevelLoadException>(() => Library.LoadRecipes(dir.FullName));

            Assert.Contains("02-bad.json: pieces[0].length: must be positive", e.Message);
            Assert.DoesNotContain("01-good.json", e.Message);
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void Folder_levels_come_in_file_name_order()
    {
        var dir = Directory.CreateTempSubdirectory("selvor-levels");
        try
        {
            // Written in reverse, so an order taken from creation time would fail. The text file
            // beside them must be left out and not reported as a broken level.
            File.WriteAllText(Path.Combine(dir.FullName, "10-c.json"), Level(name: "\"C\""));
            File.WriteAllText(Path.Combine(dir.FullName, "02-b.json"), Level(name: "\"B\""));
            File.WriteAllText(Path.Combine(dir.FullName, "01-a.json"), Level(name: "\"A\""));
            File.WriteAllText(Path.Combine(dir.FullName, "notes.txt"), "not a level");

            var levels = Library.LoadRecipes(dir.FullName);

            Assert.Equal(new[] { "A", "B", "C" }, levels.Select(l => l.Name).ToArray());
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void Folder_recipes_build_fresh_levels_and_follow_edits_to_the_files()
    {
        var dir = Directory.CreateTempSubdirectory("selvor-levels");
        try
        {
            var first = Path.Combine(dir.FullName, "01-a.json");
            File.WriteAllText(first, Level(name: "\"A\""));
            File.WriteAllText(Path.Combine(dir.FullName, "02-b.json"), Level(name: "\"B\""));

            var recipes = Library.LoadRecipes(dir.FullName);
            Assert.Equal(new[] { "A", "B" }, recipes.Select(r => r.Name).ToArray());
            // A recipe holds a checked definition and builds from it on each call, so two plays
            // must not share nodes or stages.
            var one = recipes[0].Build();
            var two = recipes[0].Build();
            Assert.NotSame(one, two);
            Assert.Equal("A", one.Node.Name);
            // Building does not put the level into a scene; that is left to the caller.
            Assert.False(one.Node.InScene);
            Assert.Equal(one.Stages.Count, two.Stages.Count);
            // Equal counts with no stage in common show two separate copies of the same level.
            Assert.Empty(one.Stages.Intersect(two.Stages));

            // An edited, a broken and a removed file are all seen on the next load.
            File.WriteAllText(first, Level(name: "\"Renamed\""));
            Assert.Equal(new[] { "Renamed", "B" }, Library.LoadRecipes(dir.FullName).Select(r => r.Name).ToArray());
            File.WriteAllText(first, Level("""{"type":"straight","length":0},{"type":"straight","length":30}"""));
            // Loaded twice, since a failed load must not be remembered as a good one: the second
            // call has to throw with the same reason and not return the older levels.
            for (int i = 0; i < 2; i++)
                Assert.Contains("01-a.json: pieces[0].length: must be positive",
                    Assert.Throws<LevelLoadException>(() => Library.LoadRecipes(dir.FullName)).Message);
            File.Delete(first);
            // The faulty file is gone, so the folder loads again with what is left.
            Assert.Equal(new[] { "B" }, Library.LoadRecipes(dir.FullName).Select(r => r.Name).ToArray());
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void Libraries_on_the_same_kinds_share_what_they_checked_while_the_folder_is_unchanged()
    {
        var dir = Directory.CreateTempSubdirectory("selvor-levels");
        try
        {
            var file = Path.Combine(dir.FullName, "01-a.json");
            File.WriteAllText(file, Level(name: "\"A\""));
            // The first load on these kinds fills what later libraries on the same kinds can take
            // over, although this library object itself is dropped.
            Assert.Equal("A", new LevelLibrary(Kinds).LoadRecipes(dir.FullName)[0].Name);

            // Same size and time: to the folder's stamp nothing changed, so a second world's library
            // takes the checked level as it is; a library on other kinds checks for itself.
            var time = File.GetLastWriteTimeUtc(file);
            // "Z" is as long as "A", so the file keeps its size; together with the time put back
            // below, the edit cannot be seen from outside the file.
            File.WriteAllText(file, Level(name: "\"Z\""));
            File.SetLastWriteTimeUtc(file, time);
            Assert.Equal("A", new LevelLibrary(Kinds).LoadRecipes(dir.FullName)[0].Name);
            // With() without arguments adds no kind but gives a registry that does not share the
            // checked result, so this library reads the file and finds "Z".
            Assert.Equal("Z", new LevelLibrary(Kinds.With()).LoadRecipes(dir.FullName)[0].Name);
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void Missing_or_empty_folder_is_a_fault()
    {
        var dir = Directory.CreateTempSubdirectory("selvor-levels");
        try
        {
            // The folder exists but is empty, which must be told apart from the path below that
            // was never created. Both throw, so a wrong folder never passes as a game with no
            // levels.
            Assert.Contains("holds no *.json level files", Assert.Throws<LevelLoadException>(() => Library.LoadRecipes(dir.FullName)).Message);
            Assert.Contains("does not exist", Assert.Throws<LevelLoadException>(() => Library.LoadRecipes(Path.Combine(dir.FullName, "nope"))).Message);
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void File_values_reach_the_template()
    {
        // The spaces around the name are there to show that it is trimmed.
        var level = LoadOk("""{"name":" Blue Lake ","setup":{"normalWoods":12,"rangeWoods":3},"pieces":[""" + TwoPieces + "]}");

        Assert.Equal("Blue Lake", level.Node.Name);
        // Only 12 and 3 come from the file; the other three are derived from them and fit steps of
        // rangeWoods above normalWoods: 12 + 3 = 15, 12 + 6 = 18 and 12 + 9 = 21.
        Assert.Equal((12, 3, 15, 18, 21), (level.LevelSetup.NormalWoods, level.LevelSetup.RangeWoods,
            level.LevelSetup.Minimum, level.LevelSetup.Indicator, level.LevelSetup.Maximum));
    }
}

/*
 * Holds the schema file in the source tree and the loader with the game's registry against each
 * other. LevelsFolder finds the folder, CheckedIn reads the schema from it once, and Valid gives
 * the schema's verdict on a text, while Game.CheckOne gives the loader's. Agreement is tested one
 * way: what the schema refuses the loader must refuse too, but a text the schema takes may still
 * fail in the loader. Hand-written breakages pin the loader's fault lines, and random damage to
 * shipped levels searches for gaps between the two.
 */
using System.Globalization;
using System.Text.Json;
using Json.Schema;
using Selvor.Content.Levels;
using Selvor.Placements;
using static Selvor.Tests.Levels.LevelFixtures;

namespace Selvor.Tests.Levels;

/// <summary>The level schema beside the levels: written from the loader's kinds, met by every shipped level, and never stricter than the loader.</summary>
public class LevelSchemaTests
{
    /// <summary>
    /// Climbs from the test binaries' folder until a parent holds Selvor.slnx, so the tests read
    /// the source tree itself. Passing the drive root leaves dir null, and the assert then fails
    /// here instead of handing on a wrong path.
    /// </summary>
    private static string LevelsFolder()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Selvor.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return Path.Combine(dir!.FullName, "src", "Selvor", "content", "levels");
    }

    /// <summary>
    /// Read on first use and kept for the whole run. Lazy keeps an exception from its factory as
    /// well, so a missing or unreadable schema fails each test that calls Valid with the same
    /// error.
    /// </summary>
    private static readonly Lazy<JsonSchema> CheckedIn = new(() => JsonSchema.FromText(File.ReadAllText(Path.Combine(LevelsFolder(), LevelSchema.FileName))));

    /// <summary>The loader with the game's own kinds, the ones the schema is written from.</summary>
    private static readonly LevelLibrary Game = new(GamePlacements.Registry());

    /// <summary>
    /// False means well-formed JSON that breaks the schema. Text that does not parse under
    /// ContentOptions throws JsonException instead, and the damage test below relies on that
    /// difference.
    /// </summary>
    private static bool Valid(string json)
    {
        using var doc = JsonDocument.Parse(json, Selvor.Engine.JsonFields.ContentOptions);
        // Flag output yields the bare verdict without a list of errors, which is enough because
        // the messages under test come from the loader.
        return CheckedIn.Value.Evaluate(doc.RootElement, new EvaluationOptions { OutputFormat = OutputFormat.Flag }).IsValid;
    }

    [Fact]
    public void The_checked_in_schema_is_what_the_placement_kinds_make_now()
    {
        string written = File.ReadAllText(Path.Combine(LevelsFolder(), LevelSchema.FileName));
        // Plain string equality, so whitespace and line endings count as well. A change to the
        // placement kinds that alters the generated text fails here until the file is written
        // again with the command in the message.
        Assert.True(written == LevelSchema.Text(GamePlacements.Registry()),
            "the level schema is out of date: run --write-schema src/Selvor/content/levels/" + LevelSchema.FileName);
    }

    [Fact]
    public void Every_shipped_level_names_the_schema_and_meets_it()
    {
        // The *.json pattern also matches names ending in .schema.json, and a schema is not a
        // level, so those are dropped.
        var files = Directory.GetFiles(LevelsFolder(), "*.json").Where(f => !f.EndsWith(".schema.json")).ToList();
        // With no files the loop below would pass without checking anything.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            string json = File.ReadAllText(file);
            // GetProperty throws when $schema is absent, so a level that does not name its schema
            // fails here even if the schema itself would take it.
            using (var doc = JsonDocument.Parse(json, Selvor.Engine.JsonFields.ContentOptions))
                Assert.Equal(LevelSchema.FileName, doc.RootElement.GetProperty("$schema").GetString());
            Assert.True(Valid(json), Path.GetFileName(file) + " does not meet the level schema");
        }
    }

    /// <summary>
    /// Stage 0 is 60 long, so the placements at 30 in the Broken rows sit mid-stage, and each row
    /// fails for the value it is about and not for its distance.
    /// </summary>
    private const string Straight60 = """{"type":"straight","length":60},{"type":"straight","length":30}""";

    private static string One(string placement) => Level(Straight60, placement);

    /// <summary>Files the schema refuses, with the line the loader gives for each.</summary>
    public static TheoryData<string, string> Broken => new()
    {
        { Level(name: "\"  \""), "broken.json: name: must be a non-empty text" },
        { "{\"name\":\"A\",\"width\":31,\"pieces\":[" + TwoPieces + "]}", "broken.json: width: must be between 4 and 30 (got 31)" },
        { "{\"name\":\"A\",\"colour\":1,\"pieces\":[" + TwoPieces + "]}", "broken.json: colour: unknown property (known: $schema, name, width, setup, pieces, placements)" },
        { "{\"name\":\"A\",\"setup\":{\"normalWoods\":-1},\"pieces\":[" + TwoPieces + "]}", "broken.json: setup.normalWoods: must not be negative (got -1)" },
        { Level("""{"type":"straight","length":40},{"type":"bend","length":30}"""), "broken.json: pieces[1].type: unknown piece type \"bend\" (known: \"straight\", \"turn\")" },
        { Level("""{"type":"straight","length":40,"walls":"top"},{"type":"straight","length":30}"""), "broken.json: pieces[0].walls: must be \"none\", \"left\", \"right\" or \"both\"" },
        { Level("""{"type":"straight","length":40},{"type":"turn","side":"left","angle":200,"radius":12},{"type":"straight","length":30}"""),
            "broken.json: pieces[1].angle: must be more than 0 and at most 180 degrees (got 200)" },
        { One("""{"kind":"tree","stage":0,"at":30,"x":1.5}"""), "broken.json: placements[0].x: must be between 0 and 1 (got 1.5)" },
        { One("""{"kind":"tree","stage":0}"""), "broken.json: placements[0].at: missing: the distance along the stage" },
        { One("""{"kind":"rock","stage":0,"at":30}"""), "broken.json: placements[0].kind: unknown kind \"rock\" (known: " + string.Join(", ", GamePlacements.Registry().Names.Select(n => "\"" + n + "\"")) + ")" },
        { One("""{"kind":"tree","stage":0,"at":30,"life":3}"""), "broken.json: placements[0]: \"life\" is not a value of a \"tree\" (it takes none)" },
        { One("""{"kind":"button","stage":0,"at":30,"width":5}"""), "broken.json: placements[0]: width must be between 0.8 and 4 (it is 5)" },
        { One("""{"kind":"spiral","stage":0,"at":30,"arms":2.5}"""), "broken.json: placements[0]: arms must be a whole number" },
        { One("""{"kind":"bigtree","stage":0,"at":30,"repeat":"yes"}"""), "broken.json: placements[0]: repeat must be true or false" },
        { One("""{"kind":"enemy","stage":0,"at":30,"side":"up"}"""), "broken.json: placements[0]: side must be \"left\" or \"right\"" },
        { One("""{"kind":"arrows","stage":0,"at":30,"count":0}"""), "broken.json: placements[0]: count is 0: a row of hint arrows needs at least one arrow" },
        { One("""{"kind":"arrows","stage":0,"at":30,"count":-2}"""), "broken.json: placements[0]: count is -2: a row of hint arrows needs at least one arrow" },
        { One("""{"kind":"machines","stage":0,"at":30}"""), "broken.json: placements[0]: machines is missing: a list of 1 to 4 machines, each { \"woods\": steps, \"percentage\": cost }" },
        { One("""{"kind":"machines","stage":0,"at":30,"machines":[]}"""), "broken.json: placements[0]: machines must list 1 to 4 machines, one per lane (it lists 0)" },
        { One("""{"kind":"machines","stage":0,"at":30,"machines":[{"woods":4}]}"""), "broken.json: placements[0]: machines[0].percentage is missing: the share of the gauge it costs" },
        { One("""{"kind":"machines","stage":0,"at":30,"machines":[{"woods":4,"percentage":30,"color":"red"}]}"""), "broken.json: placements[0]: machines[0].color must be a colour written \"#RRGGBB\"" },
        { One("""{"kind":"machines","stage":0,"at":30,"machines":[{"woods":4,"percentage":30,"cost":3}]}"""),
            "broken.json: placements[0]: machines[0]: \"cost\" is not a value of a machine (it takes: woods, percentage, color)" },
    };

    /// <summary>
    /// Each row must be refused twice: by the schema, then by the loader with the exact line. A row
    /// the schema takes stops at the first assert, before the loader is asked.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void What_the_schema_refuses_the_loader_refuses_with_its_own_line(string json, string line)
    {
        Assert.False(Valid(json), "the schema takes it");
        var faults = new List<LevelFault>();
        // Read on a machine that writes decimal commas and a long minus: the lines are the same everywhere.
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("sv-SE");
        // CheckOne answers null for a refused text and puts its reasons in faults. The finally
        // block restores the thread's culture even when the assert fails, so later tests on the
        // thread are not run in Swedish.
        try { Assert.Null(Game.CheckOne("broken.json", json, faults)); }
        finally { CultureInfo.CurrentCulture = culture; }
        // Contains, not equality: the loader may report further faults for the same text.
        Assert.Contains(line, faults.Select(f => f.ToString()));
    }

    [Theory]
    [MemberData(nameof(LevelFuzzTests.ShippedLevels), MemberType = typeof(LevelFuzzTests))]
    public void A_damaged_shipped_level_the_schema_refuses_is_refused_by_the_loader(string resource)
    {
        string text;
        using (var reader = new StreamReader(typeof(LevelLibrary).Assembly.GetManifestResourceStream(resource)!)) text = reader.ReadToEnd();
        // Seeded from the characters of the resource name, so a failing mutant comes back on the
        // next run. string.GetHashCode would not do, since it differs between processes.
        var random = new Random(7 + resource.Sum(ch => (int)ch));
        for (int i = 0; i < 40; i++)
        {
            // One Random serves all 40 rounds, and each round damages the untouched text again, so
            // damage does not pile up from mutant to mutant.
            string mutant = LevelFuzzTests.Mutate(text, random);
            bool valid;
            try { valid = Valid(mutant); }
            catch (JsonException) { continue; } // not JSON at all: the loader's own tests cover it
            // A mutant the schema takes proves nothing here, because the loader is allowed to be
            // the stricter of the two.
            if (valid) continue;
            var faults = new List<LevelFault>();
            Assert.True(Game.CheckOne("mutant.json", mutant, faults) == null, "the schema refuses, the loader takes:\n" + mutant);
        }
    }

    [Fact]
    public void A_copy_of_the_schema_in_a_level_folder_is_not_taken_for_a_level()
    {
        var dir = Directory.CreateTempSubdirectory("selvor-schema").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "01-a.json"), Level());
            File.WriteAllText(Path.Combine(dir, LevelSchema.FileName), LevelSchema.Text(GamePlacements.Registry()));
            // The folder holds one level and the schema. Read as a level, the schema would show up
            // as a fault here or as a second recipe below.
            Assert.Empty(Game.Check(dir));
            Assert.Single(Game.LoadRecipes(dir));
        }
        finally { Directory.Delete(dir, true); }
    }
}

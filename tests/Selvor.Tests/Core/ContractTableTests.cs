/*
 * Holds the game's string tables to what they name: animator parameters and state tags to the
 * embedded controller JSON, node tags to the nodes of built scenes, and scene names to the
 * registered scenes. Reflection reads the constants of each table, so a new constant is checked
 * without touching these tests. One more test searches the source text for literals that bypass
 * the tables.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.RegularExpressions;
using Selvor.Content;
using Selvor.Placements;

namespace Selvor.Tests.Core;

/// <summary>The name tables the code uses against the content and registrations they stand for.</summary>
public class ContractTableTests
{
    private static readonly Assembly Game = typeof(SoundCues).Assembly;

    /// <summary>
    /// Separators are evened out only for the comparison. The name returned is the untouched one,
    /// which GetManifestResourceStream needs to find the resource.
    /// </summary>
    private static IEnumerable<string> Resources(string folder) =>
        Game.GetManifestResourceNames().Where(n => n.Replace('\\', '/').StartsWith(folder + "/", StringComparison.Ordinal));

    private static JsonElement Controller(string resource)
    {
        using var s = Game.GetManifestResourceStream(resource)!;
        // Clone detaches the root from its JsonDocument, so callers can keep the element without
        // holding on to the document.
        return JsonDocument.Parse(s).RootElement.Clone();
    }

    private static HashSet<string> ControllerParameters() =>
        Resources("animators").SelectMany(r => Controller(r).GetProperty("parameters").EnumerateArray())
            .Select(p => p.GetProperty("name").GetString()!).ToHashSet();

    /// <summary>
    /// IsLiteral keeps const fields only, which leaves out static lists such as All or Shipped. The
    /// cast expects strings: a const of another type in a table would throw here.
    /// </summary>
    private static string[] Constants(Type table) =>
        table.GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.IsLiteral)
            .Select(f => (string)f.GetRawConstantValue()!).ToArray();

    [Fact]
    public void Every_animator_parameter_constant_is_listed_once_and_shipped_ones_are_declared_by_a_controller()
    {
        var declared = ControllerParameters();
        Assert.NotEmpty(declared);
        // The exclusive or fails a constant that is in both lists as well as one that is in
        // neither.
        Assert.All(Constants(typeof(AnimatorParams)), p =>
            Assert.True(AnimatorParams.Shipped.Contains(p) ^ AnimatorParams.Hooks.Contains(p), p + " is listed once"));
        Assert.All(AnimatorParams.Shipped, p => Assert.True(declared.Contains(p), p + " is in no controller"));
        // A hook whose animator gets a controller belongs with the shipped parameters.
        Assert.All(AnimatorParams.Hooks, p => Assert.False(declared.Contains(p), p + " is declared: list it as shipped"));
    }

    [Fact]
    public void Every_pose_tag_the_runner_tells_apart_is_a_state_tag_of_its_controller()
    {
        // Single fails if no controller, or more than one, ends in runner.json. Each state in it
        // must have a "tags" array, even an empty one, because GetProperty throws when the
        // property is missing.
        var runner = Controller(Resources("animators").Single(r => r.EndsWith("runner.json", StringComparison.Ordinal)));
        var tags = runner.GetProperty("states").EnumerateArray()
            .SelectMany(s => s.GetProperty("tags").EnumerateArray()).Select(t => t.GetString()!).ToHashSet();
        Assert.All(Constants(typeof(AnimatorStateTags)), t => Assert.Contains(t, AnimatorStateTags.All));
        Assert.All(AnimatorStateTags.All, t => Assert.True(tags.Contains(t), t + " tags no runner state"));
    }

    [Fact]
    public void Game_code_sets_animator_parameters_and_compares_tags_only_through_the_tables()
    {
        // Climbs from the test binaries to the folder that holds the solution file. Without the
        // source tree the test fails on the null check instead of passing with nothing searched.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Selvor.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        // Material properties ("_set_alpha") go through the same calls and start with an underscore.
        var parameter = new Regex(@"\b(SetTrigger|SetBool|SetFloat|SetInteger|ResetTrigger|IsTag)\(\s*""(?!_)([^""]*)""");
        // Matches a comparison such as Tag == "Hole" but not the assignment Tag = "Hole".
        // Comparing with a table constant has no quote after the operator and passes.
        var tag = new Regex(@"\b[Tt]ag\s*[!=]=\s*""([^""]*)""");
        var found = new List<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(dir!.FullName, "src", "Selvor"), "*.cs", SearchOption.AllDirectories))
        {
            string text = File.ReadAllText(file);
            // File name and matched text are kept so that a failing Assert.Empty shows where the
            // literals are.
            foreach (Match m in parameter.Matches(text)) found.Add(Path.GetFileName(file) + ": " + m.Value);
            foreach (Match m in tag.Matches(text)) found.Add(Path.GetFileName(file) + ": " + m.Value);
        }
        Assert.Empty(found);
    }

    [Fact]
    public void The_tags_on_every_built_scene_and_level_are_exactly_the_tag_table()
    {
        using var w = new TestWorld();
        GameApp.RegisterScenes(w.World, GamePlacements.Registry());
        var seen = new HashSet<string>();
        // Walks the whole subtree without asking whether nodes are active, so tags on hidden nodes
        // count too.
        void Collect(Node n)
        {
            seen.Add(n.Tag);
            foreach (var c in n.Children) Collect(c);
        }
        int levels = Resources("levels").Count(r => r.EndsWith(".json", StringComparison.Ordinal));
        Assert.True(levels > 0);
        for (int level = 0; level < levels; level++)
        {
            // The level has to be set before the load, which builds the scene for it; the step
            // then lets the new scene start before its tags are gathered.
            SaveSystem.SetLevel(level);
            w.World.Scenes.LoadNow(SceneNames.Gameplay);
            w.Step();
            foreach (var root in w.World.Roots) Collect(root);
        }
        w.World.Scenes.LoadNow(SceneNames.Prototype);
        w.Step();
        foreach (var root in w.World.Roots) Collect(root);

        // Untagged is what nodes without a tag report, and the table does not list it.
        seen.Remove("Untagged");
        // Equality works both ways: a tag in a scene but not in the table fails, and so does a
        // table entry that no scene uses. Sorting both sides makes the order of the table
        // irrelevant.
        Assert.Equal(NodeTags.All.Order(), seen.Order());
        Assert.Equal(NodeTags.All.Order(), Constants(typeof(NodeTags)).Order());
    }

    [Fact]
    public void The_scene_table_names_exactly_the_scenes_the_game_registers()
    {
        using var w = new TestWorld();
        GameApp.RegisterScenes(w.World, GamePlacements.Registry());
        // Registration alone fills the names, so no scene is loaded here. The second check catches
        // a constant that was added but left out of All.
        Assert.Equal(SceneNames.All.Order(), w.World.Scenes.Names.Order());
        Assert.Equal(SceneNames.All.Order(), Constants(typeof(SceneNames)).Order());
    }
}

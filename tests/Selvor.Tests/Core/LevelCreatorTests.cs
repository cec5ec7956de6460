/*
 * Checks how LevelCreator picks a level recipe, builds it, checks it and attaches it to the scene.
 * Make stores the level index and wires a creator, a manager and a holder; a test then calls
 * CreateGameLevel and inspects the holder's children, the creator's stages and what was handed to
 * the manager. Failures must surface as LevelAssemblyException with the holder left empty. A
 * TestWorld has to exist before Make, which uses the current world's store and nodes.
 */
using System.Globalization;
using Selvor.Content;
using Selvor.Tests.Collecting;
using Selvor.Tests.Levels;

namespace Selvor.Tests.Core;

public class LevelCreatorTests
{
    /// <summary>
    /// Keeps the three objects together: CreateGameLevel is called on the creator with the manager,
    /// and its result appears under the holder.
    /// </summary>
    private sealed class Assembly
    {
        public required LevelCreator Creator { get; init; }
        public required GameManager Manager { get; init; }
        public required Node Holder { get; init; }
    }

    /// <summary>A creator on the stored level index with small levels "T0", "T1" … from level files.</summary>
    private static Assembly Make(TestWorld w, int storedLevel, int levels = 3) =>
        Make(storedLevel, Enumerable.Range(0, levels).Select(i => LevelFixtures.Recipe(LevelFixtures.Level(name: "\"T" + i + "\""))).ToArray());

    /// <summary>
    /// Stores the index before the creator runs, because the creator reads it to choose a recipe.
    /// The manager gets its GameSetup by hand, as the floor count and floor scores come from there.
    /// </summary>
    private static Assembly Make(int storedLevel, params LevelRecipe[] recipes)
    {
        SaveSystem.SetLevel(storedLevel);
        var holder = Objects.NewNode("StageHolder");
        var creator = new Node("LevelCreator").AddComponent<LevelCreator>();
        creator.Bind(new LevelCreatorRefs { AllGameLevels = recipes.ToList(), StageHolder = holder });
        var manager = new Node("GameManager").AddComponent<GameManager>();
        manager.gameSetup = new Node("GameSetup").AddComponent<GameSetup>();
        return new Assembly { Creator = creator, Manager = manager, Holder = holder };
    }

    /// <summary>
    /// Make builds three levels by default, so these are all the indexes inside the list.
    /// </summary>
    public static TheoryData<int, int> StoredIndexPicks => new()
    {
        { 0, 0 }, { 1, 1 }, { 2, 2 },
    };

    [Theory]
    [MemberData(nameof(StoredIndexPicks))]
    public void Stored_index_within_the_list_plays_that_level(int stored, int template)
    {
        using var w = new TestWorld(seed: 7);
        var a = Make(w, stored);

        a.Creator.CreateGameLevel(a.Manager);

        Assert.Equal("Game_Level (T" + template + ") Play in Level " + (stored + 1), a.Holder.GetChild(0).Name);
        // The random draw is made even when the stored index decides.
        var expected = new RandomSource(7);
        // A second source with the same seed skips one draw; the next values agree only if the
        // creator drew exactly that much.
        expected.Range(0, 3);
        Assert.Equal(expected.Range(0, 1000), Rand.Range(0, 1000));
    }

    /// <summary>
    /// With three levels, 3 is the first index past the end; -1 covers the other side and is shown
    /// as "Level 0".
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(40)]
    [InlineData(-1)]
    public void Index_past_the_list_plays_the_drawn_level(int stored)
    {
        var seen = new HashSet<string>();
        for (int seed = 1; seed <= 12; seed++)
        {
            using var w = new TestWorld(seed);
            var a = Make(w, stored);

            a.Creator.CreateGameLevel(a.Manager);

            // Repeats the creator's draw from a fresh source with the world's seed, so the
            // expected template is known for each seed.
            int drawn = new RandomSource(seed).Range(0, 3);
            string name = a.Holder.GetChild(0).Name;
            Assert.Equal("Game_Level (T" + drawn + ") Play in Level " + (stored + 1), name);
            seen.Add(name);
        }
        // Twelve seeds must give at least two different names, which rules out a fixed fallback
        // level.
        Assert.True(seen.Count > 1, "every seed picked the same level");
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(5, 4)]
    [InlineData(70, 15)]
    public void Big_tree_gets_the_floors_of_the_stored_level(int stored, int floors)
    {
        using var w = new TestWorld();
        var a = Make(w, stored);

        a.Creator.CreateGameLevel(a.Manager);

        // The big tree stands on the last stage.
        var tree = a.Creator.Stages[^1].TreeSliceManager!;
        Assert.Equal(floors, tree.Slices.Count);
        // Top floor first; the labels count up from the top and the bottom one carries the bonus.
        var labels = tree.Slices.Select(s => s.ScoreText!.Text).ToArray();
        // For 3 floors this gives 100, 200 and 300 + 400 = 700.
        var expected = Enumerable.Range(1, floors).Select(m => (m * 100 + (m == floors ? 400 : 0)).ToString(CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(expected, labels);
        Assert.Equal((floors - 1) + ") tree_slice_system", tree.Slices[0].Node.Name);
        // Floors are 4 units high: with 3 of them the top one sits at 8 and the player's pose at
        // 12, one floor above it.
        Assert.Equal(4f * (floors - 1), tree.Slices[0].Node.LocalPosition.Y, 0.01f);
        Assert.Equal(4f * floors, tree.PlayerPose.LocalPosition.Y, 0.01f);
        Assert.Same(a.Manager.bigScoreTextTrans, tree.Node.Find("FinalScore"));
        // The final score label starts with the bottom floor's text, the highest total that can be
        // reached.
        Assert.Equal(expected[^1], tree.Node.Find("FinalScore")!.GetComponent<TextLabel>()!.Text);
    }

    /// <summary>
    /// Writes one placement as JSON text. Extra fields go straight after the "at" value, so a
    /// non-empty addition has to begin with a comma.
    /// </summary>
    private static string Tree(string kind, int stage, int at, string more = "") =>
        "{\"kind\":\"" + kind + "\",\"stage\":" + stage + ",\"at\":" + at + more + "}";

    private const string OneHitEach = ",\"repeat\":false";

    /// <summary>
    /// Each row holds placements, the value passed to WoodRig.Build and the expected number of
    /// ready bodies. The first gives 1 + 5 + 12 = 18; nine trees of 12 would give 108 and are held
    /// at 100.
    /// </summary>
    public static TheoryData<string, int, int> LevelWoods => new()
    {
        // A single tree, a row of five and a tree of up to 12 lives.
        { string.Join(",", Tree("tree", 0, 20), Tree("trees", 1, 5, ",\"count\":5"), Tree("bigtree", 0, 30, OneHitEach)), 2, 18 },
        { "", 2, 0 },
        // Nine trees of up to 12 lives: more than a grid of 100 places holds.
        { string.Join(",", new[] { (0, 14), (0, 18), (0, 22), (0, 26), (0, 30), (1, 5), (1, 9), (1, 13), (1, 17) }.Select(t => Tree("bigtree", t.Item1, t.Item2, OneHitEach))), 1, 100 },
    };

    [Theory]
    [MemberData(nameof(LevelWoods))]
    public void The_level_build_makes_the_stack_drop_bodies_for_all_its_trees_can_give_up_to_the_grid(string placements, int periud, int ready)
    {
        using var w = new TestWorld();
        var a = Make(0, LevelFixtures.Recipe(LevelFixtures.Level(placements: placements)));
        var rig = WoodRig.Build(periud);
        // Has to be set before the build, since the creator reaches the rig's stack through the
        // manager's runner.
        a.Manager.playerScript = rig.Player;

        a.Creator.CreateGameLevel(a.Manager);

        Assert.Equal(ready, rig.Stack.DropReady);
    }

    [Fact]
    public void Content_errors_stop_the_assembly_before_anything_is_built()
    {
        using var w = new TestWorld();

        var empty = Make(w, 0, levels: 0);
        var e = Assert.Throws<LevelAssemblyException>(() => empty.Creator.CreateGameLevel(empty.Manager));
        Assert.Contains("no level templates", e.Message);

        // The level component is never bound, so it exists but has no stages, which gets past the
        // empty list check and trips the next one.
        var noStages = Make(0, LevelRecipe.FromBuilder("Bare", () => new Node("Bare").AddComponent<GameLevel>()));
        Assert.Contains("(Bare) has no stages", Assert.Throws<LevelAssemblyException>(() => noStages.Creator.CreateGameLevel(noStages.Manager)).Message);

        // Child counts cannot be negative, so a sum of 0 proves both holders are empty.
        Assert.Equal(0, empty.Holder.ChildCount + noStages.Holder.ChildCount);
        Assert.Contains(w.LogLines, l => l.StartsWith("Level assembly stopped: "));
    }

    /// <summary>
    /// Stores index 0, so the first recipe passed is the one that gets built.
    /// </summary>
    private static (LevelCreator creator, GameManager manager, Node holder) WithRecipes(params LevelRecipe[] recipes)
    {
        var a = Make(0, recipes);
        return (a.Creator, a.Manager, a.Holder);
    }

    [Fact]
    public void A_built_level_joins_the_scene_as_the_played_level()
    {
        using var w = new TestWorld();
        int builds = 0;
        var (creator, manager, holder) = WithRecipes(LevelRecipe.FromBuilder("Fixture", () =>
        {
            builds++;
            return LevelFixtures.LoadOk(LevelFixtures.Level());
        }));

        creator.CreateGameLevel(manager);

        // The builder runs once per assembly; a second run would leave an extra level behind.
        Assert.Equal(1, builds);
        var played = Assert.Single(holder.Children);
        Assert.Equal("Game_Level (Fixture) Play in Level 1", played.Name);
        Assert.True(played.InScene);
        var level = played.GetComponent<GameLevel>()!;
        Assert.Equal(level.Stages, creator.Stages);
        Assert.All(creator.Stages, s => Assert.True(s.Node.InScene));
        // The manager receives the level's own setup as part of the assembly.
        Assert.Equal(level.LevelSetup.Minimum, manager.LevelSetup.Minimum);
        Assert.NotNull(played.GetComponent<NearbyStages>());
    }

    [Fact]
    public void A_level_that_fails_to_build_or_check_never_joins_the_scene()
    {
        using var w = new TestWorld();
        // An exception from the builder is turned into a LevelAssemblyException that names the
        // index and recipe and keeps the original message.
        var (throwing, throwingManager, throwingHolder) = WithRecipes(LevelRecipe.FromBuilder("Cracked", () => throw new InvalidOperationException("the file changed")));
        Assert.Contains("level 0 (Cracked) could not be built: the file changed",
            Assert.Throws<LevelAssemblyException>(() => throwing.CreateGameLevel(throwingManager)).Message);

        // Captured outside the builder so the rejected level can still be inspected after the
        // throw.
        GameLevel? treeless = null;
        var (bare, bareManager, bareHolder) = WithRecipes(LevelRecipe.FromBuilder("Treeless", () =>
        {
            treeless = new Node("Treeless").AddComponent<GameLevel>();
            // One stage without a tree passes the stage check and fails on the big tree check.
            treeless.Bind(new GameLevelRefs { Stages = new List<Stage> { new Node("Stage").AddComponent<Stage>() }, LevelSetup = new LevelSetup() });
            return treeless;
        }));
        Assert.Contains("(Treeless) has no big tree on its last stage",
            Assert.Throws<LevelAssemblyException>(() => bare.CreateGameLevel(bareManager)).Message);

        Assert.Equal(0, throwingHolder.ChildCount + bareHolder.ChildCount);
        Assert.False(treeless!.Node.InScene);
        // The creator must not keep the stages of a level it rejected.
        Assert.Empty(bare.Stages);
    }
}

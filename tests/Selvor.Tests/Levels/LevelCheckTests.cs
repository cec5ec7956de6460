/*
 * Checks how LevelLibrary judges level files before a level is built from them. The tests run
 * Check over the shipped levels and over temporary folders, CheckOne over a single text, and
 * LoadRecipes where a level is to be built. The library knows only the placement kinds of the
 * registry it was given, so the tests vary that registry to see what is called and what is listed.
 * Temporary folders are deleted in a finally block, even when an assertion fails.
 */
using Selvor.Content.Levels;
using Selvor.Placements;

namespace Selvor.Tests.Levels;

public class LevelCheckTests
{
    [Fact]
    public void Shipped_levels_pass()
    {
        var library = new LevelLibrary(GamePlacements.Registry());
        var faults = library.Check(null);

        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.True(library.LoadRecipes().Count >= 5);
    }

    [Fact]
    public void Broken_copy_of_a_shipped_level_fails_with_every_fault()
    {
        var dir = Directory.CreateTempSubdirectory("selvor-check");
        try
        {
            var asm = typeof(LevelLibrary).Assembly;
            var name = asm.GetManifestResourceNames().First(n => n.EndsWith("01-first-cuts.json"));
            using (var reader = new StreamReader(asm.GetManifestResourceStream(name)!))
            {
                // Both replacements need the exact text of the shipped file; if that text changes,
                // Replace quietly does nothing and the assertions on the faults fail instead.
                var json = reader.ReadToEnd();
                // Two faults: a straight with no length left, and a placement moved off the level.
                json = json.Replace("{ \"type\": \"straight\", \"length\": 95 },", "{ \"type\": \"straight\" },")
                           .Replace("\"stage\": 2, \"at\": 38", "\"stage\": 9, \"at\": 38");
                File.WriteAllText(Path.Combine(dir.FullName, "01-first-cuts.json"), json);
            }
            // The name sorts before the damaged level, so the test also shows that unreadable JSON
            // in one file does not keep the next from being checked.
            File.WriteAllText(Path.Combine(dir.FullName, "00-not-json.json"), "{ oops");

            var lines = LevelFixtures.Library.Check(dir.FullName);

            Assert.Contains(lines, l => l.StartsWith("00-not-json.json: invalid JSON"));
            // This one is compared as a whole line, while the other two are matched by their start
            // only.
            Assert.Contains("01-first-cuts.json: pieces[0].length: missing: a straight needs a length", lines);
            Assert.Contains(lines, l => l.StartsWith("01-first-cuts.json: placements[10].stage: there is no stage 9"));
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void A_check_reads_the_files_without_building_a_level()
    {
        int builds = 0;
        // The kind's Build only counts its calls, so builds tells exactly when a placement is
        // really built.
        var kinds = GamePlacements.Registry().With(new PlacementKind { Name = "counted", Build = _ => builds++ });
        var dir = Directory.CreateTempSubdirectory("selvor-check");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "01-a.json"), LevelFixtures.Level(placements: """{"kind":"counted","stage":0,"at":20}"""));
            var library = new LevelLibrary(kinds);

            Assert.Empty(library.Check(dir.FullName));
            var recipe = Assert.Single(library.LoadRecipes(dir.FullName));
            // Neither Check nor LoadRecipes may have built anything; the count goes to 1 only when
            // the recipe itself is built.
            Assert.Equal(0, builds);
            recipe.Build();
            Assert.Equal(1, builds);
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void The_known_kinds_are_those_of_the_registry_the_library_was_given()
    {
        var file = LevelFixtures.Level(placements: """{"kind":"no-such-kind","stage":0,"at":20}""");
        // Feeds one unknown kind to a fresh library and returns the reason of its single fault,
        // which lists the kinds that library knows.
        string KnownOf(PlacementRegistry kinds)
        {
            var faults = new List<LevelFault>();
            Assert.Null(new LevelLibrary(kinds).CheckOne("a.json", file, faults));
            return Assert.Single(faults).Reason;
        }

        // The tests' own probe kind never leaks into the game's list.
        string game = KnownOf(GamePlacements.Registry());
        Assert.StartsWith("unknown kind \"no-such-kind\" (known: \"arrows\", \"axe\", ", game);
        Assert.DoesNotContain(LevelFixtures.ProbeKind, game);
        Assert.Contains("\"" + LevelFixtures.ProbeKind + "\"", KnownOf(LevelFixtures.Kinds));
        Assert.Throws<ArgumentException>(() => GamePlacements.Registry().With(new PlacementKind { Name = "tree", Build = _ => { } }));
    }
}

/*
 * Damages each shipped level at random and checks that the loader either refuses the copy with a
 * reason or yields a level that can be played. ShippedLevels supplies the resource names, Mutate
 * makes a damaged text, CheckOne judges it, and Play runs what was accepted with the bot in a
 * world of its own. The random numbers come from one seeded generator per level, used in a fixed
 * order, so adding or removing a draw changes the mutants that follow. Failure messages carry the
 * mutant's text, so a case can be replayed from the log.
 */
using System.Text;
using System.Text.Json.Nodes;
using Selvor.Content;
using Selvor.Content.Levels;
using Selvor.Placements;

namespace Selvor.Tests.Levels;

/// <summary>
/// The shipped levels with random damage: each mutant is refused with faults or loads, and one that
/// loads plays a few seconds with the bot. Nothing may throw past the loader or the frame.
/// </summary>
public class LevelFuzzTests
{
    private const int Seed = 20261223;
    private const int MutantsPerLevel = 12;

    /// <summary>
    /// These nodes are shared by the mutants and a JsonNode can have only one parent, so Mutate
    /// puts a deep clone into the tree and never the entry itself.
    /// </summary>
    private static readonly JsonNode?[] Odd =
    {
        null, JsonValue.Create(-1), JsonValue.Create(0), JsonValue.Create(1e30), JsonValue.Create(-1e30),
        JsonValue.Create(2147483648L), JsonValue.Create(0.0001), JsonValue.Create("x"), JsonValue.Create(""),
        JsonValue.Create(true), new JsonArray(), new JsonObject(), JsonValue.Create(999999),
    };

    public static TheoryData<string> ShippedLevels()
    {
        var data = new TheoryData<string>();
        // Resource names may hold either slash, so backslashes are turned before the folder is
        // compared.
        foreach (var name in typeof(LevelLibrary).Assembly.GetManifestResourceNames().Where(n => n.EndsWith(".json") && n.Replace('\\', '/').StartsWith("levels/")))
            data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void Damaged_copies_of_a_shipped_level_are_refused_or_play_without_a_crash(string resource)
    {
        string text;
        using (var reader = new StreamReader(typeof(LevelLibrary).Assembly.GetManifestResourceStream(resource)!)) text = reader.ReadToEnd();
        // Seeded per file by its name, so every run makes the same mutants.
        var random = new Random(Seed + resource.Sum(ch => (int)ch));

        for (int i = 0; i < MutantsPerLevel; i++)
        {
            // Each mutant starts from the undamaged text again; only the generator's state carries
            // over from one to the next.
            string mutant = Mutate(text, random);
            var faults = new List<LevelFault>();
            LevelDefinition? level = null;
            var load = Record.Exception(() => level = LevelFixtures.Library.CheckOne("mutant.json", mutant, faults));
            Assert.True(load == null, $"mutant {i} of {resource} threw {load}\n{mutant}");
            // A null level without a fault would leave the author of a file with no reason, so
            // that outcome fails too.
            Assert.True(level != null || faults.Count > 0, $"mutant {i} of {resource} was neither loaded nor refused\n{mutant}");
            Assert.All(faults, f => Assert.False(string.IsNullOrWhiteSpace(f.Reason)));
            if (level != null) Play(LevelFixtures.Library.Recipe(level), mutant);
        }
    }

    private static void Play(LevelRecipe level, string mutant)
    {
        using var w = new TestWorld();
        GameApp.RegisterScenes(w.World, GamePlacements.Registry());
        // Registered after RegisterScenes so that the gameplay scene is built from this one mutant
        // and not from the shipped levels.
        w.World.Scenes.Register(GameApp.GameplayScene, () => GameplaySceneBuilder.Build(new List<LevelRecipe> { level }));
        w.World.Scenes.LoadNow(GameApp.GameplayScene);
        var pilot = new Autopilot(w.World);
        var crash = Record.Exception(() =>
        {
            for (int f = 0; f < 300; f++)
            {
                pilot.Drive();
                w.World.Step(TestWorld.Dt);
            }
        });
        Assert.True(crash == null, $"a loaded mutant crashed in play: {crash}\n{mutant}");
    }

    /// <summary>One to three random changes: a value made odd, a key dropped, an element doubled, the text cut or a byte flipped.</summary>
    internal static string Mutate(string text, Random random)
    {
        // The upper bound of Next is exclusive, so this gives 1, 2 or 3 changes.
        int changes = random.Next(1, 4);
        for (int c = 0; c < changes; c++)
        {
            int how = random.Next(6);
            // A cut text is returned at once, since it may no longer parse for another change; a
            // cut at 0 gives an empty file.
            if (how == 4) return text[..random.Next(text.Length)];
            if (how == 5)
            {
                var bytes = Encoding.UTF8.GetBytes(text);
                // The new byte is printable ASCII, 32 to 126. If it lands inside a multi-byte
                // character, decoding puts replacement characters there and does not throw.
                bytes[random.Next(bytes.Length)] = (byte)random.Next(32, 127);
                return Encoding.UTF8.GetString(bytes);
            }
            // Parsing cannot fail here: the text is either the shipped file or the output of
            // ToJsonString, as the two changes that can break the syntax return above.
            var root = JsonNode.Parse(text)!;
            var nodes = new List<JsonNode>();
            Collect(root, nodes);
            var target = nodes[random.Next(nodes.Count)];
            var parent = target.Parent;
            // The root has no parent to change it in, so this round is spent without a change.
            if (parent == null) continue;
            switch (how)
            {
                case 0: Replace(target, Odd[random.Next(Odd.Length)]?.DeepClone()); break;
                case 1 when parent is JsonObject o: o.Remove(target.GetPropertyName()); break;
                case 1 when parent is JsonArray a: a.Remove(target); break;
                case 2 when parent is JsonArray a: a.Insert(a.IndexOf(target), target.DeepClone()); break;
                // Reached for 3, and for 2 when the target is an object's member, which cannot be
                // doubled under the same name. A number such as 40 becomes -148 or 1640; other
                // targets stay as they are.
                default:
                    if (target is JsonValue v && v.TryGetValue(out double d)) Replace(target, JsonValue.Create(d * (random.Next(2) == 0 ? -3.7 : 41.0)));
                    break;
            }
            text = root.ToJsonString();
        }
        return text;
    }

    private static void Replace(JsonNode target, JsonNode? with)
    {
        switch (target.Parent)
        {
            case JsonObject o: o[target.GetPropertyName()] = with; break;
            case JsonArray a: a[a.IndexOf(target)] = with; break;
        }
    }

    /// <summary>
    /// Gathers the node and its descendants, parents first. A JSON null is a null reference here
    /// and has no node to pick, so it is passed over.
    /// </summary>
    private static void Collect(JsonNode node, List<JsonNode> into)
    {
        into.Add(node);
        if (node is JsonObject o) foreach (var kv in o) { if (kv.Value != null) Collect(kv.Value, into); }
        if (node is JsonArray a) foreach (var e in a) { if (e != null) Collect(e, into); }
    }
}

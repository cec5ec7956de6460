using Selvor.Content.Levels;
using Selvor.Placements;

namespace Selvor.Tests.Levels;

/// <summary>Small level files for the loader tests, the game's placement kinds with a probe of their own, and levels as the game plays them.</summary>
internal static class LevelFixtures
{
    public const string ProbeKind = "test-probe";

    /// <summary>The game's kinds and the probe.</summary>
    public static readonly PlacementRegistry Kinds = GamePlacements.Registry().With(new PlacementKind
    {
        Name = ProbeKind,
        Build = ctx =>
        {
            var (pos, rot) = ctx.PoseAt(ctx.Placement.At, ctx.Placement.X);
            var n = new Node("Probe");
            n.SetParent(ctx.StageNode, keepWorldPose: false);
            n.Position = pos;
            n.Rotation = rot;
        },
        Validate = p => p.Values.ContainsKey("bad") ? "a probe takes no \"bad\" value" : null,
    });

    public static readonly LevelLibrary Library = new(Kinds);

    public const string TwoPieces = """{"type":"straight","length":40},{"type":"straight","length":30}""";

    public static string Level(string pieces = TwoPieces, string placements = "", string name = "\"Fixture\"") =>
        "{\"name\":" + name + ",\"pieces\":[" + pieces + "],\"placements\":[" + placements + "]}";

    /// <summary>One file's text checked and built, as a played level is; the level, or null with the faults filled.</summary>
    public static GameLevel? Load(string json, List<LevelFault> faults, string file = "fixture.json", PlacementRegistry? kinds = null)
    {
        var definition = (kinds == null ? Library : new LevelLibrary(kinds)).CheckOne(file, json, faults);
        if (definition == null) return null;
        int before = faults.Count;
        var level = LevelBuilder.Build(definition, kinds ?? Kinds, faults);
        return faults.Count > before ? null : level;
    }

    public static GameLevel LoadOk(string json)
    {
        var faults = new List<LevelFault>();
        var level = Load(json, faults);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        return level!;
    }

    /// <summary>A level file's text as the game plays it: checked now, built afresh on every play.</summary>
    public static LevelRecipe Recipe(string json)
    {
        var faults = new List<LevelFault>();
        var definition = Library.CheckOne("fixture.json", json, faults);
        Assert.True(definition != null, string.Join("\n", faults));
        return Library.Recipe(definition!);
    }
}

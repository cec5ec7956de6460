using Selvor.Content.Levels;

namespace Selvor.Tests.Levels;

/// <summary>Small level files for the loader tests, and a placement kind of their own.</summary>
internal static class LevelFixtures
{
    public const string ProbeKind = "test-probe";

    static LevelFixtures()
    {
        PlacementRegistry.Register(new PlacementKind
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
    }

    /// <summary>Makes sure the probe kind is registered before a file naming it is read.</summary>
    public static void Init() { }

    public const string TwoPieces = """{"type":"straight","length":40},{"type":"straight","length":30}""";

    public static string Level(string pieces = TwoPieces, string placements = "", string name = "\"Fixture\"") =>
        "{\"name\":" + name + ",\"pieces\":[" + pieces + "],\"placements\":[" + placements + "]}";

    /// <summary>Loads one file's text; the template, or null with the faults filled.</summary>
    public static GameLevel? Load(string json, List<LevelFault> faults, string file = "fixture.json")
    {
        Init();
        return LevelLibrary.LoadOne(file, json, faults);
    }

    public static GameLevel LoadOk(string json)
    {
        var faults = new List<LevelFault>();
        var level = Load(json, faults);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        return level!;
    }
}

/*
 * Feeds level text with machine groups to the loader and checks the faults it reports or the node
 * tree it builds. Group writes one placement as JSON, Level from LevelFixtures wraps it with the
 * stages, and Load or LoadOk reads the result. The built level is inspected as loaded, without
 * spawning it or stepping a world, so the machines still stand in the order the file lists them.
 */
using Selvor.Content;
using Selvor.Content.Levels;
using Selvor.Placements;
using static Selvor.Tests.Levels.LevelFixtures;

namespace Selvor.Tests.Machines;

/// <summary>Machine groups in level files: what the loader refuses, and what it builds.</summary>
public class MachinePlacementTests
{
    /// <summary>
    /// Stage 0 is the 60 units the groups stand on; stage 1 is the last one and so the end stage,
    /// where a group is refused.
    /// </summary>
    private const string Straight60 = """{"type":"straight","length":60},{"type":"straight","length":30}""";

    /// <summary>
    /// The arguments are pasted into the JSON as they are, which lets a row write broken values. A
    /// non-empty extra must begin with its own comma, as it follows directly after the value of at.
    /// </summary>
    private static string Group(string machines, string stage = "0", string at = "30", string extra = "") =>
        "{\"kind\":\"machines\",\"stage\":" + stage + ",\"at\":" + at + extra + ",\"machines\":[" + machines + "]}";

    /// <summary>
    /// A valid machine without a colour, which is optional. Rows that test the group or its place
    /// use it so that the machine itself raises no fault.
    /// </summary>
    private const string Ok = """{"woods":4,"percentage":30}""";

    /// <summary>
    /// A row holds the level text, the place the fault must name and a piece of its reason. Faults
    /// of the machines name the whole placement; faults of position name its stage or at field.
    /// When two placements clash, as groups at 30 and 39 do, the fault is expected on the first. At
    /// 56 of 60 units only 4 remain ahead for the landing.
    /// </summary>
    public static TheoryData<string, string, string> Refused => new()
    {
        { Level(Straight60, "{\"kind\":\"machines\",\"stage\":0,\"at\":30}"), "placements[0]", "machines is missing" },
        { Level(Straight60, Group("")), "placements[0]", "1 to 4 machines" },
        { Level(Straight60, Group(string.Join(",", Enumerable.Repeat(Ok, 5)))), "placements[0]", "1 to 4 machines, one per lane (it lists 5)" },
        { Level(Straight60, Group("""{"percentage":30}""")), "placements[0]", "machines[0].woods is missing" },
        { Level(Straight60, Group(Ok + ",{\"woods\":4}")), "placements[0]", "machines[1].percentage is missing" },
        { Level(Straight60, Group("""{"woods":0,"percentage":30}""")), "placements[0]", "machines[0].woods must be between 1 and 12 (it is 0)" },
        { Level(Straight60, Group("""{"woods":4,"percentage":0}""")), "placements[0]", "machines[0].percentage must be between 1 and 200 (it is 0)" },
        { Level(Straight60, Group("""{"woods":2.5,"percentage":30}""")), "placements[0]", "woods must be a whole number" },
        { Level(Straight60, Group("""{"woods":4,"percentage":30,"color":"red"}""")), "placements[0]", "color must be a colour written \"#RRGGBB\"" },
        { Level(Straight60, Group("""{"woods":4,"percentage":30,"cost":3}""")), "placements[0]", "\"cost\" is not a value of a machine" },
        { Level(Straight60, Group(Ok, extra: ",\"woods\":[4]")), "placements[0]", "\"woods\" is not a value of a \"machines\"" },
        { Level(Straight60, Group(Ok, stage: "1", at: "10")), "placements[0].stage", "cannot stand on the end stage" },
        { Level("""{"type":"straight","length":40},{"type":"turn","side":"left","angle":90,"radius":12},{"type":"straight","length":30}""",
            Group(Ok, stage: "1", at: "8")), "placements[0].stage", "straight stages only" },
        { Level(Straight60, Group(Ok, at: "56")), "placements[0].at", "ahead of them for the landing" },
        { Level(Straight60, Group(Ok, at: "14")), "placements[0].at", "after the runner's start" },
        { Level(Straight60, Group(Ok) + ",{\"kind\":\"hole\",\"stage\":0,\"at\":33,\"length\":3}"), "placements[0].at", "overlap the hole at 33" },
        { Level(Straight60, Group(Ok) + "," + Group(Ok, at: "39")), "placements[0].at", "the next group is at 39" },
        { Level(Straight60, Group(Ok) + ",{\"kind\":\"mud\",\"stage\":0,\"at\":34}"), "placements[0].at", "the mud at 34 stands in it" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_broken_group_is_refused_with_its_place_and_reason(string json, string place, string reason)
    {
        var faults = new List<LevelFault>();
        // A refused level comes back as null, and the reasons arrive through the list passed in.
        Assert.Null(Load(json, faults, "walls.json"));
        // One matching fault is enough; the loader may report others for the same text.
        Assert.Contains(faults, f => f.File == "walls.json" && f.Place == place && f.Reason.Contains(reason));
    }

    [Fact]
    public void A_group_stands_across_the_track_one_machine_per_lane_with_its_values()
    {
        var level = LoadOk(Level(Straight60, Group("""{"woods":3,"percentage":20,"color":"#ff0000"},{"woods":5,"percentage":30},{"woods":8,"percentage":50}""")));
        var list = level.Node.GetComponentInChildren<MachineList>(true)!;
        Assert.Equal(new[] { 3, 5, 8 }, list.woods);
        Assert.Equal(new[] { 20, 30, 50 }, list.percentage);
        // The file writes the colour in lower-case hex, which the loader must accept too.
        Assert.Equal(Color.Rgb(255, 0, 0), list.color[0]);
        // The default colour goes by the machine's index, not by how many lack one: the second
        // machine takes entry 1 although it is the first without a colour.
        Assert.Equal(MachinePlacements.GroupColors[1], list.color[1]);
        // Default width 8: lanes 8/3 wide, centred on the track.
        var xs = list.levelMachines.Select(m => m.Node.LocalPosition.X).ToArray();
        // 8 / 3 is about 2.667, so the three lane centres lie at -2.667, 0 and 2.667.
        Assert.Equal(new[] { -8f / 3f, 0f, 8f / 3f }, xs.Select(x => MathF.Round(x, 4)).ToArray(), new FloatNear());
        Assert.All(list.levelMachines, m => Assert.Equal("Machine", m.Node.Tag));
    }

    /// <summary>
    /// Compares with a tolerance, because positions rounded to four decimals do not equal the exact
    /// thirds.
    /// </summary>
    private sealed class FloatNear : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-3f;
        /// <summary>
        /// Values that count as equal must share a hash, and with a tolerance only a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }
}

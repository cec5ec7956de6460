using System.Globalization;
using System.Text;

namespace Selvor.Bench;

/// <summary>
/// A long straight with twenty moving obstacles (presses, circling arms and spinning bars in turn)
/// along its right side, each moving while the runner is within 25 units, so five or so move at
/// once; a tree after each on the left side keeps the autopilot in the free lane.
/// </summary>
internal static class ObstacleLevel
{
    public const string Label = "twenty moving obstacles (270 m)";

    /// <summary>Writes the level file into a new temporary folder and returns the folder.</summary>
    public static string Write()
    {
        var inv = CultureInfo.InvariantCulture;
        var placements = new List<string>();
        for (int i = 0; i < 20; i++)
        {
            string at = (24f + i * 10f).ToString(inv);
            string kind = (i % 3) switch
            {
                0 => """ "kind": "button", "speed": 3, "delay": 0.5 """,
                1 => """ "kind": "spiral", "radius": 1.6, "speed": 120 """,
                _ => """ "kind": "worm", "length": 2.4, "speed": 150 """,
            };
            placements.Add("{" + kind + ", \"stage\": 0, \"at\": " + at + ", \"x\": 0.12, \"range\": 25 }");
            placements.Add("{ \"kind\": \"tree\", \"stage\": 0, \"at\": " + (24f + i * 10f + 5f).ToString(inv) + ", \"x\": 0.8 }");
        }
        var json = new StringBuilder()
            .Append("""{ "name": "Obstacle Run", "width": 8, "pieces": [ { "type": "straight", "length": 240 }, { "type": "straight", "length": 30, "jumpAt": 10 } ], """)
            .Append("\"placements\": [\n").Append(string.Join(",\n", placements)).Append("\n] }")
            .ToString();
        var dir = Directory.CreateTempSubdirectory("selvor-bench-obstacles").FullName;
        File.WriteAllText(Path.Combine(dir, "01-obstacle-run.json"), json);
        return dir;
    }
}

using System.Globalization;
using System.Text;
using Selvor.Content.Levels;

namespace Selvor.Bench;

/// <summary>
/// A level file at the loader's limits, written to a folder of its own: as many pieces, placements
/// and placed objects as a level may have, on a winding track of straights and turns.
/// </summary>
internal static class LimitLevel
{
    public static string WriteFolder()
    {
        var dir = Directory.CreateTempSubdirectory("selvor-bench-limits").FullName;
        File.WriteAllText(Path.Combine(dir, "01-at-the-limits.json"), Json());
        return dir;
    }

    private static string Json()
    {
        var inv = CultureInfo.InvariantCulture;
        var pieces = new List<string>();
        var straights = new List<int>();
        for (int i = 0; i < LevelLimits.MaxPieces - 1; i++)
        {
            if (i % 4 == 1)
                pieces.Add($$"""{"type":"turn","side":"{{((i / 4) % 2 == 0 ? "left" : "right")}}","angle":90,"radius":14}""");
            else
            {
                pieces.Add("""{"type":"straight","length":60}""");
                straights.Add(i);
            }
        }
        pieces.Add("""{"type":"straight","length":30,"jumpAt":10}""");

        // Rows of five trees, single trees and axes: 2,000 placements placing 4,000 objects.
        var placements = new List<string>();
        int perStage = (LevelLimits.MaxPlacements + straights.Count - 1) / straights.Count;
        for (int n = 0; placements.Count < LevelLimits.MaxPlacements; n++)
        {
            int stage = straights[n % straights.Count];
            int slot = n / straights.Count;
            // The first stage keeps its start area clear, as every level must.
            float from = n % straights.Count == 0 ? 13f : 4f;
            string at = (from + slot * ((56f - from) / perStage)).ToString("0.##", inv);
            string x = (0.2f + 0.6f * ((n * 7) % 10) / 9f).ToString("0.##", inv);
            placements.Add((placements.Count % 4) switch
            {
                0 => $$"""{"kind":"trees","stage":{{stage}},"at":{{at}},"x":{{x}},"count":5,"spacing":1}""",
                2 => $$"""{"kind":"axe","stage":{{stage}},"at":{{at}},"x":{{x}}}""",
                _ => $$"""{"kind":"tree","stage":{{stage}},"at":{{at}},"x":{{x}}}""",
            });
        }
        var sb = new StringBuilder();
        sb.Append("{\"name\":\"At the Limits\",\"width\":8,\"pieces\":[").AppendJoin(",\n", pieces)
          .Append("],\"placements\":[").AppendJoin(",\n", placements).Append("]}");
        return sb.ToString();
    }
}

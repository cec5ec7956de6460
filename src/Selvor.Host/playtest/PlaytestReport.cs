/*
 * Holds the runs of a playtest and derives the summaries from them. Rows groups the runs by level
 * and skill; the CSV, the JSON, the curve and the console tables all build on it, and it is worked
 * out afresh at each call. Write puts the three result files in a folder, and FromJson turns the
 * JSON back into a report so that shares can be merged.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Selvor.Host.Playtest;

/// <summary>
/// The playtest's results, whatever machine or share played them: every run, the rows per level and
/// skill built from them, and the files a designer reads (JSON, CSV, the curve, the tables).
/// </summary>
internal sealed class PlaytestReport
{
    /// <summary>The failure columns, in order: the causes, then runs that hung.</summary>
    public static readonly IReadOnlyList<string> FailureColumns = new[] { "water", "hole", "obstacle", "mud", "machine_fall_back", "hang" };

    public required PlaytestMeta Meta { get; init; }
    public required IReadOnlyList<RunResult> Runs { get; init; }

    /// <summary>
    /// These names must agree with FailureColumns, which the tables and the CSV use to look up the
    /// counts.
    /// </summary>
    public static string CauseName(FailCause cause) => cause switch
    {
        FailCause.Water => "water",
        FailCause.Hole => "hole",
        FailCause.Obstacle => "obstacle",
        FailCause.Mud => "mud",
        FailCause.MachineFallBack => "machine_fall_back",
        _ => "unknown",
    };

    /// <summary>A row per level and skill, in level order and the skills' order.</summary>
    public IReadOnlyList<SkillRow> Rows()
    {
        var rows = new List<SkillRow>();
        foreach (var level in Meta.Levels)
            foreach (var skill in Meta.Skills)
            {
                // Sorting by seed also puts the replay names in seed order, which the console's
                // folding into ranges relies on.
                var runs = Runs.Where(r => r.Level == level.Index && r.Skill == skill).OrderBy(r => r.Seed).ToList();
                // A share may hold no run for this pair; it then gets no row rather than one full
                // of zeros.
                if (runs.Count == 0) continue;
                // Each column starts at zero, so a cause that never struck still has an entry.
                var failures = FailureColumns.ToDictionary(c => c, _ => 0);
                foreach (var r in runs)
                {
                    if (r.Outcome == RunOutcome.Hang) failures["hang"]++;
                    else if (r.Outcome == RunOutcome.Failed)
                    {
                        string c = CauseName(r.Cause);
                        // The default of 0 lets a cause named "unknown", which has no column,
                        // start an entry instead of throwing.
                        failures[c] = failures.GetValueOrDefault(c) + 1;
                    }
                }
                // Seeds counts the runs present, not the number planned. Each median has its own
                // base: time leaves out hangs, wood takes only runs that reached the finale, and
                // reward takes only wins, as other runs carry a reward of 0.
                rows.Add(new SkillRow
                {
                    Level = level.Index,
                    Name = level.Name,
                    Skill = skill,
                    Seeds = runs.Count,
                    Wins = runs.Count(r => r.Outcome == RunOutcome.Won),
                    MedianSeconds = Median(runs.Where(r => r.Outcome != RunOutcome.Hang).Select(r => r.Seconds)),
                    MedianWoodAtFinale = Median(runs.Where(r => r.WoodAtFinale.HasValue).Select(r => (double)r.WoodAtFinale!.Value)),
                    MedianReward = Median(runs.Where(r => r.Outcome == RunOutcome.Won).Select(r => (double)r.Reward)),
                    Failures = failures,
                    Replays = runs.Where(r => r.Replay != null).Select(r => r.Replay!).ToList(),
                });
            }
        return rows;
    }

    /// <summary>
    /// The middle value, or the mean of the two middle ones: 10, 1, 3, 2 sorts to 1, 2, 3, 10 and
    /// gives 2.5. Returns null for no values.
    /// </summary>
    internal static double? Median(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToList();
        if (v.Count == 0) return null;
        return v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) / 2.0;
    }

    /// <summary>
    /// Keeps the decimal point whatever the machine's culture; a decimal comma would split a CSV
    /// cell in two.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public string Csv()
    {
        var sb = new StringBuilder("level,name,skill,seeds,wins,win_rate,median_seconds,median_reward,median_wood_at_finale");
        foreach (var c in FailureColumns) sb.Append(",fail_").Append(c);
        sb.Append('\n');
        foreach (var r in Rows())
        {
            // Levels count from 1 here, and the win rate stays a fraction: 0.667 where the console
            // shows 67%.
            sb.Append((r.Level + 1).ToString(Inv)).Append(',').Append(CsvText(r.Name)).Append(',').Append(r.Skill)
              .Append(',').Append(r.Seeds.ToString(Inv)).Append(',').Append(r.Wins.ToString(Inv))
              .Append(',').Append(r.WinRate.ToString("0.###", Inv))
              .Append(',').Append(Num(r.MedianSeconds)).Append(',').Append(Num(r.MedianReward)).Append(',').Append(Num(r.MedianWoodAtFinale));
            foreach (var c in FailureColumns) sb.Append(',').Append(r.Failures.GetValueOrDefault(c).ToString(Inv));
            sb.Append('\n');
        }
        return sb.ToString();
    }

    private static string Num(double? v) => v.HasValue ? v.Value.ToString("0.##", Inv) : "";

    /// <summary>
    /// Quotes a text only if it holds a comma, quote or line feed, and doubles inner quotes: a "b"
    /// becomes "a ""b""".
    /// </summary>
    private static string CsvText(string s) => s.IndexOfAny(new[] { ',', '"', '\n' }) < 0 ? s : "\"" + s.Replace("\"", "\"\"") + "\"";

    /// <summary>Everything: the setting, the skill model, the rows and every run (no wall-clock figures: the same plan gives the same file).</summary>
    public string Json() => JsonSerializer.Serialize(new ReportFile(Meta, BotSkill.All.Where(s => Meta.Skills.Contains(s.Name)).ToList(), Rows(), Runs), PlaytestJson.Default.ReportFile);

    /// <summary>
    /// Only Meta and Runs are taken back; rows are rebuilt from the runs, so edits to the stored
    /// rows have no effect. A file holding just null throws InvalidDataException, which Merge
    /// reports.
    /// </summary>
    public static PlaytestReport FromJson(string json)
    {
        var file = JsonSerializer.Deserialize(json, PlaytestJson.Default.ReportFile) ?? throw new InvalidDataException("empty results file");
        return new PlaytestReport { Meta = file.Meta, Runs = file.Runs };
    }

    /// <summary>
    /// Member names become the file's snake-case keys, so renaming one changes the format that
    /// FromJson reads.
    /// </summary>
    internal sealed record ReportFile(PlaytestMeta Meta, IReadOnlyList<BotSkill> SkillModel, IReadOnlyList<SkillRow> Rows, IReadOnlyList<RunResult> Runs);

    /// <summary>Writes playtest.json, playtest.csv and curve.png into <paramref name="dir"/>.</summary>
    public void Write(string dir)
    {
        // Does nothing if the folder exists; result files already there are overwritten.
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "playtest.json"), Json());
        File.WriteAllText(Path.Combine(dir, "playtest.csv"), Csv());
        DifficultyCurve.Save(this, Path.Combine(dir, "curve.png"));
    }
}

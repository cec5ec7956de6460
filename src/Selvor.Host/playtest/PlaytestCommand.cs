/*
 * Plays a playtest, or joins the results of several shares, and returns 0 on success or 1 on a
 * handled failure. Run turns the options into a plan, plays its units on parallel workers, saves
 * the replay of each run that was not won, and builds the report once the scheduler has returned.
 * Merge loads and checks the given shares before it touches the output folder, then puts their
 * runs back in plan order. Both paths clear old replays first and end in PlaytestReport.Write and
 * PrintTables.
 */
using System.Diagnostics;
using System.Globalization;
using Selvor.Content.Levels;
using Selvor.Host.Replay;
using Selvor.Placements;
using Spectre.Console;

namespace Selvor.Host.Playtest;

/// <summary>
/// --playtest and --merge: every level played by every skill on every seed (or one share of those
/// runs), side by side on the cores, a progress bar while it runs, then a table per level and the
/// results folder: playtest.json, playtest.csv, curve.png and the replays of the runs that failed.
/// </summary>
internal static class PlaytestCommand
{
    public const string ReplaysFolder = "replays";

    public static int Run(HostOptions options, StopRequest? stop = null)
    {
        // Without a choice of skills, each one in BotSkill.All is played.
        var plan = PlaytestPlan.Make(options.PlaytestDir, options.Seeds, options.Skills ?? BotSkill.All.Select(s => s.Name).ToList(), options.Shard);
        var units = plan.Units();
        string outDir = Path.GetFullPath(options.OutDir);
        string replays = Path.Combine(outDir, ReplaysFolder);
        // Only runs that were not won leave a replay, so a file from an earlier playtest would not
        // be overwritten by a win and would pass for a result of this one.
        ClearReplays(replays);
        int workers = options.Jobs ?? Environment.ProcessorCount;
        var console = Console();
        var clock = Stopwatch.StartNew();
        IReadOnlyList<RunResult> results = Array.Empty<RunResult>();
        // Called by the scheduler's workers, side by side. Each call plays in a world of its own,
        // and the replay's name carries level, skill and seed, so different units write to
        // different files.
        RunResult Play(PlayUnit unit)
        {
            var (result, replay) = PlayRun.Play(unit, plan.Meta.LevelsDir);
            if (replay != null) ReplayFile.Save(replay, Path.Combine(replays, unit.ReplayName));
            return result;
        }
        try
        {
            var scheduler = new ParallelScheduler(workers);
            console.Progress().AutoClear(false).Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn(), new RemainingTimeColumn())
                .Start(ctx =>
                {
                    // A share can be empty: with 2 runs in all, share 3/3 gets none. The maximum
                    // is then held at 1 rather than 0.
                    var task = ctx.AddTask("playing " + units.Count + " runs on " + workers + " cores", maxValue: Math.Max(1, units.Count));
                    results = scheduler.Run(units, Play, () => task.Increment(1), stop);
                });
        }
        catch (OperationCanceledException)
        {
            System.Console.Error.WriteLine("selvor: the playtest was stopped before it finished; nothing was written");
            return 1;
        }
        double seconds = clock.Elapsed.TotalSeconds;
        var report = new PlaytestReport { Meta = plan.Meta, Runs = results };
        report.Write(outDir);
        PrintTables(console, report);
        // The floor on the time keeps the division finite. As an example, 120 runs in 60 s on 4
        // workers print 2.0 runs/s and 0.50 per core.
        double perSecond = units.Count / Math.Max(seconds, 1e-9);
        console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "played {0} runs in {1:0.0} s on {2} workers: {3:0.0} runs/s, {4:0.00} runs/s per core; results in {5}",
            units.Count, seconds, workers, perSecond, perSecond / workers, outDir));
        return 0;
    }

    /// <summary>Joins the results of shares into one report in --out; shares of another build, other levels or another plan are refused.</summary>
    public static int Merge(HostOptions options)
    {
        var parts = new List<(string Dir, PlaytestReport Report)>();
        foreach (var dir in options.MergeDirs!)
        {
            string file = Path.Combine(dir, "playtest.json");
            // The listed read and parse errors end the merge with a message and code 1; other
            // exceptions pass through to the caller.
            try { parts.Add((dir, PlaytestReport.FromJson(File.ReadAllText(file)))); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or System.Text.Json.JsonException or NotSupportedException)
            {
                System.Console.Error.WriteLine("selvor: cannot merge '" + dir + "': " + e.Message);
                return 1;
            }
        }
        // The first share is the yardstick for the rest, so MergeDirs must hold at least one
        // folder.
        var first = parts[0].Report.Meta;
        foreach (var (dir, r) in parts.Skip(1))
        {
            var m = r.Meta;
            // SequenceEqual also compares order, and levels are equal only if index, name, file
            // and hash all match. LevelsDir is left out of the test, so shares played from
            // different folders can still be joined.
            if (m.Build != first.Build || m.Seeds != first.Seeds || !m.Skills.SequenceEqual(first.Skills) || !m.Levels.SequenceEqual(first.Levels))
            {
                System.Console.Error.WriteLine("selvor: cannot merge '" + dir + "': it was played by another build, on other levels or with other seeds or skills than '" + parts[0].Dir + "'");
                return 1;
            }
        }
        var runs = new List<RunResult>();
        // A run is known by level, skill and seed. Counting one twice would skew the win rates and
        // medians, so a repeat refuses the whole merge.
        var seen = new HashSet<(int, string, int)>();
        foreach (var (dir, r) in parts)
            foreach (var run in r.Runs)
            {
                if (!seen.Add((run.Level, run.Skill, run.Seed)))
                {
                    System.Console.Error.WriteLine("selvor: cannot merge '" + dir + "': it holds run " + run.Level + "/" + run.Skill + "/" + run.Seed + " a second time (a share given twice?)");
                    return 1;
                }
                runs.Add(run);
            }
        string outDir = Path.GetFullPath(options.OutDir);
        string replays = Path.Combine(outDir, ReplaysFolder);
        ClearReplays(replays);
        foreach (var (dir, r) in parts)
            foreach (var run in r.Runs.Where(x => x.Replay != null))
            {
                string from = Path.Combine(dir, ReplaysFolder, run.Replay!);
                if (Path.GetFullPath(from) == Path.Combine(replays, run.Replay!)) continue;
                // A replay that is not on disk is passed over without an error, and the folder is
                // made only when there is something to copy.
                if (File.Exists(from)) { Directory.CreateDirectory(replays); File.Copy(from, Path.Combine(replays, run.Replay!), overwrite: true); }
            }
        // The other settings come from the first share; a null Shard marks the result as whole.
        var meta = first with { Shard = null };
        // Plan order makes the list of runs the same whichever order the folders were given in.
        var whole = new PlaytestReport { Meta = meta, Runs = PlaytestPlan.InPlanOrder(meta, runs) };
        whole.Write(outDir);
        var console = Console();
        PrintTables(console, whole);
        // With 10 levels, 3 skills and 20 seeds this is 600. Fewer runs still give a written
        // report and code 0; only the closing message differs.
        int expected = meta.Levels.Count * meta.Skills.Count * meta.Seeds;
        if (runs.Count < expected)
            console.WriteLine("merged " + runs.Count + " of " + expected + " runs: some shares are missing");
        else
            console.WriteLine("merged " + parts.Count + " shares, " + runs.Count + " runs; results in " + outDir);
        return 0;
    }

    /// <summary>
    /// Deletes only the .replay files directly in the folder and leaves other files there. A
    /// missing folder counts as already clear.
    /// </summary>
    private static void ClearReplays(string dir)
    {
        if (!Directory.Exists(dir)) return;
        foreach (var f in Directory.GetFiles(dir, "*.replay")) File.Delete(f);
    }

    private static IAnsiConsole Console()
    {
        var console = AnsiConsole.Create(new AnsiConsoleSettings { Out = new AnsiConsoleOutput(System.Console.Out) });
        // Piped into a file or a CI log there is no terminal width: give the tables room.
        if (System.Console.IsOutputRedirected) console.Profile.Width = 170;
        return console;
    }

    /// <summary>
    /// Prints one table per level that has rows; a small share may have none for some levels. Cells
    /// are added in the order of the columns, so a new column needs its cell at the same place.
    /// </summary>
    private static void PrintTables(IAnsiConsole console, PlaytestReport report)
    {
        var rows = report.Rows();
        foreach (var level in report.Meta.Levels)
        {
            var mine = rows.Where(r => r.Level == level.Index).ToList();
            if (mine.Count == 0) continue;
            // Square brackets in a level's name would be read as Spectre markup, hence the escape
            // here and on the cells below.
            var table = new Table().Title("Level " + (level.Index + 1) + ": " + Markup.Escape(level.Name)).Border(TableBorder.Rounded);
            table.AddColumns("skill", "wins", "win rate", "median s", "wood at finale", "median reward");
            foreach (var c in PlaytestReport.FailureColumns) table.AddColumn(new TableColumn(c.Replace('_', ' ')).RightAligned());
            table.AddColumn("replays (in " + ReplaysFolder + "/)");
            foreach (var r in mine)
            {
                var cells = new List<string>
                {
                    r.Skill, r.Wins + "/" + r.Seeds, (r.WinRate * 100).ToString("0", CultureInfo.InvariantCulture) + "%",
                    Num(r.MedianSeconds, "0.0"), Num(r.MedianWoodAtFinale, "0.#"), Num(r.MedianReward, "0"),
                };
                foreach (var c in PlaytestReport.FailureColumns) cells.Add(r.Failures.GetValueOrDefault(c).ToString(CultureInfo.InvariantCulture));
                cells.Add(ReplayNames(r));
                table.AddRow(cells.Select(Markup.Escape).ToArray());
            }
            console.Write(table);
        }
    }

    /// <summary>The row's replay files in one name: L01-idle-seed{1-3,5}.replay.</summary>
    private static string ReplayNames(SkillRow r)
    {
        if (r.Replays.Count == 0) return "";
        if (r.Replays.Count == 1) return r.Replays[0];
        // Must match the form PlayUnit.ReplayName builds, or no seed can be cut out of the names.
        string prefix = "L" + (r.Level + 1).ToString("00", CultureInfo.InvariantCulture) + "-" + r.Skill + "-seed";
        // A name that does not fit the pattern becomes -1, and one such name makes the whole row
        // fall back to a plain list.
        var seeds = r.Replays.Select(n => int.TryParse(n.StartsWith(prefix, StringComparison.Ordinal) ? n[prefix.Length..].Replace(".replay", "") : "", out int s) ? s : -1).ToList();
        if (seeds.Contains(-1)) return string.Join(", ", r.Replays);
        // Runs of seeds in one: {1-10} rather than ten numbers.
        var parts = new List<string>();
        // Expects ascending seeds, which Rows provides. For 1, 2, 3, 5, j runs from index 0 to 2
        // and gives "1-3", then 5 stands alone, making {1-3,5}. Just two neighbours, such as 1 and
        // 2, are written "1,2", since a range is used only from three up.
        for (int i = 0; i < seeds.Count;)
        {
            int j = i;
            while (j + 1 < seeds.Count && seeds[j + 1] == seeds[j] + 1) j++;
            parts.Add(j > i + 1 ? seeds[i] + "-" + seeds[j] : string.Join(",", seeds.Skip(i).Take(j - i + 1)));
            i = j + 1;
        }
        return prefix + "{" + string.Join(",", parts) + "}.replay";
    }

    /// <summary>
    /// A dash marks a median that had no runs to draw on, so it is not mistaken for zero.
    /// </summary>
    private static string Num(double? v, string format) => v.HasValue ? v.Value.ToString(format, CultureInfo.InvariantCulture) : "-";
}

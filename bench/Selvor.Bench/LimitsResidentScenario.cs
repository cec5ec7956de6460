using System.Globalization;
using Selvor.Host;

namespace Selvor.Bench;

/// <summary>
/// The resident memory of the headless game playing the level at the loader's limits
/// (<c>--headless --autoplay --frames 2000 --levels DIR</c>), each run in a fresh process: its peak,
/// as the operating system counts it. Budget: under 80 MB.
/// </summary>
public sealed class LimitsResidentScenario : IScenario
{
    public string Name => "limits-resident";
    public int Order => 55;

    public const string ChildFlag = "--limits-resident-once";
    private const int Processes = 3;
    private const double BudgetMb = 80;

    /// <summary>In the child: the level played, then "resident PEAK_MB" on stdout.</summary>
    public static int RunChild()
    {
        string levels = LimitLevel.WriteFolder();
        string data = Directory.CreateTempSubdirectory("selvor-bench-limits-data").FullName;
        try
        {
            var stdout = Console.Out;
            Console.SetOut(TextWriter.Null);
            int code = HostProgram.Main(["--headless", "--autoplay", "--frames", "2000", "--seed", "1", "--data-dir", data, "--levels", levels],
                CampaignScenario.NoWindow.Instance, new StopRequest());
            Console.SetOut(stdout);
            if (code != 0) return code;
            Console.WriteLine(FormattableString.Invariant($"resident {ThreadCpu.PeakResidentMb() ?? 0:0.0}"));
            return 0;
        }
        finally
        {
            try { Directory.Delete(levels, true); Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    public IEnumerable<PhaseResult> Run()
    {
        var here = new double[Processes];
        for (int i = 0; i < Processes; i++)
            here[i] = double.Parse(ChildProcess.RunOnce(ChildFlag, "resident ")[1], CultureInfo.InvariantCulture);
        string? game = ShippedGame.Find();
        double[]? shipped = game == null ? null : ShippedRuns(game);
        // The player runs the release folder's game: where it has been published, that is the figure
        // held to the budget; this program's own process (compiled as it runs, untrimmed) is shown beside it.
        var held = shipped ?? here;
        string figures = shipped != null
            ? $"the release folder's game {Figures(shipped)}; in this program's process {Figures(here)}"
            : $"in this program's process {Figures(here)} (publish the release folder, scripts/publish.sh linux-x64, to measure the shipped game)";
        yield return new PhaseResult($"a level at the limits headless, 2000 frames, peak resident: {figures}", "run", Processes, 0, 0, 0)
        {
            Plain = true,
            Budget = FormattableString.Invariant($"under {BudgetMb:0} MB"),
            Met = Median(held) < BudgetMb,
        };
    }

    private static double[] ShippedRuns(string game)
    {
        var mb = new double[Processes];
        string levels = LimitLevel.WriteFolder();
        try
        {
            for (int i = 0; i < Processes; i++)
            {
                string data = Directory.CreateTempSubdirectory("selvor-bench-limits-data").FullName;
                try
                {
                    mb[i] = ShippedGame.PeakResidentMb(game, ["--headless", "--autoplay", "--frames", "2000", "--seed", "1", "--data-dir", data, "--levels", levels]) ?? 0;
                }
                finally { Directory.Delete(data, true); }
            }
        }
        finally { Directory.Delete(levels, true); }
        return mb;
    }

    private static double Median(double[] mb) => mb.Order().ElementAt(mb.Length / 2);

    private static string Figures(double[] mb)
    {
        var sorted = mb.Order().ToArray();
        return FormattableString.Invariant($"{sorted[0]:0.0} / {sorted[mb.Length / 2]:0.0} / {sorted[^1]:0.0} MB (min/median/max)");
    }
}

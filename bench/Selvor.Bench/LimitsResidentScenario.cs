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
        var mb = new double[Processes];
        for (int i = 0; i < Processes; i++)
            mb[i] = double.Parse(ChildProcess.RunOnce(ChildFlag, "resident ")[1], CultureInfo.InvariantCulture);
        Array.Sort(mb);
        string figures = FormattableString.Invariant($"{mb[0]:0.0} / {mb[Processes / 2]:0.0} / {mb[^1]:0.0} MB (min/median/max)");
        yield return new PhaseResult($"a level at the limits headless, 2000 frames, peak resident {figures}", "run", Processes, 0, 0, 0)
        {
            Plain = true,
            Budget = FormattableString.Invariant($"under {BudgetMb:0} MB"),
            Met = mb[Processes / 2] < BudgetMb,
        };
    }
}

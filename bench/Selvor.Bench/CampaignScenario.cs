using System.Diagnostics;
using System.Globalization;
using Selvor.Host;

namespace Selvor.Bench;

/// <summary>
/// A whole campaign as the headless host plays it (<c>--headless --autoplay --frames 36000 --seed 1</c>,
/// a data folder of its own, so its saves reach the disk), each in a fresh process: the game's code
/// is not compiled yet, as at a real launch. Reports simulated seconds per second of the loop (times
/// real time), by wall clock and by the thread's CPU time (a busy machine slows the first, not the
/// second). Budget: 1,000× real time.
/// </summary>
public sealed class CampaignScenario : IScenario
{
    public string Name => "campaign";
    public int Order => 90;

    public const string ChildFlag = "--campaign-once";
    private const int Frames = 36_000;
    private const int Processes = 5;
    private const int WarmRuns = 3;
    private const string WarmNote = "none of its own: what the frames cost once compiled; the goal is the fresh process's";
    private const double Budget = 1000;

    /// <summary>In the child: one campaign, then "campaign SIMULATED_S WALL_S CPU_S completed=N" on stdout.</summary>
    public static int RunChild()
    {
        var once = Once();
        if (once == null) return 1;
        var (simulated, wall, cpu, completed) = once.Value;
        Console.WriteLine(FormattableString.Invariant($"campaign {simulated} {wall:0.0000} {cpu:0.0000} {completed}"));
        return 0;
    }

    /// <summary>One campaign in this process: simulated seconds, wall and CPU seconds, the summary's completed count.</summary>
    private static (string Simulated, double Wall, double Cpu, string Completed)? Once()
    {
        string dir = Directory.CreateTempSubdirectory("selvor-bench-campaign").FullName;
        try
        {
            var quiet = new StringWriter();
            var stdout = Console.Out;
            Console.SetOut(quiet); // the game's log lines and summary, kept for the simulated time
            double? cpu0 = ThreadCpu.Seconds();
            long start = Stopwatch.GetTimestamp();
            int code = HostProgram.Main(["--headless", "--autoplay", "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--seed", "1", "--data-dir", dir],
                NoWindow.Instance, new StopRequest());
            double wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
            double cpu = ThreadCpu.Seconds() - cpu0 ?? wall;
            Console.SetOut(stdout);
            string summary = LastSummary(quiet.ToString()) ?? "";
            if (code != 0 || summary.Length == 0)
            {
                Console.Error.WriteLine($"the campaign ended with {code}: {quiet}");
                return null;
            }
            string simulated = Field(summary, "simulated_s=");
            string completed = "completed=" + Field(summary, "completed=");
            return (simulated, wall, cpu, completed);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    public IEnumerable<PhaseResult> Run()
    {
        var byWall = new double[Processes];
        var byCpu = new double[Processes];
        string completed = "";
        for (int i = 0; i < Processes; i++)
        {
            var parts = ChildProcess.RunOnce(ChildFlag, "campaign ");
            double simulated = double.Parse(parts[1], CultureInfo.InvariantCulture);
            byWall[i] = simulated / double.Parse(parts[2], CultureInfo.InvariantCulture);
            byCpu[i] = simulated / double.Parse(parts[3], CultureInfo.InvariantCulture);
            completed = parts[4];
        }
        // The player's binary, where the release folder has been published: the figure held to the
        // budget, from its process's start to its exit, with the process's whole CPU time beside it.
        string? game = ShippedGame.Find();
        (double[] ByWall, double[] ByCpu, double[] ByMainThread)? shipped = game == null ? null : ShippedRuns(game);
        if (shipped != null)
        {
            yield return Ratio($"the release folder's game, {Frames} frames, process start to exit ({completed}), by wall clock", shipped.Value.ByWall);
            yield return Ratio("the same by the frame thread's CPU time", shipped.Value.ByMainThread);
            yield return Ratio("the same by the process's CPU time (every thread: the compiler's background work too)", shipped.Value.ByCpu) with { Met = null };
        }
        string held = shipped != null ? "; the release folder's game above is held to the budget" : " (publish the release folder, scripts/publish.sh linux-x64, to measure the shipped game)";
        var own = Ratio($"{Frames} headless frames in a fresh process of this program ({completed}), by wall clock{held}", byWall);
        var ownCpu = Ratio("the same by the frame thread's CPU time", byCpu);
        yield return shipped == null ? own : own with { Met = null };
        yield return shipped == null ? ownCpu : ownCpu with { Met = null };

        // The frame's own cost: the same campaign in this process once its code is compiled.
        Once();
        Thread.Sleep(250);
        Once();
        var warmWall = new double[WarmRuns];
        var warmCpu = new double[WarmRuns];
        for (int i = 0; i < WarmRuns; i++)
        {
            var (simulated, wall, cpu, _) = Once() ?? throw new InvalidOperationException("the warm campaign failed");
            double seconds = double.Parse(simulated, CultureInfo.InvariantCulture);
            warmWall[i] = seconds / wall;
            warmCpu[i] = seconds / cpu;
        }
        yield return Ratio("warm, in this process after two campaigns, by wall clock", warmWall) with { Budget = WarmNote, Met = null };
        yield return Ratio("warm, by the frame thread's CPU time", warmCpu) with { Budget = WarmNote, Met = null };
    }

    private static (double[] ByWall, double[] ByCpu, double[] ByMainThread) ShippedRuns(string game)
    {
        var byWall = new double[Processes];
        var byCpu = new double[Processes];
        var byMain = new double[Processes];
        for (int i = 0; i < Processes; i++)
        {
            string data = Directory.CreateTempSubdirectory("selvor-bench-campaign").FullName;
            try
            {
                var run = ShippedGame.Run(game, ["--headless", "--autoplay", "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--seed", "1", "--data-dir", data]);
                string summary = LastSummary(run.Stdout) ?? throw new InvalidOperationException($"{game} printed no summary");
                double simulated = double.Parse(Field(summary, "simulated_s="), CultureInfo.InvariantCulture);
                byWall[i] = simulated / run.WallSeconds;
                byCpu[i] = run.CpuSeconds is { } cpu ? simulated / cpu : double.NaN;
                byMain[i] = run.MainThreadCpuSeconds is { } main ? simulated / main : double.NaN;
            }
            finally { Directory.Delete(data, true); }
        }
        return (byWall, byCpu, byMain);
    }

    private static string? LastSummary(string output) =>
        output.Split('\n').LastOrDefault(l => l.StartsWith("summary: ", StringComparison.Ordinal));

    // The value of one "name=value" field of a summary line.
    private static string Field(string summary, string name) =>
        summary.Split(' ').First(p => p.StartsWith(name, StringComparison.Ordinal))[name.Length..];

    private static PhaseResult Ratio(string label, double[] ratios)
    {
        // Figures are "× real time", larger is better: shown as min / median / max beside the budget.
        var sorted = ratios.OrderBy(r => r).ToArray();
        string figures = FormattableString.Invariant($"{sorted[0]:0}× / {sorted[sorted.Length / 2]:0}× / {sorted[^1]:0}× real time (min/median/max)");
        return new PhaseResult($"{label}: {figures}", "run", sorted.Length, 0, 0, 0) { Plain = true, Budget = FormattableString.Invariant($"{Budget:0}× or better"), Met = sorted[sorted.Length / 2] >= Budget };
    }

    /// <summary>The headless run never opens a window.</summary>
    internal sealed class NoWindow : IWindowLoop
    {
        public static readonly NoWindow Instance = new();
        public int Width => 540;
        public int Height => 960;
        public LoopResult Run(World world, HostOptions options, string dataDir, Func<IHead, LoopResult> frames) =>
            throw new InvalidOperationException("the campaign runs headless");
    }
}

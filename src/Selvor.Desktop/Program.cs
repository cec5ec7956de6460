using System.Diagnostics;
using System.Globalization;
using Selvor.Content;

namespace Selvor.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = HostOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine("selvor: " + error);
            Console.Error.WriteLine(HostOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(HostOptions.Usage);
            return 0;
        }
        if (options.CheckLevels) return CheckLevels(options.CheckLevelsDir);
        return Run(options);
    }

    private static int CheckLevels(string? dir)
    {
        try
        {
            var faults = Selvor.Content.Levels.LevelCheck.Run(dir);
            foreach (var f in faults) Console.WriteLine(f);
            if (faults.Count > 0) return 1;
            Console.WriteLine("levels ok: " + (dir ?? "shipped levels"));
            return 0;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("selvor: checking the levels failed: " + e.Message);
            return 1;
        }
    }

    private static int Run(HostOptions options)
    {
        string dataDir = options.ResolveDataDir();
        StreamWriter? logFile = null;
        World? world = null;
        try
        {
            Directory.CreateDirectory(dataDir);
            logFile = new StreamWriter(new FileStream(Path.Combine(dataDir, "selvor.log"), FileMode.Create, FileAccess.Write, FileShare.Read))
            {
                AutoFlush = true,
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("selvor: cannot use the data folder '" + dataDir + "': " + e.Message);
            return 1;
        }

        try
        {
            world = options.HostDemo ? HostDemo.CreateWorld(options.Seed) : GameApp.CreateWorld(new GameOptions
            {
                DataDir = dataDir,
                Seed = options.Seed,
                IsPhone = options.Phone,
                LevelsDir = options.LevelsDir,
                ScreenWidth = WindowHost.DefaultWidth,
                ScreenHeight = WindowHost.DefaultHeight,
            });
            var sink = logFile;
            world.Log.LineWritten += line =>
            {
                Console.Out.WriteLine(line);
                sink.WriteLine(line);
            };
            // Lines written while the world was made (a damaged save, say) came before the sink.
            foreach (var line in world.Log.Lines)
            {
                Console.Out.WriteLine(line);
                sink.WriteLine(line);
            }

            var clock = Stopwatch.StartNew();
            if (options.HostDemo) HostDemo.Start(world);
            else GameApp.Start(world);

            Autopilot? pilot = options.Autoplay ? new Autopilot(world) : null;
            LoopResult result = options.Headless
                ? HeadlessLoop.Run(world, options.Frames, pilot)
                : WindowHost.Run(world, options, pilot, dataDir);
            clock.Stop();

            SaveStore(world);
            if (result.Failed) return 1;
            if (options.Frames.HasValue)
                Console.Out.WriteLine(SummaryLine(world, result, clock.Elapsed.TotalSeconds, options.HostDemo));
            return 0;
        }
        catch (Exception e)
        {
            string report = "selvor: unhandled error: " + e;
            try { logFile.WriteLine(report); } catch (IOException) { }
            Console.Error.WriteLine(report);
            // Keep the player's progress even when the game broke.
            if (world != null)
            {
                try { SaveStore(world); }
                catch (Exception saveError) { Console.Error.WriteLine("selvor: saving progress failed: " + saveError.Message); }
            }
            return 1;
        }
        finally
        {
            logFile.Dispose();
        }
    }

    private static void SaveStore(World world)
    {
        if (world.Store.Dirty) world.Store.Save();
    }

    /// <summary>"summary: frames=N simulated_s=S wall_s=W scene=NAME [game fields] avg_frame_ms=X".</summary>
    internal static string SummaryLine(World world, LoopResult result, double wallSeconds, bool demo)
    {
        var inv = CultureInfo.InvariantCulture;
        string line = "summary: frames=" + result.Frames.ToString(inv)
            + " simulated_s=" + world.TimeSinceStart.ToString("F2", inv)
            + " wall_s=" + wallSeconds.ToString("F2", inv)
            + " scene=" + world.Scenes.ActiveName;
        world.MakeCurrent();
        string game = demo ? "" : GameApp.Summary(world);
        if (!string.IsNullOrEmpty(game)) line += " " + game;
        double avg = result.Frames > 0 ? result.WorkSeconds * 1000.0 / result.Frames : 0.0;
        return line + " avg_frame_ms=" + avg.ToString("F2", inv);
    }
}

/// <summary>What a frame loop did: frames run and the seconds spent working on them (not waiting).</summary>
internal readonly record struct LoopResult(long Frames, double WorkSeconds, bool Failed = false);

/// <summary>The frame loop without a window: fixed 1/60 s steps, as fast as it goes, no drawing.</summary>
internal static class HeadlessLoop
{
    public const float Step = 1f / 60f;

    public static LoopResult Run(World world, int? frames, Autopilot? pilot)
    {
        bool stop = false;
        ConsoleCancelEventHandler onCancel = (_, e) => { e.Cancel = true; stop = true; };
        Console.CancelKeyPress += onCancel;
        try
        {
            long done = 0;
            var clock = Stopwatch.StartNew();
            while (!stop && (!frames.HasValue || done < frames.Value))
            {
                if (pilot != null) pilot.Drive();
                else world.Input.Repeat();
                world.Frame(Step);
                world.EndFrame();
                done++;
                if (world.QuitRequested) break;
            }
            return new LoopResult(done, clock.Elapsed.TotalSeconds);
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
        }
    }
}

using System.Diagnostics;
using Selvor.Content;

namespace Selvor.Host;

/// <summary>
/// The host's entry point, shared by every head: options, the data folder and its log, the world,
/// the bot, the headless loop or the head's window, the saved progress and the summary line.
/// </summary>
internal static class HostProgram
{
    public static int Main(string[] args, IWindowLoop window)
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
        if (options.WriteSoundsDir != null) return WriteSounds(options.WriteSoundsDir);
        return Run(options, window);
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

    private static int WriteSounds(string dir)
    {
        try
        {
            foreach (var path in Selvor.Host.Audio.WavFile.WriteAll(dir)) Console.WriteLine("wrote " + path);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("selvor: writing the sounds failed: " + e.Message);
            return 1;
        }
    }

    private static int Run(HostOptions options, IWindowLoop window)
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
            world = options.HostDemo ? HostDemo.CreateWorld(options.Seed, window.Width, window.Height) : GameApp.CreateWorld(new GameOptions
            {
                DataDir = dataDir,
                Seed = options.Seed,
                IsPhone = options.Phone,
                LevelsDir = options.LevelsDir,
                ScreenWidth = window.Width,
                ScreenHeight = window.Height,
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

            // The player's settings (volume, music, full screen…) live beside the progress file.
            var settings = options.HostDemo ? null : Selvor.Host.Settings.SettingsKeeper.Attach(world, dataDir);

            var clock = Stopwatch.StartNew();
            if (options.HostDemo) HostDemo.Start(world);
            else GameApp.Start(world);

            Autopilot? pilot = options.Autoplay ? new Autopilot(world) : null;
            LoopResult result = options.Headless
                ? HeadlessLoop.Run(world, options.Frames, pilot)
                : window.Run(world, options, pilot, dataDir);
            clock.Stop();

            settings?.Frame();
            SaveStore(world);
            if (result.Failed) return 1;
            if (options.Frames.HasValue)
                Console.Out.WriteLine(HeadlessLoop.SummaryLine(world, result, clock.Elapsed.TotalSeconds, options.HostDemo, options.Uncapped));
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
}

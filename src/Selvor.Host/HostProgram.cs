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
        using var stop = StopRequest.FromSignals();
        return Main(args, window, stop);
    }

    /// <summary>Main with the stop request given (tests ask for the stop themselves).</summary>
    internal static int Main(string[] args, IWindowLoop window, StopRequest stop)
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
        if (options.Version)
        {
            Console.WriteLine(GameVersion.Line);
            return 0;
        }
        if (options.MapFile != null || options.WriteSchemaPath != null) return Selvor.Host.Maps.LevelKitCommands.Run(options);
        if (options.CheckLevels)
        {
            if (!LevelsPlayable(options.CheckLevelsDir)) return 1;
            Console.WriteLine("levels ok: " + (options.CheckLevelsDir ?? "shipped levels"));
            return 0;
        }
        // A folder of levels that cannot be played stops here, before a window opens on an empty world.
        if (options.LevelsDir != null && !options.HostDemo && !LevelsPlayable(options.LevelsDir))
        {
            Console.Error.WriteLine("selvor: the levels in '" + options.LevelsDir + "' cannot be played (the lines above say why)");
            return 1;
        }
        if (options.WriteSoundsDir != null) return WriteSounds(options.WriteSoundsDir);
        if (options.WriteIconPath != null) return Selvor.Host.Icon.IconFile.Write(options.WriteIconPath);
        if (options.MergeDirs != null) return Selvor.Host.Playtest.PlaytestCommand.Merge(options);
        if (options.Playtest)
        {
            if (!LevelsPlayable(options.PlaytestDir))
            {
                Console.Error.WriteLine("selvor: the levels in '" + (options.PlaytestDir ?? "the game") + "' cannot be played (the lines above say why)");
                return 1;
            }
            return Selvor.Host.Playtest.PlaytestCommand.Run(options, stop);
        }
        Replay.Recording? replay = null;
        if (options.ReplayPath != null)
        {
            try
            {
                replay = Replay.ReplayFile.Load(options.ReplayPath);
                Replay.ReplaySession.CheckPlayable(replay.Start, options.LevelsDir ?? replay.Start.LevelsDir);
            }
            catch (Replay.ReplayRefused e)
            {
                Console.Error.WriteLine("selvor: cannot replay '" + options.ReplayPath + "': " + e.Message);
                return 1;
            }
            options.DefaultWindowSize(replay.Start.ScreenWidth, replay.Start.ScreenHeight);
        }
        return Run(options, window, stop, replay);
    }

    /// <summary>Checks the level files, printing one line per fault; false on any fault.</summary>
    private static bool LevelsPlayable(string? dir)
    {
        try
        {
            var faults = new Selvor.Content.Levels.LevelLibrary(Selvor.Placements.GamePlacements.Registry()).Check(dir);
            foreach (var f in faults) Console.WriteLine(f);
            return faults.Count == 0;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("selvor: checking the levels failed: " + e.Message);
            return false;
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

    private static int Run(HostOptions options, IWindowLoop window, StopRequest stop, Replay.Recording? replay)
    {
        string dataDir = options.ResolveDataDir();
        // A replay keeps its hands off the data folder: its progress lives in memory, its log on the console.
        // A second copy on the same folder leaves its files, the log included, to the first.
        using var folder = options.HostDemo || replay != null ? null : DataFolderLock.Take(dataDir);
        bool inUse = folder?.InUse == true;
        string? unwritable = null;
        LogFile? logFile = inUse || replay != null ? null : OpenLog(dataDir, out unwritable);
        // A recorded run needs a seed to be the same run again: one is picked when none was given.
        int? seed = options.Seed ?? (options.RecordPath != null ? Random.Shared.Next() : null);
        string? levelsDir = replay != null ? options.LevelsDir ?? replay.Start.LevelsDir : options.LevelsDir;
        World? world = null;
        try
        {
            world = replay != null ? Replay.ReplaySession.CreateWorld(replay.Start, levelsDir)
                : options.HostDemo ? HostDemo.CreateWorld(options.Seed, window.Width, window.Height) : GameApp.CreateWorld(new GameOptions
                {
                    Files = DataFolder.GameFiles(dataDir),
                    DataDirUnwritable = unwritable,
                    DataDirInUse = inUse,
                    Seed = seed,
                    IsPhone = options.Phone,
                    LevelsDir = options.LevelsDir,
                    ScreenWidth = window.Width,
                    ScreenHeight = window.Height,
                });
            // The log belongs in its file; standard output gets it when asked, or when there is no file to hold it.
            bool echo = options.Verbose || logFile == null;
            void Write(string line)
            {
                if (echo) Console.Out.WriteLine(line);
                logFile?.WriteLine(line);
            }
            world.Log.LineWritten += Write;
            // Lines written while the world was made (a damaged save, say) came before the sink.
            foreach (var line in world.Log.Lines) Write(line);

            // A named scene opens in place of the boot scene; a wrong name lists the ones there are.
            if (options.Scene != null && !world.Scenes.IsRegistered(options.Scene))
            {
                Console.Error.WriteLine("selvor: unknown scene '" + options.Scene + "'; known scenes: " + string.Join(", ", world.Scenes.Names));
                return 2;
            }

            // The player's settings (volume, music, full screen…) live beside the progress file.
            var settings = options.HostDemo || replay != null ? null : Selvor.Host.Settings.SettingsKeeper.Attach(world, dataDir, saves: !inUse && unwritable == null);
            var start = options.RecordPath != null
                ? Replay.ReplaySession.Describe(world, options.LevelsDir, seed, options.Phone, options.Autoplay ? BotSkill.Careful.Name : "player")
                : null;

            var clock = Stopwatch.StartNew();
            if (options.Scene != null) world.Scenes.LoadNow(options.Scene);
            else if (options.HostDemo) HostDemo.Start(world);
            else GameApp.Start(world);

            Autopilot? pilot = options.Autoplay ? new Autopilot(world, seed) : null;
            var playback = replay != null ? new Replay.ReplayPlayback(replay.Frames) : null;
            int? frames = replay != null ? Math.Min(options.Frames ?? replay.Frames.Count, replay.Frames.Count) : options.Frames;
            Replay.InputRecorder? recorder = null;
            FrameDriver Driver(IHead head)
            {
                var driver = playback != null
                    ? new FrameDriver(world, new Replay.ReplayHead(head, playback), null, settings, playback)
                    : new FrameDriver(world, head, pilot, settings);
                if (start != null) recorder = new Replay.InputRecorder(driver);
                return driver;
            }
            LoopResult result = options.Headless
                ? Driver(NullHead.Instance).Run(frames, stop)
                : window.Run(world, options, dataDir, head => Driver(head).Run(frames, stop, fixedStep: options.FixedStep));
            clock.Stop();

            settings?.Frame();
            SaveStore(world);
            if (start != null && recorder != null && !SaveRecording(recorder.Finish(start, world), options.RecordPath!)) return 1;
            if (result.Failed) return 1;
            if (frames.HasValue)
                Console.Out.WriteLine(HeadlessLoop.SummaryLine(world, result, clock.Elapsed.TotalSeconds, options.HostDemo, options.Uncapped));
            if (replay != null) return ReplayVerdict(replay, world, result.Frames);
            return 0;
        }
        catch (Exception e)
        {
            string report = "selvor: unhandled error: " + e;
            logFile?.WriteLine(report);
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
            logFile?.Dispose();
        }
    }

    /// <summary>
    /// The log file in the data folder, or null when it cannot be written: then the log goes to
    /// standard output only, and <paramref name="unwritable"/> says why when the folder itself
    /// takes no files (the game then plays without saving).
    /// </summary>
    private static LogFile? OpenLog(string dataDir, out string? unwritable)
    {
        unwritable = null;
        try
        {
            Directory.CreateDirectory(dataDir);
            return LogFile.Open(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("selvor: cannot write the log in '" + dataDir + "': " + e.Message);
            unwritable = FolderTakesFiles(dataDir) ? null : e.Message;
            return null;
        }
    }

    /// <summary>Whether a new file can be made in the folder (the log alone may be what is in the way).</summary>
    private static bool FolderTakesFiles(string dir)
    {
        try
        {
            using var probe = new FileStream(Path.Combine(dir, ".selvor-write-check-" + Environment.ProcessId), FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool SaveRecording(Replay.Recording recording, string path)
    {
        try
        {
            Replay.ReplayFile.Save(recording, path);
            Console.Out.WriteLine("recorded " + recording.Frames.Count + " frames to " + path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("selvor: writing the recording failed: " + e.Message);
            return false;
        }
    }

    /// <summary>A whole replay must end in the recorded state: anything else means the game is not deterministic.</summary>
    private static int ReplayVerdict(Replay.Recording replay, World world, long framesRun)
    {
        if (framesRun < replay.Frames.Count)
        {
            Console.Out.WriteLine("replay: stopped after " + framesRun + " of " + replay.Frames.Count + " recorded frames");
            return 0;
        }
        world.MakeCurrent();
        string hash = Selvor.Content.StateHash.Text(world);
        if (hash == replay.EndHash)
        {
            Console.Out.WriteLine("replay: the run ended as recorded (hash=" + hash + ")");
            return 0;
        }
        Console.Error.WriteLine("selvor: the replay ended in another state than the recording (recorded hash=" + replay.EndHash + ", replayed hash=" + hash + ")");
        return 1;
    }

    /// <summary>The last save, and the wait for it: the process does not end before it is on disk.</summary>
    private static void SaveStore(World world)
    {
        world.MakeCurrent();
        if (world.Store.Dirty) world.Store.Save();
        world.Store.Flush();
    }
}

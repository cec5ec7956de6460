namespace Selvor.Content;

/// <summary>How the host wants the game set up.</summary>
public sealed class GameOptions
{
    /// <summary>Folder for progress.json, the log and the analytics files; null keeps everything in memory.</summary>
    public string? DataDir { get; init; }
    public int? Seed { get; init; }
    public bool IsPhone { get; init; }
    /// <summary>A folder of level files to play instead of the shipped ones.</summary>
    public string? LevelsDir { get; init; }
    /// <summary>Set when the data folder cannot be written: why. Play goes on, nothing is saved, the player is told once.</summary>
    public string? DataDirUnwritable { get; init; }
    /// <summary>Set when another copy of the game holds the data folder: this one reads it but writes nothing there.</summary>
    public bool DataDirInUse { get; init; }
    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;
}

/// <summary>The game's entry points for hosts (desktop, tests, benchmarks).</summary>
public static class GameApp
{
    public const string BootScene = "Boot";
    public const string GameplayScene = "Game Selvor";

    /// <summary>A world with the file-backed store and analytics stand-ins in the data folder, scenes registered.</summary>
    public static World CreateWorld(GameOptions options)
    {
        IStore store;
        IAppEventsService appEvents;
        IProgressionService progression;
        string? damage = null;
        IReadOnlyList<string> notes = [];
        string? unwritable = options.DataDirUnwritable;
        if (options.DataDir != null && unwritable == null && !options.DataDirInUse)
        {
            try { Directory.CreateDirectory(options.DataDir); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { unwritable = e.Message; }
        }
        if (options.DataDir != null)
        {
            string file = Path.Combine(options.DataDir, "progress.json");
            bool writes = unwritable == null && !options.DataDirInUse;
            // Leftovers of a killed run are cleared only by the copy that writes the folder.
            if (writes) SafeFiles.RemoveLeftTemporaries(file);
            var fileStore = writes ? new FileStore(file, SaveSystem.Keys) : FileStore.ReadOnly(file, SaveSystem.Keys);
            damage = fileStore.DamageReport;
            notes = fileStore.LoadNotes;
            store = fileStore;
            // The analytics stand-ins write their files only where events are sent: on a phone.
            bool files = writes && options.IsPhone;
            appEvents = new LocalAppEvents(files ? Path.Combine(options.DataDir, "app-events.jsonl") : null);
            progression = new LocalProgression(files ? Path.Combine(options.DataDir, "progression.jsonl") : null);
        }
        else
        {
            store = new MemoryStore();
            appEvents = new LocalAppEvents();
            progression = new LocalProgression();
        }
        var world = new World(new WorldOptions
        {
            Store = store,
            Seed = options.Seed,
            IsPhone = options.IsPhone,
            AppEvents = appEvents,
            Progression = progression,
            ScreenWidth = options.ScreenWidth,
            ScreenHeight = options.ScreenHeight,
        });
        if (options.DataDirInUse || unwritable != null)
        {
            string notice = "Progress will not be saved this time: " + (options.DataDirInUse
                ? "another copy of the game is using the data folder " + options.DataDir
                : "the data folder " + options.DataDir + " cannot be written (" + unwritable + ")");
            world.Log.Write(notice);
            world.Notices.Add(notice);
        }
        if (damage != null)
        {
            world.Log.Write(damage);
            world.Notices.Add(damage);
        }
        foreach (var note in notes) world.Log.Write(note);
        SaveSystem.RepairStored(store, world.Log.Write);
        if (store is FileStore saved) saved.SaveFailed = world.Notices.Add;
        RegisterScenes(world, options.LevelsDir);
        return world;
    }

    /// <summary>Registers the boot scene and the gameplay scene.</summary>
    public static void RegisterScenes(World world, string? levelsDir = null)
    {
        world.Scenes.Register(BootScene, BootSceneBuilder.Build);
        world.Scenes.Register(GameplayScene, () => GameplaySceneBuilder.Build(levelsDir));
        world.Scenes.Register(PrototypeSceneBuilder.SceneName, PrototypeSceneBuilder.Build);
    }

    /// <summary>Builds the boot scene at once; it loads the gameplay scene 0.1 s later.</summary>
    public static void Start(World world) => world.Scenes.LoadNow(BootScene);

    /// <summary>The game's part of the host's summary line: "level=L state=STATE stage=I/N ...".</summary>
    public static string Summary(World world) => RunSummary.Describe(world);
}

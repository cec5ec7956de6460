using Selvor.Content.Levels;
using Selvor.Placements;

namespace Selvor.Content;

/// <summary>How the host wants the game set up.</summary>
public sealed class GameOptions
{
    /// <summary>Where progress and the analytics files go; null keeps everything in memory.</summary>
    public GameFiles? Files { get; init; }
    public int? Seed { get; init; }
    public bool IsPhone { get; init; }
    /// <summary>A folder of level files to play instead of the shipped ones.</summary>
    public string? LevelsDir { get; init; }
    /// <summary>Set when the folder of <see cref="Files"/> cannot be written: why. Play goes on, nothing is saved, the player is told once.</summary>
    public string? DataDirUnwritable { get; init; }
    /// <summary>Set when another copy of the game holds the data folder: this one reads it but writes nothing there.</summary>
    public bool DataDirInUse { get; init; }
    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;
}

/// <summary>The game's entry points for hosts (desktop, tests, benchmarks).</summary>
public static class GameApp
{
    public const string BootScene = SceneNames.Boot;
    public const string GameplayScene = SceneNames.Gameplay;

    /// <summary>A world with the file-backed store and analytics stand-ins in the data folder, scenes registered.</summary>
    public static World CreateWorld(GameOptions options)
    {
        IStore store;
        IAppEventsService appEvents;
        IProgressionService progression;
        string? damage = null, damageNotice = null;
        IReadOnlyList<string> notes = [];
        string? unwritable = options.DataDirUnwritable;
        var files = options.Files;
        if (files != null && unwritable == null && !options.DataDirInUse)
        {
            try { Directory.CreateDirectory(files.Folder); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { unwritable = e.Message; }
        }
        if (files != null)
        {
            bool writes = unwritable == null && !options.DataDirInUse;
            // Leftovers of a killed run are cleared only by the copy that writes the folder.
            if (writes) SafeFiles.RemoveLeftTemporaries(files.Progress);
            var fileStore = writes ? new FileStore(files.Progress, SaveSystem.Keys) : FileStore.ReadOnly(files.Progress, SaveSystem.Keys);
            damage = fileStore.DamageReport;
            damageNotice = fileStore.DamageNotice;
            notes = fileStore.LoadNotes;
            store = fileStore;
            // The analytics stand-ins write their files only where events are sent: on a phone.
            bool written = writes && options.IsPhone;
            appEvents = new LocalAppEvents(written ? files.AppEvents : null);
            progression = new LocalProgression(written ? files.Progression : null);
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
            Animators = GameAnimators.Library,
        });
        if (options.DataDirInUse || unwritable != null)
        {
            string notice = "Progress will not be saved this time: " + (options.DataDirInUse
                ? "another copy of the game is using the data folder " + files?.Folder
                : "the data folder " + files?.Folder + " cannot be written (" + unwritable + ")");
            world.Log.Write(notice);
            world.Notices.Add(notice);
        }
        if (damage != null)
        {
            world.Log.Write(damage);
            world.Notices.Add(damageNotice ?? damage);
        }
        foreach (var note in notes) world.Log.Write(note);
        SaveSystem.RepairStored(store, world.Log.Write);
        if (store is FileStore saved) saved.SaveFailed = world.Notices.Add;
        RegisterScenes(world, GamePlacements.Registry(), options.LevelsDir);
        return world;
    }

    /// <summary>Registers the boot scene, the gameplay scene on the levels of <paramref name="levelsDir"/> (the shipped ones when null) and the playground.</summary>
    public static void RegisterScenes(World world, PlacementRegistry placements, string? levelsDir = null)
    {
        // One library for the world: its levels are checked on the first scene load, not again on a retry.
        var library = new LevelLibrary(placements);
        world.Scenes.Register(BootScene, BootSceneBuilder.Build);
        world.Scenes.Register(GameplayScene, () => GameplaySceneBuilder.Build(library, levelsDir));
        world.Scenes.Register(PrototypeSceneBuilder.SceneName, PrototypeSceneBuilder.Build);
    }

    /// <summary>Builds the boot scene at once; it loads the gameplay scene 0.1 s later.</summary>
    public static void Start(World world) => world.Scenes.LoadNow(BootScene);

    /// <summary>The game's part of the host's summary line: "level=L state=STATE stage=I/N ...".</summary>
    public static string Summary(World world) => RunSummary.Describe(world);
}

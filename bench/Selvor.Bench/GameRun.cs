using Selvor.Content;
using Selvor.Content.Levels;
using Selvor.Host;

namespace Selvor.Bench;

/// <summary>A shipped level: its index in play order, its name, the length of its track's centre line and its machine groups.</summary>
internal sealed record ShippedLevel(int Index, string Name, float TrackLength, int MachineGroups = 0)
{
    public override string ToString() => FormattableString.Invariant($"level {Index + 1} '{Name}' ({TrackLength:0} m)");

    /// <summary>The levels built into the game, in the order the game plays them (resource name order).</summary>
    public static List<ShippedLevel> All()
    {
        var asm = typeof(LevelLibrary).Assembly;
        var names = asm.GetManifestResourceNames()
            .Where(n => n.Replace('\\', '/').StartsWith("levels/", StringComparison.Ordinal) && n.EndsWith(".json", StringComparison.Ordinal))
            .OrderBy(n => n, StringComparer.Ordinal)
            .ToList();
        var levels = new List<ShippedLevel>();
        foreach (var res in names)
        {
            using var stream = asm.GetManifestResourceStream(res)!;
            using var reader = new StreamReader(stream);
            var faults = new List<LevelFault>();
            var def = LevelParser.Parse(res, reader.ReadToEnd(), Selvor.Placements.GamePlacements.Registry(), faults)
                ?? throw new InvalidOperationException($"shipped level {res} does not load: {string.Join("; ", faults)}");
            float length = def.Pieces.Sum(p => p.Type == PieceType.Turn ? p.Angle * MathF.PI / 180f * p.Radius : p.Length);
            int groups = def.Placements.Count(p => p.Kind == MachinePrefabs.GroupKind);
            levels.Add(new ShippedLevel(levels.Count, def.Name, length, groups));
        }
        return levels;
    }

    public static ShippedLevel First() => All()[0];

    public static ShippedLevel Longest() => All().MaxBy(l => l.TrackLength)!;

    /// <summary>The shortest level that places machines (its climbs come early), or null when none does.</summary>
    public static ShippedLevel? ShortestWithMachines() => All().Where(l => l.MachineGroups > 0).MinBy(l => l.TrackLength);
}

/// <summary>
/// The real game as the headless host runs it: the world from <see cref="GameApp.CreateWorld"/> with
/// the in-memory store, the boot scene, then the gameplay scene on the chosen level, driven by the
/// autopilot through the host's frame driver at 1/60 s frames.
/// </summary>
internal sealed class GameRun : IDisposable
{
    public const float Dt = FrameDriver.FixedStep;

    private readonly FrameDriver driver;

    /// <param name="levelsDir">A folder of level files to play instead of the shipped ones.</param>
    public GameRun(int levelIndex, int seed = 1, string? levelsDir = null)
    {
        World = GameApp.CreateWorld(new GameOptions { Seed = seed, LevelsDir = levelsDir });
        World.Store.SetInt(SaveSystem.levelKey, levelIndex);
        GameApp.Start(World);
        driver = new FrameDriver(World, pilot: new Autopilot(World));
    }

    public World World { get; }

    public bool InGameplay => World.Scenes.ActiveName == GameApp.GameplayScene;

    public Player Player
    {
        get
        {
            var all = World.FindAll<Player>();
            return all.Count > 0 ? all[0] : throw new InvalidOperationException("no runner in the scene");
        }
    }

    /// <summary>"level=L state=STATE stage=I/N woods=K ..." as the host's summary shows it.</summary>
    public string State => GameApp.Summary(World);

    /// <summary>One frame as the headless host runs it: the pointer from the autopilot, the frame, its end.</summary>
    public void Frame() => Frame(Dt);

    public void Frame(float dt) => driver.Step(dt);

    /// <summary>The frame's input: the autopilot writes the pointer (kept out of the game's timings).</summary>
    public void TakeInput() => driver.TakeInput();

    /// <summary>The game's own part of a frame, after the input was taken.</summary>
    public void WorldFrame() => WorldFrame(Dt);

    public void WorldFrame(float dt)
    {
        driver.RunFrame(dt);
        driver.FinishFrame();
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    /// <summary>Runs frames until the gameplay scene is up and has run its first frame; returns the frames run.</summary>
    public int UntilFirstGameplayFrame(int guard = 600)
    {
        for (int i = 1; i <= guard; i++)
        {
            bool wasInGameplay = InGameplay;
            Frame();
            if (wasInGameplay) return i;
        }
        throw new InvalidOperationException($"the gameplay scene did not start within {guard} frames");
    }

    /// <summary>Destroys the scene, so its listeners on the shared notification lists unsubscribe.</summary>
    /// <summary>
    /// Level 1 played 120 frames in, then <paramref name="logs"/> logs handed out at the runner's side
    /// as a tree does; each flies to the next anchor of the stack.
    /// </summary>
    public static GameRun CarryingOnLevelOne(int logs)
    {
        var run = new GameRun(ShippedLevel.First().Index);
        run.Frames(120);
        var player = run.Player;
        if (player.pState != PlayState.Run) throw new InvalidOperationException($"the runner is not running at frame 120: {run.State}");
        var stack = player.ItemCollector;
        for (int i = 0; i < logs; i++)
        {
            var log = WoodItemPrefabs.WoodPiece();
            log.Position = player.Node.Position + new Vector3(0.5f, 1f, 0.5f);
            Objects.Spawn(log);
            stack.Collect(log, CollectingKind.Wood, 1);
        }
        return run;
    }

    public void Dispose()
    {
        World.MakeCurrent();
        World.ClearScene();
        foreach (var r in World.Roots.ToArray()) World.DestroyNow(r);
    }
}

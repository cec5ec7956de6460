using System.Reflection;
using Selvor.Content;
using Selvor.Content.Levels;

namespace Selvor.Host.Replay;

/// <summary>
/// The start of a recorded run, both ways: what this build and these level files would write into
/// a recording, whether a recording may be played here, and a world set up exactly as the
/// recording's run began (an in-memory store holding the recorded progress, so a replay never
/// touches the player's own).
/// </summary>
internal static class ReplaySession
{
    /// <summary>The store keys a run's start depends on: the progress counters and the sub-level.</summary>
    public static readonly string[] ProgressKeys =
        { SaveSystem.levelKey, SaveSystem.axeKey, SaveSystem.powerKey, SaveSystem.extraScoreKey, SaveSystem.subLevelKey };

    /// <summary>This build: the game's version with its commit.</summary>
    public static string Build { get; } =
        typeof(GameApp).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>How the run of <paramref name="world"/> starts now, before its first frame.</summary>
    public static RunStart Describe(World world, string? levelsDir, int? seed, bool phone, string player) => new()
    {
        Build = Build,
        LevelsDir = levelsDir == null ? null : Path.GetFullPath(levelsDir),
        LevelHashes = LevelLibrary.FileHashes(levelsDir),
        Seed = seed,
        Progress = ProgressKeys.Select(k => (k, world.Store.GetInt(k, 0))).ToList(),
        Phone = phone,
        Player = player,
        ScreenWidth = world.Screen.Width,
        ScreenHeight = world.Screen.Height,
    };

    /// <summary>Refuses a recording made by another build or on other level files.</summary>
    public static void CheckPlayable(RunStart start, string? levelsDir)
    {
        if (start.Build != Build)
            throw new ReplayRefused("the replay was recorded by build " + start.Build + "; this is build " + Build);
        var here = LevelLibrary.FileHashes(levelsDir);
        if (!here.SequenceEqual(start.LevelHashes))
        {
            string where = levelsDir ?? "the shipped levels";
            var changed = start.LevelHashes.Where(h => !here.Contains(h)).Select(h => h.File)
                .Concat(here.Where(h => !start.LevelHashes.Contains(h)).Select(h => h.File)).Distinct().ToList();
            throw new ReplayRefused("the replay was recorded on other level files than " + where + " (differing: " + string.Join(", ", changed) + ")");
        }
    }

    /// <summary>A world as the recorded run began: memory store with the recorded progress, seed, phone flag and screen.</summary>
    public static World CreateWorld(RunStart start, string? levelsDir)
    {
        var world = GameApp.CreateWorld(new GameOptions
        {
            Seed = start.Seed,
            IsPhone = start.Phone,
            LevelsDir = levelsDir,
            ScreenWidth = start.ScreenWidth,
            ScreenHeight = start.ScreenHeight,
        });
        foreach (var (key, value) in start.Progress) world.Store.SetInt(key, value);
        return world;
    }
}

/// <summary>Keeps every frame's input of a run as the frame driver takes it.</summary>
internal sealed class InputRecorder
{
    private readonly List<FrameInput> frames = new();

    public InputRecorder(FrameDriver driver) => driver.InputTaken += frames.Add;

    public int Count => frames.Count;

    /// <summary>The recording so far, ending in the world's state now.</summary>
    public Recording Finish(RunStart start, World world)
    {
        world.MakeCurrent();
        return new Recording(start, frames.ToArray(), StateHash.Text(world));
    }
}

/// <summary>Writes each recorded frame's pointer and screen back, and hands the head its actions.</summary>
internal sealed class ReplayPlayback : IInputPlayback
{
    private readonly IReadOnlyList<FrameInput> frames;

    public ReplayPlayback(IReadOnlyList<FrameInput> frames) => this.frames = frames;

    public int Count => frames.Count;

    public InputActions ActionsOf(long frame) => frame < frames.Count ? frames[(int)frame].Actions : InputActions.None;

    public void WritePointer(World world, long frame)
    {
        if (frame >= frames.Count) { world.Input.Repeat(); return; }
        var f = frames[(int)frame];
        if (f.ScreenWidth > 0 && f.ScreenHeight > 0 && (world.Screen.Width != f.ScreenWidth || world.Screen.Height != f.ScreenHeight))
            world.Screen.Resize(f.ScreenWidth, f.ScreenHeight);
        world.Input.Restore(f.Held, f.Down, f.Up, f.Position, f.SteerOnly);
    }
}

/// <summary>
/// A head that plays a recording: the recorded actions in place of the keys; drawing, sound and
/// pacing are the inner head's (the window's, or none headless). The window's own keys (full
/// screen, screenshot) still work; its pointer and pause keys are not heard.
/// </summary>
internal sealed class ReplayHead : IHead
{
    private readonly IHead inner;
    private readonly ReplayPlayback playback;

    public ReplayHead(IHead inner, ReplayPlayback playback)
    {
        this.inner = inner;
        this.playback = playback;
    }

    public bool CloseRequested => inner.CloseRequested;
    public bool Failed => inner.Failed;

    public InputActions Poll(World world, long frame, float dt, bool botPlays)
    {
        inner.Poll(world, frame, dt, botPlays: true);
        return playback.ActionsOf(frame);
    }

    public void Draw(World world, bool lastFrame) => inner.Draw(world, lastFrame);
    public void PlaySound(World world) => inner.PlaySound(world);
    public void Pace(World world) => inner.Pace(world);
}

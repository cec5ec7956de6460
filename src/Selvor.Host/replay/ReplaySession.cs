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

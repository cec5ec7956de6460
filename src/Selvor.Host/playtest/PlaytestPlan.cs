using Selvor.Content.Levels;
using Selvor.Host.Replay;
using Selvor.Placements;

namespace Selvor.Host.Playtest;

/// <summary>The runs of a playtest in a fixed order (level, skill, seed), and which of them a share plays.</summary>
internal sealed class PlaytestPlan
{
    public required PlaytestMeta Meta { get; init; }
    private (int Index, int Count)? shard;

    public static PlaytestPlan Make(string? levelsDir, int seeds, IReadOnlyList<string> skills, (int Index, int Count)? shard = null)
    {
        var recipes = new LevelLibrary(GamePlacements.Registry()).LoadRecipes(levelsDir);
        var hashes = LevelLibrary.FileHashes(levelsDir);
        var levels = recipes.Select((r, i) => new PlayedLevel(i, r.Name, i < hashes.Count ? hashes[i].File : "", i < hashes.Count ? hashes[i].Sha256 : "")).ToList();
        return new PlaytestPlan
        {
            Meta = new PlaytestMeta
            {
                Build = ReplaySession.Build,
                LevelsDir = levelsDir == null ? null : Path.GetFullPath(levelsDir),
                Levels = levels,
                Seeds = seeds,
                Skills = skills,
                Shard = shard == null ? null : shard.Value.Index + "/" + shard.Value.Count,
            },
            shard = shard,
        };
    }

    public static IEnumerable<PlayUnit> All(PlaytestMeta meta) =>
        from level in meta.Levels
        from skill in meta.Skills
        from seed in Enumerable.Range(1, meta.Seeds)
        select new PlayUnit(level.Index, level.Name, skill, seed);

    /// <summary>This share's runs: every N-th run of the whole, from the K-th on, so each share gets some of every level.</summary>
    public IReadOnlyList<PlayUnit> Units() =>
        All(Meta).Where((u, i) => shard == null || i % shard.Value.Count == shard.Value.Index - 1).ToList();

    public static IReadOnlyList<RunResult> InPlanOrder(PlaytestMeta meta, IEnumerable<RunResult> runs)
    {
        var order = All(meta).Select((u, i) => (u, i)).ToDictionary(x => (x.u.Level, x.u.Skill, x.u.Seed), x => x.i);
        return runs.OrderBy(r => order.GetValueOrDefault((r.Level, r.Skill, r.Seed), int.MaxValue)).ToList();
    }
}

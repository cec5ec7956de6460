using Selvor.Content;
using Selvor.Host.Replay;

namespace Selvor.Host.Playtest;

/// <summary>
/// Plays one unit in a world of its own: in-memory store holding the level index and nothing else
/// (no axes, no upgrades), the unit's seed for the game and the bot, every frame's input recorded.
/// It stops when the level is won (the reward collected), once it is failed (when the retry control
/// shows, at most a second later), or when
/// nothing has moved on for a simulated minute.
/// </summary>
internal static class PlayRun
{
    public const int FramesPerMinute = 3600;
    /// <summary>Frames played on after a failure at most (until the retry control shows), so its replay shows what happened.</summary>
    public const int FramesAfterFailure = 60;
    /// <summary>No level takes this long; a run still going is a hang whatever it does.</summary>
    public const int MaxFrames = 30 * FramesPerMinute;

    public static (RunResult Result, Recording? Replay) Play(PlayUnit unit, string? levelsDir)
    {
        var world = GameApp.CreateWorld(new GameOptions { Seed = unit.Seed, LevelsDir = levelsDir });
        world.MakeCurrent();
        world.Store.SetInt(SaveSystem.levelKey, unit.Level);
        var skill = BotSkill.Named(unit.Skill) ?? throw new ArgumentException("unknown skill " + unit.Skill);
        var start = ReplaySession.Describe(world, levelsDir, unit.Seed, phone: false, skill.Name);
        GameApp.Start(world);
        var driver = new FrameDriver(world, NullHead.Instance, new Autopilot(world, unit.Seed, skill));
        var recorder = new InputRecorder(driver);
        var record = RunRecord.Of(world);

        Player? player = null;
        long startedAt = -1, lastProgress = 0, failedAt = -1;
        int? woodAtFinale = null;
        (PlayState, int, int, int, int, int) mark = default;
        RunOutcome? outcome = null;
        while (outcome == null)
        {
            driver.Step();
            long frame = driver.Frames;
            if (!player.Alive()) player = world.FindFirst<Player>();
            if (record.Completed > 0) { outcome = RunOutcome.Won; break; }
            if (record.Failed > 0)
            {
                if (failedAt < 0) failedAt = frame;
                // Stopped before the bot's retry would reload the level: the replay ends on the failure.
                var retry = player.Alive() ? player!.gameManager.UiManager.RestartButton : null;
                if (frame - failedAt >= FramesAfterFailure || (retry.Alive() && retry!.ActiveInHierarchy)) outcome = RunOutcome.Failed;
                continue;
            }
            if (player == null) continue;
            if (startedAt < 0 && player.pState != PlayState.Intro) startedAt = frame;
            if (woodAtFinale == null && player.pState == PlayState.EndBridge) woodAtFinale = player.itemCollector.TotalWoods;
            var p = player.Node.Position;
            var now = (player.pState, player.activeStage, player.itemCollector.TotalWoods, (int)MathF.Floor(p.X), (int)MathF.Floor(p.Y), (int)MathF.Floor(p.Z));
            if (now != mark) { mark = now; lastProgress = frame; }
            if (frame - lastProgress >= FramesPerMinute || frame >= MaxFrames) outcome = RunOutcome.Hang;
        }

        long end = failedAt >= 0 ? failedAt : driver.Frames;
        var result = new RunResult
        {
            Level = unit.Level,
            Name = unit.LevelName,
            Skill = unit.Skill,
            Seed = unit.Seed,
            Outcome = outcome.Value,
            Cause = outcome == RunOutcome.Failed ? record.LastFailCause : FailCause.None,
            Seconds = startedAt < 0 ? 0 : (end - startedAt) / 60.0,
            Frames = driver.Frames,
            WoodAtFinale = woodAtFinale,
            Reward = outcome == RunOutcome.Won ? record.LastScore : 0,
            Replay = outcome == RunOutcome.Won ? null : unit.ReplayName,
        };
        // The world owns all it made (its listeners too): dropping it is the end of the run.
        return (result, outcome == RunOutcome.Won ? null : recorder.Finish(start, world));
    }
}

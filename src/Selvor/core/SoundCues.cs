/// <summary>
/// Every sound the game can raise, by name. Game code raises these through <see cref="Sound"/>;
/// the host's sound bank has a synthesised sound for each, and a test holds the two together.
/// </summary>
public static class SoundCues
{
    // Controls and the run.
    public const string Tap = "tap";
    public const string UpgradeBought = "upgrade_bought";
    public const string UpgradeDenied = "upgrade_denied";
    public const string TreeHit = "tree_hit";
    public const string TreeFall = "tree_fall";
    public const string LogStack = "log_stack";
    public const string AxePickup = "axe_pickup";
    public const string JewelPickup = "jewel_pickup";
    public const string PlankLaid = "plank_laid";
    public const string BoardsBreak = "boards_break";
    public const string Splash = "splash";

    // Obstacles and machines.
    public const string ObstacleHit = "obstacle_hit";
    public const string Mud = "mud";
    public const string MachineStep = "machine_step";
    public const string WallJump = "wall_jump";
    public const string FallBack = "fall_back";

    // The finale and the tally.
    public const string MeterStop = "meter_stop";
    public const string MeterPerfect = "meter_perfect";
    public const string Slicing = "slicing";
    public const string Celebration = "celebration";
    public const string TallyTick = "tally_tick";
    public const string RewardCount = "reward_count";
    public const string LevelFailed = "level_failed";

    // Looping music.
    public const string MusicRun = "music_run";
    public const string MusicMenu = "music_menu";

    /// <summary>The one-shot effects.</summary>
    public static readonly string[] Effects =
    {
        Tap, UpgradeBought, UpgradeDenied, TreeHit, TreeFall, LogStack, AxePickup, JewelPickup, PlankLaid, BoardsBreak, Splash,
        ObstacleHit, Mud, MachineStep, WallJump, FallBack,
        MeterStop, MeterPerfect, Slicing, Celebration, TallyTick, RewardCount, LevelFailed,
    };

    /// <summary>The music tracks.</summary>
    public static readonly string[] Music = { MusicRun, MusicMenu };
}

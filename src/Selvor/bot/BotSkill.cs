namespace Selvor.Bot;

/// <summary>
/// A model of a player for the bot: how late it reacts, how its finger wanders, how greedily it picks
/// a wall of machines, how far ahead it watches for hazards, where its stops on the accuracy meter
/// land, and whether it steers at all. The same game, played by different hands.
/// </summary>
public sealed record BotSkill
{
    public required string Name { get; init; }
    /// <summary>Frames between seeing where to go and steering for it.</summary>
    public int ReactionFrames { get; init; }
    /// <summary>Largest wander of the aimed steer value (0 to 1 across the track), drawn afresh every <see cref="WanderFrames"/>.</summary>
    public float SteerNoise { get; init; }
    public int WanderFrames { get; init; } = 30;
    /// <summary>Gauge kept back when picking a wall; below 0 it climbs walls it cannot pay for.</summary>
    public float WallReserve { get; init; } = Autopilot.MachineReserve;
    /// <summary>How far ahead hazards are seen, in track units.</summary>
    public float HazardLookAhead { get; init; } = HazardView.LookAhead;
    /// <summary>Where stops on the accuracy meter land, in meter units around the centre.</summary>
    public float AimEarliest { get; init; } = Autopilot.AimEarliest;
    public float AimLatest { get; init; } = Autopilot.AimLatest;
    /// <summary>False for a player who taps the controls but never steers.</summary>
    public bool Steers { get; init; } = true;

    /// <summary>The bot as it always played: no delay, no wander, half a gauge kept back.</summary>
    public static readonly BotSkill Careful = new() { Name = "careful" };

    public static readonly BotSkill Casual = new()
    {
        Name = "casual", ReactionFrames = 12, SteerNoise = 0.06f, WanderFrames = 40, WallReserve = 0.2f,
        HazardLookAhead = 14f, AimEarliest = -60f, AimLatest = 40f,
    };

    public static readonly BotSkill Careless = new()
    {
        Name = "careless", ReactionFrames = 24, SteerNoise = 0.12f, WanderFrames = 30, WallReserve = -0.25f,
        HazardLookAhead = 9f, AimEarliest = -90f, AimLatest = 70f,
    };

    public static readonly BotSkill Idle = new()
    {
        Name = "idle", Steers = false, AimEarliest = -60f, AimLatest = 40f,
    };

    /// <summary>Every skill, from the most to the least careful: the playtest's players.</summary>
    public static readonly IReadOnlyList<BotSkill> All = new[] { Careful, Casual, Careless, Idle };

    public static BotSkill? Named(string name) => All.FirstOrDefault(s => s.Name == name);
}

namespace Selvor.Host.Playtest;

/// <summary>One run of the playtest: a level, a player's skill and a seed. Runs are independent and deterministic.</summary>
internal readonly record struct PlayUnit(int Level, string LevelName, string Skill, int Seed)
{
    /// <summary>The name of the run's replay file when it fails.</summary>
    public string ReplayName => "L" + (Level + 1).ToString("00", System.Globalization.CultureInfo.InvariantCulture) + "-" + Skill + "-seed" + Seed + ".replay";
}

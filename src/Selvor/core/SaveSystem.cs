/// <summary>
/// The player's progress between runs: level index, axes, power and extra-score upgrade levels.
/// Nothing is cached: every read goes to the store and every change is written back at once.
/// Adding saturates: a counter at its top stays there instead of wrapping round to a negative number.
/// </summary>
public static class SaveSystem
{
    public static readonly string levelKey = "_level";
    public static readonly string axeKey = "_axe";
    public static readonly string powerKey = "_power";
    public static readonly string extraScoreKey = "_extraScore";
    // Defined for sub-levels; no operation uses it yet.
    public static readonly string subLevelKey = "_Sublevel";
    // Things the player has been shown once (1 = shown); see FirstTimes.
    public static readonly string hintWallKey = "_hintWall";
    public static readonly string hintHoleKey = "_hintHole";
    public static readonly string hintMeterKey = "_hintMeter";
    public static readonly string campaignDoneKey = "_campaignDone";

    /// <summary>Every key the game keeps; a saved file is read for these (and a few others at most).</summary>
    public static IReadOnlyList<string> Keys =>
        [levelKey, axeKey, powerKey, extraScoreKey, subLevelKey, hintWallKey, hintHoleKey, hintMeterKey, campaignDoneKey];

    /// <summary>The highest level index: the player is shown index + 1, which must still be a number.</summary>
    public const int MaxLevel = int.MaxValue - 1;

    private static IStore Store => World.Current.Store;

    public static int GetLevel => Store.GetInt(levelKey, 0);
    public static void SetLevel(int lvl) => Store.SetInt(levelKey, Math.Min(lvl, MaxLevel));
    public static void NextLevel() => Store.SetInt(levelKey, Clamp((long)GetLevel + 1, MaxLevel));

    public static int GetAxe => Store.GetInt(axeKey, 0);
    public static void AddAxe() => AddAxe(1);
    public static void AddAxe(int amount) => Store.SetInt(axeKey, Clamp((long)amount + GetAxe, int.MaxValue));
    public static void UseAxes(int cost) => Store.SetInt(axeKey, Clamp((long)GetAxe - cost, int.MaxValue));

    public static int GetPower => Store.GetInt(powerKey, 0);
    public static void UpgradePower() => Store.SetInt(powerKey, Clamp((long)GetPower + 1, int.MaxValue));

    public static int GetExtraScore => Store.GetInt(extraScoreKey, 0);
    public static void UpgradeExtraScore() => Store.SetInt(extraScoreKey, Clamp((long)GetExtraScore + 1, int.MaxValue));

    private static int Clamp(long value, int max) => (int)Math.Clamp(value, int.MinValue, max);

    /// <summary>
    /// Puts stored counters that no game can reach back in range: a negative one to 0, a level index
    /// past <see cref="MaxLevel"/> to it; each repair is logged. The rest of the progress is kept,
    /// which is why an odd counter is mended here rather than the whole file set aside as damaged.
    /// </summary>
    internal static void RepairStored(IStore store, Action<string> log)
    {
        foreach (var key in new[] { levelKey, axeKey, powerKey, extraScoreKey })
        {
            if (!store.HasKey(key)) continue;
            int value = store.GetInt(key);
            int max = key == levelKey ? MaxLevel : int.MaxValue;
            int mended = value < 0 ? 0 : Math.Min(value, max);
            if (mended == value) continue;
            store.SetInt(key, mended);
            log("Saved progress: \"" + key + "\" was " + value.ToString(System.Globalization.CultureInfo.InvariantCulture)
                + ", which no game reaches; it is set to " + mended.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }
}

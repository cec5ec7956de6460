/// <summary>
/// The player's progress between runs: level index, axes, power and extra-score upgrade levels.
/// Nothing is cached: every read goes to the store and every change is written back at once.
/// </summary>
public static class SaveSystem
{
    public static readonly string levelKey = "_level";
    public static readonly string axeKey = "_axe";
    public static readonly string powerKey = "_power";
    public static readonly string extraScoreKey = "_extraScore";
    // Defined for sub-levels; no operation uses it yet.
    public static readonly string subLevelKey = "_Sublevel";

    private static IStore Store => World.Current.Store;

    public static int GetLevel => Store.GetInt(levelKey, 0);
    public static void SetLevel(int lvl) => Store.SetInt(levelKey, lvl);
    public static void NextLevel() => Store.SetInt(levelKey, GetLevel + 1);

    public static int GetAxe => Store.GetInt(axeKey, 0);
    public static void AddAxe() => Store.SetInt(axeKey, GetAxe + 1);
    public static void AddAxe(int amount) => Store.SetInt(axeKey, amount + GetAxe);
    public static void UseAxes(int cost) => Store.SetInt(axeKey, GetAxe - cost);

    public static int GetPower => Store.GetInt(powerKey, 0);
    public static void UpgradePower() => Store.SetInt(powerKey, GetPower + 1);

    public static int GetExtraScore => Store.GetInt(extraScoreKey, 0);
    public static void UpgradeExtraScore() => Store.SetInt(extraScoreKey, GetExtraScore + 1);
}

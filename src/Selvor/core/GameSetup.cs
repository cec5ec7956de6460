/// <summary>
/// The tuning record of the gameplay scene: designer numbers plus the values derived from them and
/// the stored progress. Every property reads the store afresh, so an upgrade applies at once.
/// </summary>
public sealed class GameSetup : Behaviour
{
    private float woodPresentage = 0.25f;
    private Curve powerupAddStep = DefaultPowerupAddStep();
    private int powerBaseCost = 50;
    private int powerCostPerLevelup = 10;
    private int extraScoreBaseCost = 10;
    private int extraScoreCostPerLevelup = 5;
    private int firstLevelStagesCount = 3;
    private float levelsToIncreaseStagesCount = 0.5f;
    private int bigTreeStartFloors = 3;
    private float levelsToIncreaseTreeFloor = 0.2f;
    private int bigTreeMaximumFloors = 15;
    private int eachTreeFloorScore = 100;
    private float playerSpeed = 6f;
    private float playerSteerSpeed = 2f;
    private float accuracySpeedMax = 450f;
    private float accuracySpeedMin = 500f;

    /// <summary>
    /// Extra gauge maximum in tenths per power level: a gentle rise, one tenth a level at first,
    /// flattening out so a fully upgraded gauge holds about twice the base.
    /// </summary>
    public static Curve DefaultPowerupAddStep() => new(
        new Keyframe(0f, 0f, 1f, 1f),
        new Keyframe(5f, 5f, 0.8f, 0.8f),
        new Keyframe(10f, 8.5f, 0.3f, 0.3f),
        new Keyframe(20f, 10f, 0f, 0f));

    public float WoodPresentage => woodPresentage;
    public float GetPowerupAmount => powerupAddStep.Evaluate(SaveSystem.GetPower) / 10f + 1f;
    public int GetPowerCost => Cost(powerBaseCost, SaveSystem.GetPower, powerCostPerLevelup);
    public int GetExtraScoreCost => Cost(extraScoreBaseCost, SaveSystem.GetExtraScore, extraScoreCostPerLevelup);

    // A price past the top stays at the top: wrapped round it would turn negative and pay the buyer.
    private static int Cost(int baseCost, int level, int perLevel) =>
        (int)Math.Clamp(baseCost + (long)level * perLevel, int.MinValue, int.MaxValue);
    public int TotalStages => firstLevelStagesCount + MathX.FloorToInt(levelsToIncreaseStagesCount * (float)SaveSystem.GetLevel);
    private int FloorsWithoutLimit => bigTreeStartFloors + MathX.FloorToInt(levelsToIncreaseTreeFloor * (float)SaveSystem.GetLevel);
    public int BigTreeFloors => FloorsWithoutLimit < bigTreeMaximumFloors ? FloorsWithoutLimit : bigTreeMaximumFloors;
    public int EachTreeFloorScore => eachTreeFloorScore;
    public int LastFloorExtraScore => eachTreeFloorScore * 4;
    public float PlayerSpeed => playerSpeed / 10f;
    public float PlayerSteerSpeed => playerSteerSpeed;
    public float PlayerSpeedOnTurn => playerSpeed / 3f;
    public float AccuracySpeed => Rand.Range(accuracySpeedMin, accuracySpeedMax);

    /// <summary>The final score ratio from a gauge fraction and a chosen accuracy, limited to 0..1.</summary>
    public float GetFinalScore(float accuracy, float fillSystemAmount) => ScoreRatio(fillSystemAmount, accuracy);

    /// <summary>
    /// fill / accuracy limited to 0..1. With no accuracy chosen (0) any positive fill scores fully;
    /// nothing filled scores 0 (also when no accuracy was chosen, where the quotient is undefined).
    /// </summary>
    public static float ScoreRatio(float fill, float accuracy)
    {
        float q = fill / accuracy;
        if (float.IsNaN(q)) return 0f;
        return MathX.Clamp01(q);
    }

    // Scene builders and tests set the designer values.
    internal void SetPowerupAddStep(Curve curve) => powerupAddStep = curve;
    internal void SetWoodPresentage(float value) => woodPresentage = value;
    internal void SetEachTreeFloorScore(int value) => eachTreeFloorScore = value;
    internal void SetPlayerSpeed(float value) => playerSpeed = value;
}

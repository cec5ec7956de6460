namespace Selvor.Content;

/// <summary>
/// The campaign's tuning of the gameplay scene, set on its <see cref="GameSetup"/>: wood fills the
/// gauge slowly, so a full gauge at the finale (and with it the whole tree) takes a level's trees
/// gathered with care, and the walls' costs, paid from the same gauge, are a real choice. POWER
/// makes room for a quarter gauge more at first, enough to pay for a wall that was out of reach.
/// </summary>
public static class CampaignTuning
{
    /// <summary>Gauge per log: 25 logs fill it.</summary>
    public const float WoodPerLog = 0.04f;

    /// <summary>Extra gauge maximum in tenths per power level: 2.5 for the first, then less each time, 10 at most.</summary>
    public static Curve PowerSteps() => new(
        new Keyframe(0f, 0f, 2.5f, 2.5f),
        new Keyframe(1f, 2.5f, 2.2f, 2.2f),
        new Keyframe(3f, 6f, 1.4f, 1.4f),
        new Keyframe(6f, 9f, 0.5f, 0.5f),
        new Keyframe(10f, 10f, 0f, 0f));

    public static void Apply(GameSetup setup)
    {
        setup.SetWoodPresentage(WoodPerLog);
        setup.SetPowerupAddStep(PowerSteps());
    }
}

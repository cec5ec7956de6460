/// <summary>The screen elements a HUD layout hands to the <see cref="UiManager"/>.</summary>
public sealed class HudRefs
{
    /// <summary>
    /// The effects may be left out of a layout: GetAccuracy reaches this one and the next two
    /// through null-conditional calls, so a missing one is skipped and the score is unchanged.
    /// </summary>
    public ParticleEffect? ParticleWind;
    public ParticleEffect? ParticlePlayerperfectJump;
    public Node? LinePlayerPerfectJump;
    /// <summary>
    /// A required member must be set in the object initialiser or the build fails; the nullable
    /// ones may be omitted without a word.
    /// </summary>
    public required Node AxePanel;
    public required UiText WoodsText, LevelText, AxeText, PowerAxeText, RangeText, RangeCostText, PowerupCostText;
    public required UiText FinalScoreTotalText, MachineScoreText, LevelRewardText, LevelCompleteTitle, EncourageText;
    public Animator? TotalLevelScoreAnimator, TotalScoreAnimator, MaxPowerAnim, EncCourageAnim;
    public required Node StartMessage, RestartButton, LevelCompletePanel, CollectButton, WoodTextPanel, AccuracyPanel;
    /// <summary>
    /// Its anchored X is the meter's reading, with 0 as the centre and 240 as either end: a stop at
    /// 60 scores 1 - 60/240 = 0.75, while one at 12 works out at 0.95, above 0.9, and counts as a
    /// full 1.
    /// </summary>
    public required UiRect AccuracyIndicator;
    public required UiText MachineScoreBText, FinalScoreTotalBText;
    public Node? UiScorePos;
    /// <summary>
    /// Defaults to an empty array, so a layout without messages hands over length zero, not null.
    /// </summary>
    public string[] Messages = Array.Empty<string>();
}

public sealed partial class UiManager
{
    /// <summary>Takes the layout's elements and the controller (the scene builder's designer values).</summary>
    internal void Bind(HudRefs r, GameManager controller)
    {
        // Only references are copied and r itself is not kept, so a member added to HudRefs
        // reaches the manager only with its own line here; the compiler does not notice a
        // forgotten one.
        gameManager = controller;
        particleWind = r.ParticleWind;
        particlePlayerperfectJump = r.ParticlePlayerperfectJump;
        linePlayerPerfectJump = r.LinePlayerPerfectJump;
        axePanel = r.AxePanel;
        woodsText = r.WoodsText;
        levelText = r.LevelText;
        axeText = r.AxeText;
        powerAxeText = r.PowerAxeText;
        rangeText = r.RangeText;
        rangeCostText = r.RangeCostText;
        powerupCostText = r.PowerupCostText;
        finalScoreTotalText = r.FinalScoreTotalText;
        machineScoreText = r.MachineScoreText;
        levelRewardText = r.LevelRewardText;
        levelCompleteTitle = r.LevelCompleteTitle;
        encourageText = r.EncourageText;
        totalLevelScoreAnimator = r.TotalLevelScoreAnimator;
        totalScoreAnimator = r.TotalScoreAnimator;
        maxPowerAnim = r.MaxPowerAnim;
        encCourageAnim = r.EncCourageAnim;
        startMessage = r.StartMessage;
        restartButton = r.RestartButton;
        levelCompletePanel = r.LevelCompletePanel;
        collectButton = r.CollectButton;
        woodTextPanel = r.WoodTextPanel;
        // Must be set before ShowAccuracyPanel, HideAccuracyPanel or AccuracyPanelHidden is used,
        // as they reach the panel without a null check.
        accuracy_panel = r.AccuracyPanel;
        accuracy_indicator = r.AccuracyIndicator;
        machineScoreBText = r.MachineScoreBText;
        finalScoreTotalBText = r.FinalScoreTotalBText;
        uiScorePos = r.UiScorePos;
        message = r.Messages;
    }
}

using static Selvor.Content.NodeKit;
using static Selvor.Content.Palette;

namespace Selvor.Content;

/// <summary>
/// The heads-up display of the gameplay scene: a canvas with the level number, wood and axe
/// counters, the start message, the upgrade buttons, the gauge, the encouragement banner, the
/// accuracy meter, the level-complete panel and the restart control, bound to a <see cref="UiManager"/>.
/// </summary>
public static class HudPrefab
{
    private static readonly string[] Encouragements =
    {
        "AWESOME!", "GREAT!", "AMAZING!", "PERFECT!", "KEEP GOING!", "WELL DONE!",
    };

    /// <summary>
    /// Builds the HUD (detached; spawn it with the scene): the root carries the <see cref="Canvas"/> and
    /// the <see cref="UiManager"/>, and somewhere below it the wood gauge's <see cref="FillUiSystem"/>.
    /// <paramref name="cameraNode"/>, when given, carries the wind and perfect-jump effects in front of the camera.
    /// </summary>
    public static Node Build(GameManager gameManager, Node? cameraNode = null)
    {
        var root = new Node("HUD");
        root.AddComponent<Canvas>();
        var ui = root.AddComponent<UiManager>();

        // The start control covers the screen; buttons built later take taps over it.
        var startMessage = Rect(root, "StartMessage", new(0, 0), new(1, 1), Vector2.Zero, Vector2.Zero);
        var startButton = startMessage.AddComponent<UiButton>();
        startButton.OnClick = ui.StartGame;
        startButton.ClickCue = SoundCues.Tap;
        startButton.KeyDefault = true;
        // Above the runner, over the track ahead: the player sees who is about to run.
        var startBanner = Rect(startMessage, "Banner", new(0.5f, 0.62f), new(0.5f, 0.62f), Vector2.Zero, new(820, 190));
        Image(startBanner, PanelDark, 0.5f);
        Text(startBanner, "Text", "TAP TO START", 86, Color.White, new(0, 22), new(800, 110));
        Text(startBanner, "Hint", "drag or A / D to steer, SPACE to tap", 40, Gold, new(0, -50), new(800, 60));
        startButton.FocusFrame = startBanner.GetComponent<UiRect>();

        var levelText = Text(root, "LevelText", "", 84, Color.White, new(0, -150), new(900, 110), anchor: new(0.5f, 1f));
        // The top bar, the gauge, the mute button and the encouragement stay readable over the walls' texts.
        KeepClear(levelText.Node);

        // The wood gauge; the scene builder hands it to the controller (root.GetComponentInChildren<FillUiSystem>(true)).
        GaugePrefab.BuildFillGauge(root, gameManager);

        // Wood counter, top right.
        var woodTextPanel = Rect(root, "WoodCounter", new(1, 1), new(1, 1), new(-190, -150), new(300, 110));
        KeepClear(woodTextPanel);
        Image(woodTextPanel, PanelDark, 0.5f);
        var woodIcon = Rect(woodTextPanel, "Icon", new(0, 0.5f), new(0, 0.5f), new(62, 0), new(80, 80));
        Icon(woodIcon, WoodBrown, HudIcons.Wood);
        var woodsText = Text(woodTextPanel, "Count", "", 72, Color.White, new(40, 0), new(200, 100));

        // Axe counter, top left: always there, so the top bar reads the same before the first axe.
        var axeCounter = Rect(root, "AxeCounter", new(0, 1), new(0, 1), new(180, -150), new(300, 110));
        KeepClear(axeCounter);
        Image(axeCounter, PanelDark, 0.5f);
        var axeIcon = Rect(axeCounter, "Icon", new(0, 0.5f), new(0, 0.5f), new(62, 0), new(80, 80));
        Icon(axeIcon, AxeGrey, HudIcons.Axe);
        var axeText = Text(axeCounter, "Count", "0", 72, Color.White, new(40, 0), new(200, 100));

        // The upgrade buttons (bottom), shown before the run, after a failure and once the level is scored.
        var axePanel = Rect(root, "AxePanel", new(0, 0), new(1, 1), Vector2.Zero, Vector2.Zero);
        var strip = root.AddComponent<UpgradeStrip>();
        var (powerButton, powerAxeText, powerupCostText) = UpgradeButton(axePanel, "PowerButton", "POWER", new(-230, 250), Green);
        powerButton.OnClick = () => strip.Press(Upgrade.Power);
        var (rangeButton, rangeText, rangeCostText) = UpgradeButton(axePanel, "ScoreButton", "SCORE", new(230, 250), Blue);
        rangeButton.OnClick = () => strip.Press(Upgrade.ExtraScore);
        var noteBox = Rect(axePanel, "UpgradeNote", new(0.5f, 0), new(0.5f, 0), new(0, 440), new(940, 96));
        Image(noteBox, PanelDark, 0.5f);
        var note = Text(noteBox, "Text", "", 50, UpgradeStrip.CostShort, Vector2.Zero, new(920, 80));
        strip.Bind(new UpgradeStripRefs
        {
            GameManager = gameManager, Ui = ui, AxePanel = axePanel, PowerButton = powerButton, ScoreButton = rangeButton,
            PowerCost = powerupCostText, ScoreCost = rangeCostText, NoteBox = noteBox, Note = note,
        });

        // Mute, at the right beside the gauge: small, out of the track's way, there on every screen.
        var mute = Rect(root, "Mute", new(1, 1), new(1, 1), new(-86, -285), new(104, 104));
        KeepClear(mute);
        Image(mute, PanelDark, 0.5f);
        var muteIcon = Rect(mute, "Icon", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(80, 80));
        var muteButton = mute.AddComponent<MuteButton>();
        muteButton.Bind(Icon(muteIcon, Color.White, HudIcons.SoundOn), HudIcons.SoundOn, HudIcons.SoundOff);
        var muteTap = mute.AddComponent<UiButton>();
        muteTap.OnClick = muteButton.Toggle;

        // Encouragement banner.
        var encourage = Rect(root, "Encourage", new(0.5f, 0.72f), new(0.5f, 0.72f), Vector2.Zero, new(900, 160));
        var encourageText = Text(encourage, "Text", "", 110, Gold, Vector2.Zero, new(900, 160));
        KeepClear(encourageText.Node);
        var encAnim = UiAnimations.Attach(encourage, UiAnimations.Banner);

        // Accuracy meter: a bar 480 wide (the indicator swings over ±240) with a bright centre, at the
        // bottom edge so the tree's floors and their scores, the bottom one too, stay in view above it.
        var accuracyPanel = Rect(root, "AccuracyPanel", new(0.5f, 0.085f), new(0.5f, 0.085f), Vector2.Zero, new(620, 150));
        Image(accuracyPanel, PanelDark, 0.4f);
        var bar = Rect(accuracyPanel, "Bar", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, -10), new(480, 44));
        Image(bar, Red, 0.5f);
        var middle = Rect(bar, "Good", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(240, 44));
        Image(middle, Gold, 0.5f);
        var perfect = Rect(bar, "Perfect", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(48, 44));
        Image(perfect, Green, 0.3f);
        var indicatorNode = Rect(bar, "Indicator", new(0.5f, 0.5f), new(0.5f, 0.5f), new(-200, 0), new(18, 90));
        Image(indicatorNode, Color.White, 0.5f);
        Text(accuracyPanel, "Title", "TAP!", 54, Color.White, new(0, 48), new(600, 60));
        // High in the sky, above the tree's crown and its floor labels.
        var maxPower = Rect(root, "MaxPower", new(0.5f, 0.78f), new(0.5f, 0.78f), Vector2.Zero, new(900, 150));
        Text(maxPower, "Text", "MAX POWER!", 110, Gold, Vector2.Zero, new(900, 150));
        var maxPowerAnim = UiAnimations.Attach(maxPower, UiAnimations.Banner);

        // The jump's speed lines: short gold streaks along both side edges, clear of the tree and its labels.
        var jumpLine = Rect(root, "JumpLine", new(0, 0), new(1, 1), Vector2.Zero, Vector2.Zero);
        float[] streakHeights = { 0.34f, 0.42f, 0.5f, 0.58f, 0.66f };
        float[] streakLengths = { 120f, 190f, 240f, 170f, 110f };
        for (int i = 0; i < streakHeights.Length; i++)
        {
            foreach (var side in new[] { 0f, 1f })
            {
                var streak = Rect(jumpLine, side == 0f ? "Left" : "Right", new(side, streakHeights[i]), new(side, streakHeights[i]),
                    new((side == 0f ? 1f : -1f) * (20f + streakLengths[i] / 2f), 0f), new(streakLengths[i], 14f));
                Image(streak, Gold.WithAlpha(0.7f), 1f);
            }
        }
        jumpLine.SetActive(false);

        // Level complete panel.
        var complete = Rect(root, "LevelCompletePanel", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 60), new(900, 900));
        Image(complete, PanelDark, 0.12f);
        var title = Text(complete, "Title", "", 84, Gold, new(0, 340), new(860, 110));
        Text(complete, "TreeLabel", "TREE", 54, Color.White, new(-250, 180), new(300, 70));
        var finalScoreTotalText = Text(complete, "TreeScore", "", 64, Color.White, new(0, 180), new(260, 80));
        var finalScoreTotalBText = Text(complete, "TreeScoreB", "", 64, Green, new(270, 180), new(260, 80));
        Text(complete, "MachineLabel", "MACHINES", 54, Color.White, new(-250, 70), new(300, 70));
        var machineScoreText = Text(complete, "MachineScore", "", 64, Color.White, new(0, 70), new(260, 80));
        var machineScoreBText = Text(complete, "MachineScoreB", "", 64, Green, new(270, 70), new(260, 80));
        var reward = Text(complete, "Reward", "", 80, Gold, new(0, -90), new(860, 110));
        var rewardAnim = UiAnimations.Attach(reward.Node, UiAnimations.Shake);
        var collect = Rect(complete, "CollectButton", new(0.5f, 0), new(0.5f, 0), new(0, 140), new(520, 150));
        Image(collect, Green, 0.5f);
        Text(collect, "Text", "COLLECT", 78, Color.White, Vector2.Zero, new(500, 120));
        var collectButton = collect.AddComponent<UiButton>();
        collectButton.OnClick = gameManager.NextLevel;
        collectButton.ClickCue = SoundCues.Tap;
        collectButton.KeyDefault = true;
        var axeAnim = UiAnimations.Attach(axeCounter, UiAnimations.Shake);

        // Restart control after a failure, above the runner, under a title that says what lost the run.
        var restart = Rect(root, "RestartButton", new(0.5f, 0.6f), new(0.5f, 0.6f), Vector2.Zero, new(600, 180));
        Image(restart, Red, 0.5f);
        Text(restart, "Text", "TRY AGAIN", 84, Color.White, Vector2.Zero, new(580, 140));
        var failBanner = Rect(restart, "Failed", new(0.5f, 1f), new(0.5f, 1f), new(0, 170), new(900, 240));
        Image(failBanner, PanelDark, 0.25f);
        Text(failBanner, "Title", "LEVEL FAILED", 104, Red, new(0, 40), new(880, 130));
        var failCause = Text(failBanner, "Cause", "", 56, Color.White, new(0, -62), new(880, 80));
        restart.AddComponent<FailureNotice>().Bind(new FailureNoticeRefs { GameManager = gameManager, CauseText = failCause });
        var restartButton = restart.AddComponent<UiButton>();
        restartButton.OnClick = gameManager.NextLevel;
        restartButton.ClickCue = SoundCues.Tap;
        restartButton.KeyDefault = true;

        var scorePos = Rect(root, "ScorePosition", new(0.5f, 1f), new(0.5f, 1f), new(0, -300), new(10, 10));

        ParticleEffect? wind = null, perfectJump = null;
        if (cameraNode != null)
        {
            wind = Effects(cameraNode, "Wind", new Vector3(0, 0, 6), new Emission
            {
                Burst = 0, RatePerSecond = 18, Duration = 1, Loop = true, Lifetime = 0.6f, Speed = 9f, Spread = 25f,
                Size = 0.05f, EndSize = 0.02f, Gravity = 0f, StartColor = Color.White.WithAlpha(0.6f),
                EndColor = Color.White.WithAlpha(0f), MaxParticles = 40,
            }, pointBack: true);
            perfectJump = Effects(cameraNode, "PerfectJump", new Vector3(0, 0, 8), new Emission
            {
                Burst = 40, Lifetime = 1.2f, Speed = 5f, Spread = 180f, Size = 0.18f, EndSize = 0.04f, Gravity = 2f,
                StartColor = Gold, EndColor = Color.White.WithAlpha(0f), MaxParticles = 60,
            });
        }

        ui.Bind(new HudRefs
        {
            ParticleWind = wind,
            ParticlePlayerperfectJump = perfectJump,
            LinePlayerPerfectJump = jumpLine,
            AxePanel = axePanel,
            WoodsText = woodsText,
            LevelText = levelText,
            AxeText = axeText,
            PowerAxeText = powerAxeText,
            RangeText = rangeText,
            RangeCostText = rangeCostText,
            PowerupCostText = powerupCostText,
            FinalScoreTotalText = finalScoreTotalText,
            MachineScoreText = machineScoreText,
            LevelRewardText = reward,
            LevelCompleteTitle = title,
            EncourageText = encourageText,
            TotalLevelScoreAnimator = rewardAnim,
            TotalScoreAnimator = axeAnim,
            MaxPowerAnim = maxPowerAnim,
            EncCourageAnim = encAnim,
            StartMessage = startMessage,
            RestartButton = restart,
            LevelCompletePanel = complete,
            CollectButton = collect,
            WoodTextPanel = woodTextPanel,
            AccuracyPanel = accuracyPanel,
            AccuracyIndicator = indicatorNode.GetComponent<UiRect>()!,
            MachineScoreBText = machineScoreBText,
            FinalScoreTotalBText = finalScoreTotalBText,
            UiScorePos = scorePos,
            Messages = Encouragements,
        }, gameManager);
        return root;
    }

    private static (UiButton button, UiText level, UiText cost) UpgradeButton(Node parent, string name, string label, Vector2 pos, Color color)
    {
        var node = Rect(parent, name, new(0.5f, 0), new(0.5f, 0), pos, new(400, 250));
        Image(node, color, 0.25f);
        Text(node, "Label", label, 58, Color.White, new(0, 78), new(380, 70));
        Text(node, "LevelLabel", "LVL", 40, Color.White.WithAlpha(0.85f), new(-70, 10), new(120, 60));
        var level = Text(node, "Level", "0", 64, Color.White, new(50, 10), new(140, 70));
        var costBack = Rect(node, "Cost", new(0.5f, 0), new(0.5f, 0), new(0, 50), new(300, 70));
        Image(costBack, PanelDark, 0.5f);
        var icon = Rect(costBack, "Icon", new(0, 0.5f), new(0, 0.5f), new(45, 0), new(52, 52));
        Icon(icon, AxeGrey, HudIcons.Axe);
        var cost = Text(costBack, "Value", "0", 50, Gold, new(25, 0), new(200, 64));
        return (node.AddComponent<UiButton>(), level, cost);
    }

    private static ParticleEffect Effects(Node cameraNode, string name, Vector3 local, Emission emission, bool pointBack = false)
    {
        // Particles fly along the node's up axis: wind streams back past the camera.
        var p = Effect(cameraNode, name, local, emission);
        if (pointBack) p.Node.LocalRotation = MathX.Euler(-90f, 0f, 0f);
        return p;
    }
}

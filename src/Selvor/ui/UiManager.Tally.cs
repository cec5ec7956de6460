/// <summary>The end of a level on screen: restart control, big score, level-complete tally, reward to axes.</summary>
public sealed partial class UiManager
{
    /// <summary>The level has been scored: the upgrades may come back.</summary>
    internal bool FinalScoreShown { get; private set; }

    /// <summary>Called once per level when the epic jump ends, with the tree score and the big score label.</summary>
    public void ShowScoreOnFinalScene(int score, Node? bigScoreTextTrans)
    {
        totalScore = score;
        FinalScoreShown = true;
        if (bigScoreTextTrans != null)
        {
            var fly = NewSequence<UpdateScore>();
            fly.Label = bigScoreTextTrans;
            RunSequence(fly);
        }
        axePanel.SetActive(true);
    }

    /// <summary>With true the level is won and the tally runs; with false the restart control is shown.</summary>
    public void ShowRestartButton(bool endOfStage)
    {
        if (endOfStage)
        {
            // A level that already failed stays failed: no tally, no way forward.
            if (gameManager.CanGoNextLevel()) RunSequence<Tally>();
        }
        else
        {
            restartButton.SetActive(true);
        }
        HidePlayerEffects();
    }

    public void ShowMachineScore(int machineScore)
    {
        this.machineScore = machineScore;
        machineScoreText.Text = Num(machineScore);
    }

    /// <summary>
    /// Puts the counted reward into the stored axes at once, in the same save as the level advance,
    /// so quitting during the count-over loses nothing. The count on screen runs as before.
    /// </summary>
    public void CreditReward()
    {
        if (rewardCredited) return;
        rewardCredited = true;
        SaveSystem.AddAxe(rewardScore);
    }

    /// <summary>Counts the reward over into axes, then reloads the scene (the stored level was already advanced).</summary>
    public void FinalUpdate()
    {
        collectButton.SetActive(false);
        RunSequence<RewardToAxes>();
    }

    /// <summary>After half a second a perfect jump's score label flies to the counters; then it goes and the total shows.</summary>
    private sealed class UpdateScore : Sequence<UiManager>
    {
        private const float Speed = 2f;
        private static readonly Vector3 EndSize = new(0.2f, 0.2f, 0.2f);
        public Node Label = null!;
        private Vector3 screenPoint, startPosition, startSize;
        private Quaternion startRotation;
        private float timer;

        protected override bool Next()
        {
            var ui = Owner;
            var label = Label;
            switch (Step)
            {
                case 0:
                    return After(0.5f, 1);
                case 1:
                    if (!ui.perfectAccuracy || ui.cam == null || ui.uiScorePos == null) goto default;
                    // The label on the tree reads the whole tree's score; the one that flies shows what was scored.
                    var labelText = label.GetComponent<TextLabel>();
                    if (labelText != null)
                    {
                        labelText.Text = Num(ui.totalScore);
                        // It flies up to the counters and close to the camera: it must not fade or be tidied away on the way.
                        labelText.KeepWhole = true;
                    }
                    screenPoint = ScreenPoint(ui.uiScorePos!) + new Vector3(0f, 0f, 5f);
                    startPosition = label.Position;
                    startSize = label.LocalScale;
                    startRotation = label.Rotation;
                    timer = 0f;
                    goto case 2;
                case 2:
                    var target = ui.cam!.ScreenToWorld(screenPoint);
                    timer += Time.DeltaTime * Speed;
                    float k = MathX.Clamp01(timer);
                    label.Position = Vector3.Lerp(startPosition, target, k);
                    label.LocalScale = Vector3.Lerp(startSize, EndSize, k);
                    label.Rotation = MathX.Slerp(startRotation, Quaternion.Identity, timer);
                    return NextFrame(3);
                case 3:
                    if (timer < 1f) goto case 2;
                    goto default;
                default:
                    label.SetActive(false);
                    ui.finalScoreTotalText.Text = Plus(ui.totalScore);
                    return Done;
            }
        }
    }

    /// <summary>Where a node sits on the screen in pixels: a screen element by its rectangle's centre.</summary>
    private static Vector3 ScreenPoint(Node node)
    {
        var rect = node.GetComponent<UiRect>();
        if (rect == null) return node.Position;
        var c = rect.ScreenRect.Center;
        return new Vector3(c.X, c.Y, 0f);
    }

    /// <summary>
    /// The level-complete tally: the panel, then the tree score and the machine score each counted
    /// over in half a second, then the reward counted up, then the collect button.
    /// </summary>
    private sealed class Tally : Sequence<UiManager>
    {
        private float timer;
        private int counted;

        protected override bool Next()
        {
            var ui = Owner;
            switch (Step)
            {
                case 0:
                    ui.collectButton.SetActive(false);
                    ui.levelCompleteTitle.Text = ui.LevelCompleteText(SaveSystem.GetLevel + 1);
                    Sound.Music(SoundCues.MusicMenu);
                    return After(1.5f, 1);
                case 1:
                    ui.levelCompletePanel.SetActive(true);
                    timer = 0f;
                    return After(1.5f, 2);
                case 2:
                    if (timer < 1f)
                    {
                        timer += 2f * Time.DeltaTime;
                        float k = MathX.Clamp01(timer);
                        ui.finalScoreTotalText.Text = Num((int)(ui.totalScore * (1f - k)));
                        ui.finalScoreTotalBText.Text = Num((int)(ui.totalScore * k));
                        ui.TallyTick();
                        return NextFrame(2);
                    }
                    timer = 0f;
                    ui.finalScoreTotalText.Text = "";
                    return After(0.5f, 3);
                case 3:
                    counted = ui.machineScore;
                    goto case 4;
                case 4:
                    if (timer < 1f)
                    {
                        timer += 2f * Time.DeltaTime;
                        float k = MathX.Clamp01(timer);
                        ui.machineScoreText.Text = Num((int)(counted * (1f - k)));
                        ui.machineScoreBText.Text = Num((int)(counted * k));
                        ui.TallyTick();
                        return NextFrame(4);
                    }
                    ui.machineScoreText.Text = "";
                    return After(0.5f, 5);
                case 5:
                    timer = 0f;
                    ui.rewardScore = ui.totalScore + ui.machineScore;
                    RunRecord.Of(World.Current).SetScore(ui.rewardScore);
                    goto case 6;
                case 6:
                    if (timer < 1f)
                    {
                        timer += 2f * Time.DeltaTime;
                        ui.levelRewardText.Text = Reward((int)(ui.rewardScore * MathX.Clamp01(timer)));
                        ui.TallyTick();
                        return NextFrame(6);
                    }
                    return After(0.5f, 7);
                default:
                    ui.levelRewardText.Text = Reward(ui.rewardScore);
                    ui.collectButton.SetActive(true);
                    ui.finalScoreTotalText.Node.SetActive(false);
                    ui.machineScoreText.Node.SetActive(false);
                    return Done;
            }
        }
    }

    /// <summary>The reward counts over into the axes in twenty ticks, then the next level loads.</summary>
    private sealed class RewardToAxes : Sequence<UiManager>
    {
        private int total, perTick, axes;

        protected override bool Next()
        {
            var ui = Owner;
            switch (Step)
            {
                case 0:
                    total = ui.rewardScore;
                    perTick = ui.rewardScore < 20 ? 1 : ui.rewardScore / 20;
                    // Counted up from the axes owned before the reward, whether or not it is already stored.
                    axes = SaveSystem.GetAxe - (ui.rewardCredited ? total : 0);
                    goto case 1;
                case 1:
                    if (ui.rewardScore > 0)
                    {
                        ui.rewardScore -= perTick;
                        axes += perTick;
                        if (ui.rewardScore < 0) ui.rewardScore = 0;
                        ui.levelRewardText.Text = Reward(ui.rewardScore);
                        ui.totalLevelScoreAnimator?.SetTrigger(AnimatorParams.Shake);
                        Sound.Play(SoundCues.RewardCount, 0.7f);
                        return After(0.03f, 2);
                    }
                    if (ui.message.Length > 0) ui.levelRewardText.Text = ui.message[Rand.Range(0, ui.message.Length)];
                    if (!ui.rewardCredited)
                    {
                        ui.rewardCredited = true;
                        SaveSystem.AddAxe(total);
                    }
                    ui.axeText.Text = Num(SaveSystem.GetAxe);
                    return After(1f, 3);
                case 2:
                    ui.axeText.Text = Num(axes);
                    ui.totalScoreAnimator?.SetTrigger(AnimatorParams.Shake);
                    return After(0.03f, 1);
                default:
                    ui.gameManager.RestartLevel();
                    return Done;
            }
        }
    }

    private float lastTallyTick = float.NegativeInfinity;

    // A tick per frame would buzz; a quick, even clicking reads as counting.
    private void TallyTick()
    {
        if (Time.SinceStart - lastTallyTick < 0.07f) return;
        lastTallyTick = Time.SinceStart;
        Sound.Play(SoundCues.TallyTick, 0.8f);
    }
}

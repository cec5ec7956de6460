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
        if (bigScoreTextTrans != null) StartSequence(UpdateScore(bigScoreTextTrans));
        axePanel.SetActive(true);
    }

    /// <summary>With true the level is won and the tally runs; with false the restart control is shown.</summary>
    public void ShowRestartButton(bool endOfStage)
    {
        if (endOfStage)
        {
            // A level that already failed stays failed: no tally, no way forward.
            if (gameManager.CanGoNextLevel()) StartSequence(ShowRestartButtonRoutine());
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
        StartSequence(FinalUpdateRoutine());
    }

    private IEnumerator UpdateScore(Node label)
    {
        yield return Wait.Seconds(0.5f);
        if (perfectAccuracy && cam != null && uiScorePos != null)
        {
            // The label on the tree reads the whole tree's score; the one that flies shows what was scored.
            var labelText = label.GetComponent<TextLabel>();
            if (labelText != null)
            {
                labelText.Text = Num(totalScore);
                // It flies up to the counters and close to the camera: it must not fade or be tidied away on the way.
                labelText.KeepWhole = true;
            }
            const float speed = 2f;
            var screenPoint = ScreenPoint(uiScorePos) + new Vector3(0f, 0f, 5f);
            var startPosition = label.Position;
            var startSize = label.LocalScale;
            var endSize = new Vector3(0.2f, 0.2f, 0.2f);
            var startRotation = label.Rotation;
            float timer = 0f;
            while (true)
            {
                var target = cam.ScreenToWorld(screenPoint);
                timer += Time.DeltaTime * speed;
                float k = MathX.Clamp01(timer);
                label.Position = Vector3.Lerp(startPosition, target, k);
                label.LocalScale = Vector3.Lerp(startSize, endSize, k);
                label.Rotation = MathX.Slerp(startRotation, Quaternion.Identity, timer);
                yield return null;
                if (timer >= 1f) break;
            }
        }
        label.SetActive(false);
        finalScoreTotalText.Text = "+" + Num(totalScore);
    }

    /// <summary>Where a node sits on the screen in pixels: a screen element by its rectangle's centre.</summary>
    private static Vector3 ScreenPoint(Node node)
    {
        var rect = node.GetComponent<UiRect>();
        if (rect == null) return node.Position;
        var c = rect.ScreenRect.Center;
        return new Vector3(c.X, c.Y, 0f);
    }

    private IEnumerator ShowRestartButtonRoutine()
    {
        collectButton.SetActive(false);
        levelCompleteTitle.Text = "LEVEL " + Num(SaveSystem.GetLevel + 1) + " COMPLETE";
        Sound.Music(SoundCues.MusicMenu);
        yield return Wait.Seconds(1.5f);
        levelCompletePanel.SetActive(true);
        float timer = 0f;
        yield return Wait.Seconds(1.5f);

        while (timer < 1f)
        {
            timer += 2f * Time.DeltaTime;
            float k = MathX.Clamp01(timer);
            finalScoreTotalText.Text = Num((int)(totalScore * (1f - k)));
            finalScoreTotalBText.Text = Num((int)(totalScore * k));
            TallyTick();
            yield return null;
        }
        timer = 0f;
        finalScoreTotalText.Text = "";
        yield return Wait.Seconds(0.5f);

        int counted = machineScore;
        while (timer < 1f)
        {
            timer += 2f * Time.DeltaTime;
            float k = MathX.Clamp01(timer);
            machineScoreText.Text = Num((int)(counted * (1f - k)));
            machineScoreBText.Text = Num((int)(counted * k));
            TallyTick();
            yield return null;
        }
        machineScoreText.Text = "";
        yield return Wait.Seconds(0.5f);

        timer = 0f;
        rewardScore = totalScore + machineScore;
        RunRecord.Of(World.Current).SetScore(rewardScore);
        while (timer < 1f)
        {
            timer += 2f * Time.DeltaTime;
            levelRewardText.Text = "REWARD: " + Num((int)(rewardScore * MathX.Clamp01(timer)));
            TallyTick();
            yield return null;
        }
        yield return Wait.Seconds(0.5f);
        levelRewardText.Text = "REWARD: " + Num(rewardScore);
        collectButton.SetActive(true);
        finalScoreTotalText.Node.SetActive(false);
        machineScoreText.Node.SetActive(false);
    }

    private IEnumerator FinalUpdateRoutine()
    {
        int total = rewardScore;
        int step = rewardScore < 20 ? 1 : rewardScore / 20;
        // Counted up from the axes owned before the reward, whether or not it is already stored.
        int axes = SaveSystem.GetAxe - (rewardCredited ? total : 0);
        while (rewardScore > 0)
        {
            rewardScore -= step;
            axes += step;
            if (rewardScore < 0) rewardScore = 0;
            levelRewardText.Text = "REWARD: " + Num(rewardScore);
            totalLevelScoreAnimator?.SetTrigger(AnimatorParams.Shake);
            Sound.Play(SoundCues.RewardCount, 0.7f);
            yield return Wait.Seconds(0.03f);
            axeText.Text = Num(axes);
            totalScoreAnimator?.SetTrigger(AnimatorParams.Shake);
            yield return Wait.Seconds(0.03f);
        }
        if (message.Length > 0) levelRewardText.Text = message[Rand.Range(0, message.Length)];
        if (!rewardCredited)
        {
            rewardCredited = true;
            SaveSystem.AddAxe(total);
        }
        axeText.Text = Num(SaveSystem.GetAxe);
        yield return Wait.Seconds(1f);
        gameManager.RestartLevel();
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

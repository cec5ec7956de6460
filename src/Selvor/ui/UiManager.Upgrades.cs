/// <summary>Axes buy two upgrades: power (a larger wood gauge) and extra score.</summary>
public sealed partial class UiManager
{
    /// <summary>The power button's action.</summary>
    public void PowerUp() =>
        Buy(() => Setup.GetPowerCost, SaveSystem.UpgradePower, powerupCostText, powerAxeText, () => SaveSystem.GetPower);

    /// <summary>The extra-score button's action.</summary>
    public void RangeUp() =>
        Buy(() => Setup.GetExtraScoreCost, SaveSystem.UpgradeExtraScore, rangeCostText, rangeText, () => SaveSystem.GetExtraScore);

    /// <summary>Both upgrades: pay if the axes suffice, raise the level, show the next cost and pulse the level label.</summary>
    private void Buy(Func<int> cost, Action upgrade, UiText costText, UiText levelText, Func<int> level)
    {
        int price = cost();
        if (SaveSystem.GetAxe < price) return;
        SaveSystem.UseAxes(price);
        upgrade();
        costText.Text = Num(cost());
        axeText.Text = Num(SaveSystem.GetAxe);
        StartSequence(Popup(levelText, 1.5f, 0.2f, 2, 10f, level()));
    }

    /// <summary>Pulses a level label <paramref name="wave"/> times, showing the new value from the second pulse on.</summary>
    public IEnumerator Popup(UiText targetText, float scale, float delay, int wave, float speed, int finalValue)
    {
        yield return Wait.Seconds(delay);
        var node = targetText.Node;
        var start = node.LocalScale;
        var end = new Vector3(scale, scale, scale);
        var startColor = targetText.Color;
        var endColor = Color.White;
        float timer = 0f;
        for (int i = 0; i < wave; i++)
        {
            if (i > 0) targetText.Text = Num(finalValue);
            while (timer < 1f)
            {
                timer += Time.DeltaTime * speed;
                Pose(timer);
                yield return null;
            }
            while (timer > 0f)
            {
                timer -= Time.DeltaTime * speed;
                Pose(timer);
                yield return null;
            }
        }
        targetText.Color = startColor;
        node.LocalScale = start;

        void Pose(float t)
        {
            node.LocalScale = Vector3.Lerp(start, end, MathX.Clamp01(t));
            targetText.Color = Color.Lerp(startColor, endColor, t);
        }
    }
}

/*
 * Checks the values GameSetup works out from stored progress: stage and floor counts, upgrade
 * prices, the gauge maximum and the final score ratio. Each test makes a world first, because
 * SaveSystem and the component use that world's store, and then reads the properties. Progress
 * changed after the component was made must show in the next read.
 */
namespace Selvor.Tests.Core;

public class GameSetupTests
{
    private static GameSetup NewSetup(TestWorld w) => w.Add<GameSetup>("GameSetup");

    /// <summary>
    /// The rows fit 3 + level / 2 stages and 3 + level / 5 floors in whole numbers, with floors
    /// held at 15: level 100 would otherwise give 23.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 3)]
    [InlineData(4, 5, 3)]
    [InlineData(5, 5, 4)]   // 0.2 × 5 is exactly 1 in single precision
    [InlineData(10, 8, 5)]
    [InlineData(60, 33, 15)]
    [InlineData(100, 53, 15)]
    public void Stages_and_floors_grow_with_the_level_index(int level, int stages, int floors)
    {
        using var w = new TestWorld();
        SaveSystem.SetLevel(level);
        var s = NewSetup(w);
        Assert.Equal(stages, s.TotalStages);
        Assert.Equal(floors, s.BigTreeFloors);
    }

    [Fact]
    public void Costs_and_speeds_follow_the_stored_upgrades()
    {
        using var w = new TestWorld();
        var s = NewSetup(w);
        Assert.Equal((50, 10), (s.GetPowerCost, s.GetExtraScoreCost));
        for (int i = 0; i < 3; i++) SaveSystem.UpgradePower();
        for (int i = 0; i < 4; i++) SaveSystem.UpgradeExtraScore();
        // Three power upgrades raise 50 to 80, and four extra score upgrades raise 10 to 30.
        Assert.Equal((80, 30), (s.GetPowerCost, s.GetExtraScoreCost));
        Assert.Equal(0.6f, s.PlayerSpeed, 6);
        Assert.Equal(2f, s.PlayerSpeedOnTurn, 6);
        Assert.Equal((100, 400), (s.EachTreeFloorScore, s.LastFloorExtraScore));
    }

    [Fact]
    public void Gauge_maximum_rises_gently_with_power_and_reads_the_store_each_time()
    {
        using var w = new TestWorld();
        var s = NewSetup(w);
        Assert.Equal(1f, s.GetPowerupAmount, 5);
        float previous = s.GetPowerupAmount;
        for (int level = 1; level <= 20; level++)
        {
            SaveSystem.UpgradePower();
            float now = s.GetPowerupAmount;
            // The small tolerance lets the maximum stand still between levels without failing on
            // float rounding.
            Assert.True(now > previous - 1e-5f, $"maximum fell at power {level}");
            Assert.True(now - previous <= 0.15f, $"maximum jumped at power {level}");
            previous = now;
        }
        // From 1 to this range in 20 upgrades is an average rise of 0.04 to 0.055 each.
        Assert.InRange(previous, 1.8f, 2.1f);
    }

    [Theory]
    [InlineData(1f, 0.5f, 0.5f)]
    [InlineData(0.5f, 0.5f, 1f)]
    [InlineData(0.3f, 0.6f, 1f)]     // reaches 1 only through clamping
    [InlineData(0f, 0.7f, 1f)]       // no accuracy chosen: any fill scores fully
    [InlineData(0.5f, 0f, 0f)]
    [InlineData(0f, 0f, 0f)]         // nothing filled and nothing chosen scores nothing
    public void Final_score_ratio_is_fill_over_accuracy_limited_to_one(float accuracy, float fill, float ratio)
    {
        using var w = new TestWorld();
        // Zero accuracy needs its own answer, since 0 / 0 would be NaN and not the expected 0.
        Assert.Equal(ratio, NewSetup(w).GetFinalScore(accuracy, fill), 6);
    }

    [Fact]
    public void Accuracy_speed_is_drawn_anew_between_its_two_bounds_on_every_read()
    {
        using var w = new TestWorld(seed: 7);
        var s = NewSetup(w);
        // ToList fixes the 50 draws; a lazy query would draw new values for each assertion below.
        var values = Enumerable.Range(0, 50).Select(_ => s.AccuracySpeed).ToList();
        Assert.All(values, v => Assert.InRange(v, 450f, 500f));
        Assert.True(values.Distinct().Count() > 40);
    }
}

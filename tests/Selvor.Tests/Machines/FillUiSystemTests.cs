/*
 * Tests the wood gauge through its three outputs: the stored reserve, the percentage label and the
 * bar that eases after it. Gauge wires a manager, a setup and the HUD prefab into a world, and the
 * tests then change the reserve and step that world, because the label and the bar are read after
 * a step. The reserve and its Empty flag answer at once.
 */
namespace Selvor.Tests.Machines;

public class FillUiSystemTests
{
    /// <summary>
    /// extraTenths raises the cap by tenths: 3 gives a cap of 1.3. The references are set before
    /// Spawn so that the first step already finds them.
    /// </summary>
    private static FillUiSystem Gauge(TestWorld w, float extraTenths = 0f)
    {
        var control = new Node("Control");
        var gm = control.AddComponent<GameManager>();
        var setup = control.AddComponent<GameSetup>();
        setup.SetPowerupAddStep(Curve.Constant(extraTenths));
        gm.gameSetup = setup;
        var canvas = new Node("HUD");
        canvas.AddComponent<Canvas>();
        var gauge = Selvor.Content.GaugePrefab.BuildFillGauge(canvas, gm);
        gm.fillUiSystem = gauge;
        Objects.Spawn(control);
        Objects.Spawn(canvas);
        w.Step();
        return gauge;
    }

    /// <summary>
    /// One wood adds 0.25. Six woods make 1.5 and are held at the cap of 1.3, and five make 1.25
    /// and are held at 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 4, 1.0f, "100%")]
    [InlineData(0f, 5, 1.0f, "100%")]
    [InlineData(3f, 6, 1.3f, "130%")]
    [InlineData(0f, 1, 0.25f, "25%")]
    public void Woods_fill_the_reserve_up_to_the_cap_and_the_label_shows_the_reserve(float extraTenths, int woods, float amount, string label)
    {
        using var w = new TestWorld();
        var gauge = Gauge(w, extraTenths);
        Assert.False(gauge.back!.ActiveSelf);
        for (int i = 0; i < woods; i++) gauge.AddWood();
        Assert.True(gauge.back.ActiveSelf);
        // Time for the bar to catch up: after 180 steps of a sixtieth, less than a millionth of
        // the gap is left.
        w.StepSeconds(3f);

        Assert.Equal(amount, gauge.Amount, 5);
        Assert.Equal(label, gauge.info!.Text);
        // Amount_0_1 is the share of the cap, so 1.3 out of 1.3 reads as a full bar while the
        // label says 130%.
        Assert.Equal(amount / (1f + extraTenths / 10f), gauge.Amount_0_1, 4);
        Assert.Equal(MathX.Clamp01(gauge.Amount_0_1), gauge.fillBar!.FillAmount, 2);
    }

    [Fact]
    public void The_bar_eases_towards_the_reserve_at_rate_five()
    {
        using var w = new TestWorld();
        var gauge = Gauge(w);
        gauge.SetAmount(1f);
        w.Step();
        Assert.Equal(5f / 60f, gauge.fillBar!.FillAmount, 4);
        w.Step();
        // Each step closes 5/60 of the gap still left: 0.0833 after the first, then 0.0833 +
        // 0.9167 x 0.0833 = 0.1597.
        Assert.Equal(5f / 60f + (1f - 5f / 60f) * 5f / 60f, gauge.fillBar.FillAmount, 4);
    }

    [Fact]
    public void A_reserve_driven_below_zero_shows_negative_and_an_empty_bar_until_restored()
    {
        using var w = new TestWorld();
        var gauge = Gauge(w);
        gauge.AddWood();
        // 0.25 less 0.5 leaves -0.25: dropping wood does not stop at zero, while the bar does.
        gauge.DropWood(0.5f);
        w.StepSeconds(1f);
        Assert.Equal("-25%", gauge.info!.Text);
        Assert.Equal(0f, gauge.fillBar!.FillAmount);
        Assert.True(gauge.Empty);
        gauge.SetAmount(0.75f);
        w.StepSeconds(3f);
        Assert.Equal("75%", gauge.info.Text);
        Assert.False(gauge.Empty);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(-0.01f, true)]
    [InlineData(0.001f, false)]
    public void Empty_means_nothing_left(float amount, bool empty)
    {
        using var w = new TestWorld();
        var gauge = Gauge(w);
        gauge.SetAmount(amount);
        Assert.Equal(empty, gauge.Empty);
    }

    /// <summary>
    /// Eighths are exact in binary, so 12.5, 37.5 and 62.5 are true halves and go to 12, 38 and 62.
    /// The 1.2 row shows that SetAmount may pass the cap of 1, which AddWood respects.
    /// </summary>
    [Theory]
    [InlineData(0.125f, "12%")]
    [InlineData(0.375f, "38%")]
    [InlineData(0.625f, "62%")]
    [InlineData(-0.125f, "-12%")]
    [InlineData(1.2f, "120%")]
    public void Halfway_percentages_round_to_the_even_neighbour(float amount, string label)
    {
        using var w = new TestWorld();
        var gauge = Gauge(w);
        gauge.SetAmount(amount);
        w.Step();
        Assert.Equal(label, gauge.info!.Text);
    }

    [Fact]
    public void A_negative_label_keeps_a_plain_minus_in_a_locale_that_writes_another()
    {
        var was = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // Swedish culture data can write the minus as a longer sign, which would break the
            // label if it were formatted with the current culture.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("sv-SE");
            using var w = new TestWorld();
            var gauge = Gauge(w);
            gauge.SetAmount(-0.25f);
            w.Step();
            Assert.Equal("-25%", gauge.info!.Text);
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = was;
        }
    }

    /// <summary>
    /// No step runs in between, so Hide and AddWood must switch the gauge within the call itself.
    /// </summary>
    [Fact]
    public void Hide_takes_the_gauge_off_the_screen_and_the_next_wood_brings_it_back()
    {
        using var w = new TestWorld();
        var gauge = Gauge(w);
        gauge.AddWood();
        gauge.Hide();
        Assert.False(gauge.back!.ActiveSelf);
        gauge.AddWood();
        Assert.True(gauge.back.ActiveSelf);
    }
}

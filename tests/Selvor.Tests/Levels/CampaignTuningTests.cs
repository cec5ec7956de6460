using Selvor.Content;
using Selvor.Placements;

namespace Selvor.Tests.Levels;

/// <summary>The campaign's tuning as a player meets it: the gauge fills slowly, and POWER pays for what it could not.</summary>
public class CampaignTuningTests
{
    // Thirty logs in the middle of the track, then a wall whose one machine costs more than a whole gauge.
    private static readonly string OutOfReach = LevelFixtures.Level(
        pieces: """{"type":"straight","length":90,"walls":"both"},{"type":"straight","length":30}""",
        placements: """
            {"kind":"trees","stage":0,"at":14,"count":15,"spacing":2},
            {"kind":"trees","stage":0,"at":46,"count":15,"spacing":1.5},
            {"kind":"machines","stage":0,"at":78,"machines":[{"woods":4,"percentage":110}]}
            """);

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void A_wall_past_a_full_gauge_is_climbed_only_once_POWER_is_bought(int power, bool crosses)
    {
        using var w = new TestWorld(seed: 1);
        w.Store.SetInt(SaveSystem.powerKey, power);
        GameApp.RegisterScenes(w.World, GamePlacements.Registry());
        var level = LevelFixtures.Recipe(OutOfReach);
        w.World.Scenes.Register(GameApp.GameplayScene, () => GameplaySceneBuilder.Build(new List<LevelRecipe> { level }));
        w.World.Scenes.LoadNow(GameApp.GameplayScene);
        var pilot = new Autopilot(w.World, 1);
        var run = RunRecord.Of(w.World);

        Player? runner = null;
        float fullest = 0f;
        for (int f = 0; f < 2400 && run.Failed == 0 && runner?.pState != PlayState.EndBridge; f++)
        {
            pilot.Drive();
            w.World.Step(TestWorld.Dt);
            runner ??= Objects.FindFirst<Player>();
            if (runner != null) fullest = MathF.Max(fullest, runner.gameManager.FillUiSystem.Amount);
        }

        // Thirty logs are more than a gauge holds: without POWER it tops out at one whole gauge.
        Assert.Equal(power == 0 ? 1f : 1.2f, fullest, 3);
        Assert.Equal(crosses, runner!.pState == PlayState.EndBridge);
        Assert.Equal(crosses ? FailCause.None : FailCause.MachineFallBack, run.LastFailCause);
    }
}

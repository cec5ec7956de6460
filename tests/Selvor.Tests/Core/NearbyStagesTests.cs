using Selvor.Tests.Levels;

namespace Selvor.Tests.Core;

public class NearbyStagesTests
{
    private sealed class Ticks : Behaviour
    {
        public int Updates;
        protected override void Update() => Updates++;
    }

    [Fact]
    public void Placed_objects_of_far_stages_are_off_and_come_back_as_the_runner_and_camera_near_them()
    {
        using var w = new TestWorld();
        // 30 straights of 40 along +z: stage i runs from about z = 40 i to 40 i + 40.
        var template = LevelFixtures.LoadOk(LevelLimitsTests.Big(30, 60));
        var level = Objects.Instantiate(template.Node).GetComponent<GameLevel>()!;
        var stages = level.Stages;
        var runner = w.Spawn(new Node("Runner"));
        var eye = w.Spawn(new Node("Eye") { Tag = "MainCamera" });
        eye.AddComponent<Camera>();
        var far = stages[20].Node.Find(NearbyStages.PlacedName)!;
        var ticks = Objects.Spawn(new Node("Ticker")).AddComponent<Ticks>();
        ticks.Node.SetParent(far, keepWorldPose: false);

        var near = level.Node.AddComponent<NearbyStages>();
        near.Bind(new NearbyStagesRefs { Stages = stages, Runner = runner });
        w.Step(3);

        bool On(int i) => stages[i].Node.Find(NearbyStages.PlacedName)!.ActiveInHierarchy;
        Assert.All(new[] { 0, 5, 8 }, i => Assert.True(On(i), $"stage {i} is near but off"));
        Assert.All(new[] { 12, 20, 28 }, i => Assert.False(On(i), $"stage {i} is far but on"));
        Assert.Equal(0, ticks.Updates);

        // Runner and camera at stage 20: what was far ahead is on and updates, the start is off.
        // A jump no runner makes: the stages catch up one a frame.
        runner.Position = eye.Position = stages[20].StartPosition;
        w.Step(30);
        Assert.All(new[] { 12, 20, 28 }, i => Assert.True(On(i), $"stage {i} is near but off"));
        Assert.All(new[] { 0, 2 }, i => Assert.False(On(i), $"stage {i} is far but on"));
        Assert.True(ticks.Updates > 0);

        // Only the camera near the start (the runner far off): the start is seen, so it is on.
        eye.Position = stages[0].StartPosition;
        w.Step(30);
        Assert.True(On(0));
    }
}

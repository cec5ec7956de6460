using Selvor.Content;

namespace Selvor.Tests.Machines;

public class WallTextsFadeTests
{
    [Fact]
    public void A_walls_texts_stay_while_the_runner_is_before_or_on_it_and_fade_for_good_once_it_is_past()
    {
        using var w = new TestWorld();
        var runner = new Node("Runner");
        runner.AddComponent<Player>();
        Objects.Spawn(runner);
        var wall = MachinePrefabs.Machine(2.6f);
        wall.Node.Position = new Vector3(0f, 0f, 10f);
        Objects.Spawn(wall.Node);
        var texts = wall.Node.GetComponentsInChildren<TextLabel>(true);
        Assert.Equal(2, texts.Count);

        // Before the wall and up on its top: the countdown and the cost are what the player reads.
        foreach (var at in new[] { new Vector3(0f, 0f, 2f), new Vector3(0f, 3f, 10.8f) })
        {
            runner.Position = at;
            w.StepSeconds(0.5f);
            Assert.All(texts, t => Assert.True(t.Enabled && t.Color.A > 0.99f, t.Node.Name + " faded at " + at));
        }

        runner.Position = new Vector3(0f, 0f, 13f);
        w.Step();
        Assert.All(texts, t => Assert.True(t.Color.A < 1f, t.Node.Name + " did not start fading"));
        w.StepSeconds(WallTextsFade.FadeTime + 0.1f);
        Assert.All(texts, t => Assert.False(t.Enabled));

        // A fall back behind the wall does not bring them back.
        runner.Position = new Vector3(0f, 0f, 7f);
        w.StepSeconds(0.5f);
        Assert.All(texts, t => Assert.False(t.Enabled));
    }
}

/*
 * Checks that pausing freezes the clock, updates, physics and timed sequences, that pause notices
 * reach behaviours once per change, and that a scene load resets the time scale. The pause test
 * takes a snapshot after 0.3 seconds, steps through a long pause, then compares, so the values
 * stored before SetPaused are the reference for what follows.
 */
using System.Collections;

namespace Selvor.Tests.Engine;

public class PauseTests
{
    private sealed class Clockwork : Behaviour
    {
        public int Updates, FixedSteps;
        public bool Rang;

        /// <summary>
        /// The alarm is due 0.5 seconds into world time, which places it after the pause at 0.3.
        /// </summary>
        protected override void Start() => StartSequence(Alarm());
        protected override void Update() => Updates++;
        protected override void FixedUpdate() => FixedSteps++;

        private IEnumerator Alarm()
        {
            yield return Wait.Seconds(0.5f);
            Rang = true;
        }
    }

    [Fact]
    public void A_paused_world_stands_still_and_resumes_without_a_jump()
    {
        using var w = new TestWorld();
        var c = w.Add<Clockwork>();
        var body = new Node("Falling") { Position = new Vector3(0f, 10f, 0f) };
        body.AddComponent<Rigidbody>();
        Objects.Spawn(body);
        w.StepSeconds(0.3f);
        double t = w.World.TimeSinceStart;
        int updates = c.Updates, fixedSteps = c.FixedSteps;
        float height = body.Position.Y;

        w.World.SetPaused(true);
        // Long frames while paused (a minimised window): nothing moves, nothing rings.
        for (int i = 0; i < 30; i++) w.World.Step(1f / 3f);
        Assert.Equal(t, w.World.TimeSinceStart);
        Assert.Equal(0f, w.World.DeltaTime);
        Assert.Equal(updates, c.Updates);
        Assert.Equal(fixedSteps, c.FixedSteps);
        Assert.Equal(height, body.Position.Y);
        // Thirty frames of a third of a second make 10 seconds, far past the alarm's time had they
        // counted.
        Assert.False(c.Rang);

        w.World.SetPaused(false);
        // The first frame back comes after a long gap, yet counts as one frame.
        w.World.Step(1f / 3f);
        Assert.Equal(t + 1.0 / 60.0, w.World.TimeSinceStart, 5);
        Assert.Equal(updates + 1, c.Updates);
        Assert.False(c.Rang);
        // 0.3 + 1/60 + 0.2 is about 0.517, just past the alarm at 0.5.
        w.StepSeconds(0.2f);
        Assert.True(c.Rang);
    }

    [Fact]
    public void Pausing_and_resuming_reach_behaviours_once_each()
    {
        using var w = new TestWorld();
        var node = new Node("Analytics Object");
        var m = node.AddComponent<Vintrak.Managers.AnalyticsManager>();
        m.Bind(new Vintrak.Managers.SDKManagerRefs { VerboseLogging = true, ManagerName = "AnalyticsManager" });
        w.Spawn(node);
        m.Init();
        w.World.SetPaused(true);
        // A repeated request changes nothing, so it must send no second notice.
        w.World.SetPaused(true);
        w.World.SetPaused(false);
        Assert.Equal(1, w.LogLines.Count(l => l.EndsWith("Application pause status changed: True", StringComparison.Ordinal)));
        Assert.Equal("[Vintrak/AnalyticsManager] Application pause status changed: False", w.LogLines[^1]);
    }
}

public class SceneTimeScaleTests
{
    [Fact]
    public void Every_scene_load_starts_at_time_scale_one()
    {
        using var w = new TestWorld();
        w.World.Scenes.Register("A", () => { });
        w.World.Scenes.LoadNow("A");
        w.World.TimeScale = 0.15f;
        w.World.Scenes.Load("A");
        // Load waits for the end of the frame, so the step is what carries out the reload and the
        // reset from 0.15.
        w.Step();
        Assert.Equal(1f, w.World.TimeScale);
    }
}

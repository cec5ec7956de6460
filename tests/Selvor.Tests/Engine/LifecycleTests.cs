/*
 * Pins down the order in which a world runs behaviours: creation, enabling, start, fixed steps,
 * updates, sequences, animators, late steps and the end of the frame. Recorder writes its steps
 * into a journal list that several recorders can share, so a test can compare one list with the
 * exact order it expects. The usual course is to build nodes, step the world until they have
 * started, clear the journal, cause one change and read what was written. Recorder also serves the
 * copy and destroy tests.
 */
using System.Collections;

namespace Selvor.Tests.Engine;

/// <summary>Writes every step it gets into a shared journal as "name:Step".</summary>
internal class Recorder : Behaviour
{
    /// <summary>
    /// w.Add runs Awake and OnEnable before a test can assign its own list, so those two lines land
    /// in this first one. That is why journals set after w.Add begin with Start.
    /// </summary>
    public List<string> Journal = new();
    public int Fixed, Updates;
    public float FixedDelta, UpdateDelta;
    public Action<Recorder>? OnUpdate;

    private void Note(string step) => Journal.Add($"{Name}:{step}");
    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    /// <summary>
    /// Only counts and writes no line, so expected journals do not depend on whether a fixed step
    /// happened to fall in that frame. FixedProbe writes one where the order matters.
    /// </summary>
    protected override void FixedUpdate() { Fixed++; FixedDelta = Time.DeltaTime; }
    protected override void Update()
    {
        Updates++;
        UpdateDelta = Time.DeltaTime;
        Note("Update");
        // Runs after the note, so whatever the hook causes is listed behind this recorder's own
        // Update line.
        OnUpdate?.Invoke(this);
    }
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");

    /// <summary>
    /// Never ends by itself; it goes on until something outside stops it, which is what the
    /// deactivation test relies on.
    /// </summary>
    public IEnumerator EveryFrame(string label)
    {
        while (true)
        {
            Note(label);
            yield return null;
        }
    }
}

public class LifecycleTests
{
    /// <summary>
    /// Builds A with child B and grandchild C, created in that order and not yet spawned. With
    /// childActive false only B is switched off, and C is inactive through it.
    /// </summary>
    private static (Node root, Recorder a, Recorder b, Recorder c) Tree(List<string> journal, bool childActive = true)
    {
        var root = new Node("A");
        var a = root.AddComponent<Recorder>();
        var child = new Node("B");
        child.SetParent(root, false);
        var b = child.AddComponent<Recorder>();
        var grand = new Node("C");
        grand.SetParent(child, false);
        var c = grand.AddComponent<Recorder>();
        a.Journal = b.Journal = c.Journal = journal;
        child.SetActive(childActive);
        return (root, a, b, c);
    }

    [Fact]
    public void Entering_the_scene_runs_creation_then_enable_steps_at_once_in_creation_order()
    {
        using var w = new TestWorld();
        var journal = new List<string>();
        var (root, _, _, _) = Tree(journal, childActive: false);
        w.Spawn(root);
        // All three get their creation step; only the active one is enabled.
        Assert.Equal(new[] { "A:Awake", "B:Awake", "C:Awake", "A:OnEnable" }, journal);

        journal.Clear();
        // C was never switched off itself, so switching B on enables both, parent first.
        root.Find("B")!.SetActive(true);
        Assert.Equal(new[] { "B:OnEnable", "C:OnEnable" }, journal);
    }

    [Fact]
    public void Start_runs_once_before_the_first_update_and_late_creations_start_next_frame()
    {
        using var w = new TestWorld();
        var journal = new List<string>();
        var a = w.Add<Recorder>("A");
        a.Journal = journal;
        Recorder? late = null;
        a.OnUpdate = r =>
        {
            // The hook runs every frame, but L must be made only in the first one.
            if (late != null) return;
            var n = new Node("L");
            late = n.AddComponent<Recorder>();
            late.Journal = journal;
            Objects.Spawn(n);
        };
        w.Step();
        w.Step();
        // "L", made during A's first update, awakes at once but starts and updates only next frame.
        Assert.Equal(new[]
        {
            "A:Start", "A:Update", "L:Awake", "L:OnEnable", "A:LateUpdate",
            "L:Start", "A:Update", "L:Update", "A:LateUpdate", "L:LateUpdate",
        }, journal);
        // Two steps were run, and L missed the updates of the one it was made in.
        Assert.Equal(1, late!.Updates);
        Assert.Equal(2, a.Updates);
    }

    [Fact]
    public void A_component_made_ahead_joins_as_a_new_one_does_and_on_one_node_only()
    {
        using var w = new TestWorld();
        var journal = new List<string>();
        // Given its journal before it has a node, so unlike a recorder from w.Add it also catches
        // its own Awake and OnEnable.
        var made = new Recorder { Journal = journal };
        var n = w.Spawn(new Node("M"));
        w.Step();

        Assert.Same(made, n.AddComponent(made));
        w.Step();

        Assert.Equal(new[] { "M:Awake", "M:OnEnable", "M:Start", "M:Update", "M:LateUpdate" }, journal);
        Assert.Throws<InvalidOperationException>(() => w.Spawn(new Node("Other")).AddComponent(made));
        // Adding it again to its own node is refused as well, and the check below shows that
        // neither failed attempt left a second entry.
        Assert.Throws<InvalidOperationException>(() => n.AddComponent(made));
        Assert.Same(made, Assert.Single(n.Components));
    }

    [Fact]
    public void Behaviours_switched_off_before_their_start_start_once_when_switched_on_in_creation_order()
    {
        using var w = new TestWorld();
        var journal = new List<string>();
        var (root, _, _, _) = Tree(journal);
        var other = new Node("D");
        other.AddComponent<Recorder>().Journal = journal;
        w.Spawn(root);
        w.Spawn(other);
        root.Find("B")!.SetActive(false);
        other.SetActive(false);
        // Frames pass while B, C and D are off, so their starts have to be held back without being
        // lost.
        w.Step(3);
        Assert.DoesNotContain("B:Start", journal);

        // Switched on in the reverse order, off and on again, within one frame.
        journal.Clear();
        other.SetActive(true);
        root.Find("B")!.SetActive(true);
        other.SetActive(false);
        other.SetActive(true);
        // A second step would expose a repeated Start, which D's extra off and on could cause if
        // each switch queued it anew.
        w.Step(2);
        Assert.Equal(new[] { "B:Start", "C:Start", "D:Start" }, journal.Where(l => l.EndsWith(":Start")));
    }

    [Fact]
    public void A_frame_runs_fixed_steps_updates_sequences_animators_then_late_steps()
    {
        using var w = new TestWorld();
        var journal = new List<string>();
        var r = w.Add<Recorder>("R");
        r.Journal = journal;
        var anim = r.Node.AddComponent<Animator>();
        anim.Controller = AnimatorController.FromJson("""
            { "parameters": [ { "name": "Go", "type": "trigger" } ], "defaultState": "Idle",
              "states": [ { "name": "Idle", "loop": true }, { "name": "Moving", "loop": true } ],
              "transitions": [ { "from": "Idle", "to": "Moving", "conditions": [ { "parameter": "Go", "is": "set" } ] } ] }
            """, "order.json");
        w.Step();
        r.StartSequence(Probe(r, anim, journal));
        // Set during the update, the trigger acts only when the animators run. The sequence
        // therefore still sees Idle, and the late step already sees Moving.
        r.OnUpdate = _ => anim.SetTrigger("Go");
        var late = r.Node.AddComponent<LateProbe>();
        late.Animator = anim;
        late.Journal = journal;
        w.Step(); // LateProbe starts
        journal.Clear();
        // The step above has already fired the trigger once, so the animator is put back to Idle
        // for the frame that is measured.
        anim.Play("Idle");
        w.Step();
        Assert.Equal(new[] { "R:Update", "seq saw Idle", "R:LateUpdate", "late saw Moving" }, journal);
    }

    private static IEnumerator Probe(Recorder r, Animator anim, List<string> journal)
    {
        while (true)
        {
            // Yields before the first note, so each line is written when the sequence is resumed
            // and not while it is being started.
            yield return null;
            journal.Add("seq saw " + anim.CurrentState.Name);
        }
    }

    private sealed class LateProbe : Behaviour
    {
        public Animator Animator = null!;
        public List<string> Journal = null!;
        protected override void LateUpdate() => Journal.Add("late saw " + Animator.CurrentState.Name);
    }

    private sealed class FixedProbe : Behaviour
    {
        public List<string> Journal = null!;
        protected override void FixedUpdate() => Journal.Add("fixed");
    }

    private sealed class JournalStore : MemoryStore
    {
        public List<string> Journal = null!;
        /// <summary>
        /// Notes the call before the real save, so the journal shows where in the frame the save
        /// falls.
        /// </summary>
        public override void Save() { Journal.Add("save"); base.Save(); }
    }

    [Fact]
    public void Fixed_steps_come_before_updates_and_the_frame_ends_with_destructions_then_the_scene_load_then_the_save()
    {
        var journal = new List<string>();
        var store = new JournalStore { Journal = journal };
        using var w = new TestWorld(store: store);
        w.World.Scenes.Register("Next", () => journal.Add("build Next"));
        var r = w.Add<Recorder>("R");
        r.Journal = journal;
        r.Node.AddComponent<FixedProbe>().Journal = journal;
        var doomed = w.Add<Recorder>("D");
        doomed.Journal = journal;
        w.Step(); // 1/60 s: no fixed step yet
        // Asks for a destruction, a scene load and a stored value in the middle of the update.
        // None of them may show in the journal until the frame is finished, so D still updates and
        // gets its late step.
        r.OnUpdate = _ =>
        {
            Objects.Destroy(doomed.Node);
            Scenes.Load("Next");
            store.SetInt("k", 1);
            // Clears itself so that the requests are made only once.
            r.OnUpdate = null;
        };
        journal.Clear();

        // Frame runs the steps without the end of the frame, which lets the test look at the state
        // in between: doomed is still alive.
        w.World.Frame(0.02f); // 1/60 + 0.02 s: exactly one fixed step
        Assert.Equal(new[] { "fixed", "R:Update", "D:Update", "R:LateUpdate", "D:LateUpdate" }, journal);
        Assert.True(doomed.Node.IsAlive);
        journal.Clear();

        // The end of frame, then (as the host's driver runs it) the save.
        w.Driver.FinishFrame();
        // D goes first because it was destroyed explicitly. R is taken down by the scene load,
        // before the new scene is built, and the save comes last.
        Assert.Equal(new[] { "D:OnDisable", "D:OnDestroy", "R:OnDisable", "R:OnDestroy", "build Next", "save" }, journal);
        Assert.Equal("Next", Scenes.ActiveName);
    }

    [Theory]
    [InlineData(1f, 60, 50)]
    [InlineData(0.5f, 60, 25)]
    [InlineData(2f, 60, 100)]
    [InlineData(0f, 60, 0)]
    public void Fixed_steps_are_two_hundredths_of_scaled_time(float scale, int frames, int expectedSteps)
    {
        using var w = new TestWorld();
        var r = w.Add<Recorder>();
        w.World.TimeScale = scale;
        w.Step(frames);
        // 60 frames make one second, so scale 0.5 gives 0.5 / 0.02 = 25 steps. One fewer is
        // accepted because summed float frame times can fall just short of the last step.
        Assert.InRange(r.Fixed, expectedSteps - 1, expectedSteps);
        Assert.Equal(frames, r.Updates);
        Assert.Equal(TestWorld.Dt * scale, r.UpdateDelta, 5);
        // The fixed delta stays 0.02 at any scale above zero; only the number of steps changes. At
        // scale 0 no fixed step runs and there is nothing to compare.
        if (expectedSteps > 0) Assert.Equal(0.02f, r.FixedDelta, 6);
        Assert.Equal(frames * TestWorld.Dt * scale, Time.SinceStart, 3);
    }

    [Fact]
    public void A_long_frame_is_capped_at_a_third_of_a_second_before_scaling()
    {
        using var w = new TestWorld();
        var r = w.Add<Recorder>();
        w.World.TimeScale = 0.5f;
        // Two seconds are cut to 1/3 s and then halved to 1/6 s. That holds 8 whole steps of 0.02
        // s, with about 0.007 s left over.
        w.World.Step(2f);
        Assert.Equal(1f / 3f, Time.UnscaledDeltaTime, 5);
        Assert.Equal(1f / 6f, r.UpdateDelta, 5);
        Assert.Equal(8, r.Fixed); // 0.1667 s of scaled time
        Assert.Equal(1, Time.FrameCount);
        // A negative frame time counts as zero instead of turning the clock back.
        w.World.Step(-1f);
        Assert.Equal(0f, Time.UnscaledDeltaTime);
    }

    [Fact]
    public void Deactivation_disables_the_subtree_and_ends_its_sequences_reactivation_enables_it()
    {
        using var w = new TestWorld();
        var journal = new List<string>();
        var (root, a, b, c) = Tree(journal);
        c.Node.SetActive(false); // already off: not disabled again
        w.Spawn(root);
        w.Step();
        a.StartSequence(a.EveryFrame("seq"));
        b.StartSequence(b.EveryFrame("seq"));
        journal.Clear();

        root.SetActive(false);
        Assert.Equal(new[] { "A:OnDisable", "B:OnDisable" }, journal);
        journal.Clear();
        w.Step(3);
        Assert.Empty(journal);
        // The sequences are gone from the scheduler, not merely paused, so nothing can resume them
        // later.
        Assert.Equal(0, w.World.Scheduler.Count);

        // C was switched off on its own account and stays off when its ancestors return.
        root.SetActive(true);
        Assert.Equal(new[] { "A:OnEnable", "B:OnEnable" }, journal);
        journal.Clear();
        w.Step();
        // No second start and no sequence coming back.
        Assert.Equal(new[] { "A:Update", "B:Update", "A:LateUpdate", "B:LateUpdate" }, journal);
    }

    [Fact]
    public void Switching_a_behaviour_off_stops_its_steps_but_keeps_its_sequences()
    {
        using var w = new TestWorld();
        var journal = new List<string>();
        var r = w.Add<Recorder>("R");
        r.Journal = journal;
        w.Step();
        r.StartSequence(r.EveryFrame("seq"));
        journal.Clear();
        // Turns off the behaviour and not its node, and only an inactive node ends sequences. So
        // seq is still written, without any Update or LateUpdate.
        r.Enabled = false;
        w.Step();
        Assert.Equal(new[] { "R:OnDisable", "R:seq" }, journal);
        r.Enabled = true;
        Assert.Equal("R:OnEnable", journal[^1]);
    }

    // B's update switches one of A..D on or off (A before it, C and D after it in creation order).
    [Theory]
    [InlineData("C", false, "", "A B D")]     // off ahead of the walk: skipped this frame
    [InlineData("B", false, "", "A B C D")]   // off itself: the next one still runs
    [InlineData("A", false, "", "A B C D")]   // off behind the walk: nothing ahead is skipped
    [InlineData("D", true, "D", "A B C D")]   // on ahead of the walk: runs this frame
    [InlineData("A", true, "A", "B C D")]     // on behind the walk: waits for the next frame
    public void Switching_behaviours_during_the_updates_acts_as_if_each_were_checked_when_its_turn_comes(
        string target, bool on, string offAtStart, string expected)
    {
        using var w = new TestWorld();
        var journal = new List<string>();
        var all = new Dictionary<string, Recorder>();
        foreach (var name in new[] { "A", "B", "C", "D" })
        {
            all[name] = w.Add<Recorder>(name);
            all[name].Journal = journal;
        }
        // Lets all four start first, so the next step shows only how switching acts and not the
        // wait of a behaviour that has yet to start.
        w.Step();
        foreach (var name in offAtStart.Split(' ', StringSplitOptions.RemoveEmptyEntries)) all[name].Enabled = false;
        bool done = false;
        all["B"].OnUpdate = _ =>
        {
            if (done) return;
            done = true;
            all[target].Enabled = on;
        };
        journal.Clear();
        w.Step();
        // The colon in the suffix keeps LateUpdate lines out: "A:LateUpdate" does not end with
        // ":Update". What remains is cut to the name before the colon.
        var updated = journal.Where(e => e.EndsWith(":Update", StringComparison.Ordinal)).Select(e => e[..e.IndexOf(':')]);
        Assert.Equal(expected, string.Join(' ', updated));
    }
}

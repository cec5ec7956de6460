/*
 * Checks sequences: routines a behaviour starts, which pause and go on in later frames. They come
 * in two forms, iterators that yield waits and Sequence classes whose Next method picks up at a
 * numbered step. Host provides both kinds and writes what they do, with the frame number, into its
 * Journal. Tests usually step once so that work starts in frame 1, start sequences on a Host, step
 * on and compare the entries. The expected strings thus fix both the order and the exact frame of
 * each action.
 */
using System.Collections;

namespace Selvor.Tests.Engine;

public class SequenceTests
{
    private sealed class Host : Behaviour
    {
        public readonly List<string> Journal = new();
        /// <summary>
        /// Stays -1 until a wait has ended, so a test can tell "not yet" from any real frame.
        /// </summary>
        public long ResumedAtFrame = -1;

        /// <summary>
        /// Writes one entry per frame and a closing one: with frames = 3 that is four entries, the
        /// last in the frame after the third.
        /// </summary>
        public IEnumerator Steps(string label, int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                Journal.Add($"{label}{i}@{Time.FrameCount}");
                yield return null;
            }
            Journal.Add($"{label} done@{Time.FrameCount}");
        }

        public IEnumerator WaitThenMark(float seconds)
        {
            yield return Wait.Seconds(seconds);
            ResumedAtFrame = Time.FrameCount;
        }

        /// <summary>
        /// Takes a wait made by the caller, so a test can hold several waits before any of them is
        /// used.
        /// </summary>
        public IEnumerator WaitOn(WaitSeconds wait)
        {
            yield return wait;
            ResumedAtFrame = Time.FrameCount;
        }

        /// <summary>
        /// Yielding a handle pauses this sequence until the other one has ended.
        /// </summary>
        public IEnumerator WaitFor(SequenceHandle other)
        {
            yield return other;
            Journal.Add($"after other@{Time.FrameCount}");
        }

        /// <summary>The iterator twin of <see cref="Pulse"/>: a frame, a seconds-wait, then a loop of frames.</summary>
        public IEnumerator PulseRoutine(string label, float seconds, int turns)
        {
            Journal.Add($"{label} begin@{Time.FrameCount}");
            yield return null;
            Journal.Add($"{label} framed@{Time.FrameCount}");
            yield return Wait.Seconds(seconds);
            for (int i = 0; i < turns; i++)
            {
                Journal.Add($"{label} turn{i}@{Time.FrameCount}");
                yield return null;
            }
            Journal.Add($"{label} done@{Time.FrameCount}");
        }

        public void RunPulse(string label, float seconds, int turns)
        {
            // The object may have served an earlier run and still hold that run's values, so all
            // three inputs are set before it is started.
            var p = NewSequence<Pulse>();
            p.Label = label;
            p.Seconds = seconds;
            p.Turns = turns;
            RunSequence(p);
        }

        /// <summary>
        /// Hands out a Pulse without starting it, so that tests can start it themselves, twice or
        /// by the wrong call.
        /// </summary>
        public Pulse TakePulse() => NewSequence<Pulse>();

        public void Reserve(int count) => ReserveSequences<Pulse>(count);

        public IEnumerator Throws()
        {
            Journal.Add("before");
            // The pause moves the exception out of the starting call and into the next frame's
            // update.
            yield return null;
            throw new InvalidOperationException("boom");
        }
    }

    private sealed class Pulse : Sequence<Host>
    {
        /// <summary>
        /// Counts constructor calls and so tells a newly made object from a reused one. It is kept
        /// per thread, so tests running on other threads do not disturb the count.
        /// </summary>
        [ThreadStatic] public static int Made;
        public string Label = "";
        public float Seconds;
        public int Turns;
        /// <summary>
        /// Loop counter. A local variable would be lost between calls of Next, so it has to be a
        /// field, unlike in the iterator.
        /// </summary>
        private int turn;

        public Pulse() => Made++;

        /// <summary>
        /// Each call does the work up to the next wait. The return value names that wait and the
        /// step to go on with: NextFrame(1) resumes at step 1 and After(Seconds, 2) at step 2, the
        /// default case.
        /// </summary>
        protected override bool Next()
        {
            var journal = Owner.Journal;
            switch (Step)
            {
                case 0:
                    journal.Add($"{Label} begin@{Time.FrameCount}");
                    // Reset here and not just at construction, because a reused object still holds
                    // the count of its last run.
                    turn = 0;
                    return NextFrame(1);
                case 1:
                    journal.Add($"{Label} framed@{Time.FrameCount}");
                    return After(Seconds, 2);
                default:
                    if (turn < Turns)
                    {
                        // The entry shows the old count and the increment follows. Turns = 2 gives
                        // turn0, turn1 and then done.
                        journal.Add($"{Label} turn{turn++}@{Time.FrameCount}");
                        // Without a number the step stays the same, so the default case runs again
                        // next frame; this forms the loop.
                        return NextFrame();
                    }
                    journal.Add($"{Label} done@{Time.FrameCount}");
                    return Done;
            }
        }
    }

    [Fact]
    public void A_sequence_written_as_steps_runs_in_the_same_frames_and_order_as_its_iterator_twin()
    {
        var journals = new List<List<string>>();
        foreach (bool steps in new[] { false, true })
        {
            using var w = new TestWorld();
            var h = w.Add<Host>();
            // At half speed a frame of 1/60 s advances waits by 1/120 s. "a" is framed in frame 2,
            // waits 0.1 s or 12 frames, and so has turn0 in frame 14 and turn1 in frame 15.
            w.World.TimeScale = 0.5f;
            w.Step();
            // Interleaved with iterators, two of the kind at once, one started while the other waits.
            h.RunSequence(h.Steps("it", 6));
            Start(h, steps, "a", 0.1f, 2);
            w.Step();
            Start(h, steps, "b", 0.05f, 1);
            h.RunSequence(h.Steps("late", 2));
            w.Step(20);
            Start(h, steps, "c", 0f, 0);
            w.Step(2);
            journals.Add(h.Journal.Select(l => l.Replace("Routine", "")).ToList());
        }
        // Pins one entry to its exact frame, since two journals that were wrong in the same way
        // would still be equal.
        Assert.Contains("a turn1@15", journals[0]);
        Assert.Equal(journals[0], journals[1]);

        static void Start(Host h, bool steps, string label, float seconds, int turns)
        {
            if (steps) h.RunPulse(label, seconds, turns);
            else h.RunSequence(h.PulseRoutine(label, seconds, turns));
        }
    }

    [Fact]
    public void An_ended_sequence_serves_the_next_start_of_its_kind_only_once_it_has_left_and_never_runs_twice()
    {
        using var w = new TestWorld();
        var h = w.Add<Host>();
        w.Step();
        // The count is static and may hold a value from earlier work on this thread.
        Pulse.Made = 0;
        h.Reserve(2);
        Assert.Equal(2, Pulse.Made);
        h.RunPulse("a", 0f, 0);
        h.RunPulse("b", 0.5f, 3);
        h.RunPulse("c", 0f, 0);
        // Two reserved objects serve "a" and "b"; "c" starts while both are in use, so a third has
        // to be made.
        Assert.Equal(3, Pulse.Made);

        // Two of a kind at once keep their own state; ended ones are taken again, not made.
        w.Step(3);
        Assert.Contains("a done@3", h.Journal);
        h.RunPulse("d", 0f, 0);
        h.RunPulse("e", 0f, 0);
        Assert.Equal(3, Pulse.Made);
        w.Step(40);
        // "b" is framed in frame 2 and waits 30 frames, so its three turns fall in frames 32 to 34
        // and it ends in 35. Reuse of the other objects has not touched its state.
        Assert.Contains("b done@35", h.Journal);
        Assert.Contains("e done@6", h.Journal);

        // One taken is run once; started again (running or ended) it refuses.
        var p = h.TakePulse();
        Assert.True(h.RunSequence(p));
        Assert.Throws<InvalidOperationException>(() => h.RunSequence(p));
        // StartSequence, the call that gives out a handle, refuses a sequence of this kind; it has
        // to go through RunSequence.
        Assert.Throws<ArgumentException>(() => h.StartSequence(h.TakePulse()));

        // Stopped with its node, it goes back to the spares as well.
        h.Node.SetActive(false);
        w.Step();
        h.Node.SetActive(true);
        int made = Pulse.Made;
        // Both starts are under way together, so they need two spare objects, and the count must
        // not rise.
        h.RunPulse("f", 0f, 0);
        h.RunPulse("g", 0f, 0);
        Assert.Equal(made, Pulse.Made);
    }

    [Fact]
    public void A_sequence_runs_to_its_first_wait_at_once_then_once_per_frame()
    {
        using var w = new TestWorld();
        var h = w.Add<Host>();
        w.Step();
        var handle = h.StartSequence(h.Steps("s", 3));
        Assert.NotNull(handle);
        // The first entry is already there although no frame has passed since the start: the code
        // up to the first wait runs inside the starting call.
        Assert.Equal(new[] { "s0@1" }, h.Journal);
        w.Step(3);
        Assert.Equal(new[] { "s0@1", "s1@2", "s2@3", "s done@4" }, h.Journal);
        Assert.False(handle!.Running);
    }

    [Fact]
    public void Sequences_run_without_a_handle_keep_their_order_and_never_disturb_a_handed_out_one()
    {
        using var w = new TestWorld();
        var h = w.Add<Host>();
        w.Step();
        Assert.True(h.RunSequence(h.Steps("a", 1)));
        // Started with a handle, so its bookkeeping must stay its own while sequences without one
        // come and go around it.
        var kept = h.StartSequence(h.Steps("k", 4))!;
        w.Step(2);
        // "a" has ended; the next ones may reuse its bookkeeping, and run after "k" as started later.
        Assert.True(h.RunSequence(h.Steps("b", 1)));
        Assert.True(h.RunSequence(h.Steps("c", 1)));
        w.Step();
        // Stopped after its fourth entry, so "k done" never appears in the journal.
        h.StopSequence(kept);
        Assert.True(h.RunSequence(h.Steps("d", 2)));
        w.Step(3);

        Assert.Equal(new[]
        {
            "a0@1", "k0@1", "a done@2", "k1@2", "k2@3", "b0@3", "c0@3", "k3@4", "b done@4", "c done@4", "d0@4", "d1@5", "d done@6",
        }, h.Journal);
        Assert.False(kept.Running);

        h.Node.SetActive(false);
        // On an inactive node RunSequence answers false, where StartSequence returns null.
        Assert.False(h.RunSequence(h.Steps("off", 1)));
    }

    /// <summary>
    /// A frame advances 1/60 s times the scale, and the count is rounded up to whole frames: 0.25 s
    /// at double speed is 0.125 s of real time, or 7.5 frames, which makes 8. Even 0.001 s takes
    /// one frame.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 30)]
    [InlineData(0.1f, 1f, 6)]
    [InlineData(0.5f, 0.5f, 60)]
    [InlineData(0.25f, 2f, 8)]
    [InlineData(0.001f, 1f, 1)]
    public void A_seconds_wait_resumes_in_the_first_frame_past_that_much_scaled_time(float seconds, float scale, int frames)
    {
        using var w = new TestWorld();
        var h = w.Add<Host>();
        w.World.TimeScale = scale;
        w.Step();
        long startFrame = Time.FrameCount;
        h.StartSequence(h.WaitThenMark(seconds));
        // Stops one frame short, so that waking too early is caught as well as waking too late.
        w.Step(frames - 1);
        Assert.Equal(-1, h.ResumedAtFrame);
        w.Step();
        Assert.Equal(startFrame + frames, h.ResumedAtFrame);
    }

    [Fact]
    public void Waits_held_at_once_keep_their_own_durations()
    {
        using var w = new TestWorld();
        var h = w.Add<Host>();
        w.Step();
        var longWait = Wait.Seconds(1f);
        // Made while the first wait is still unused, so a shared wait object would overwrite the 1
        // s with 0.1 s.
        var shortWait = Wait.Seconds(0.1f);
        Assert.Equal(1f, longWait.Duration);
        Assert.Equal(0.1f, shortWait.Duration);
        h.StartSequence(h.WaitOn(longWait));
        w.StepSeconds(0.5f);
        Assert.Equal(-1, h.ResumedAtFrame);
        // 1.1 s in total, well past the long wait, where the first 0.5 s would already have ended
        // the short one.
        w.StepSeconds(0.6f);
        Assert.NotEqual(-1, h.ResumedAtFrame);
        // Ends the world early. The using statement disposes it again when the method ends, so
        // Dispose has to bear a second call.
        w.Dispose();
        // With no world at all a wait is still its own.
        Assert.Equal(2f, Wait.Seconds(2f).Duration);
        Assert.Equal(1f, longWait.Duration);
    }

    [Fact]
    public void Stopping_ends_a_sequence_and_a_waiting_sequence_resumes_after_the_other_ends()
    {
        using var w = new TestWorld();
        var h = w.Add<Host>();
        w.Step();
        var stopped = h.StartSequence(h.Steps("x", 10));
        // Stopped before any further frame, so "x0" is the one entry it leaves.
        h.StopSequence(stopped);
        Assert.False(stopped!.Running);

        var other = h.StartSequence(h.Steps("o", 2))!;
        // Started after the sequence it waits for. That one ends in frame 3 and the waiter goes on
        // in the same frame, not one later.
        h.StartSequence(h.WaitFor(other));
        w.Step(5);
        Assert.Equal(new[] { "x0@1", "o0@1", "o1@2", "o done@3", "after other@3" }, h.Journal);
    }

    [Fact]
    public void Starting_on_an_inactive_node_does_nothing_but_log()
    {
        using var w = new TestWorld();
        var h = w.Add<Host>("Sleeper");
        h.Node.SetActive(false);
        var handle = h.StartSequence(h.Steps("s", 2));
        Assert.Null(handle);
        // The routine has not run even to its first wait, which would have written "s0".
        Assert.Empty(h.Journal);
        Assert.Single(w.LogLines, l => l.Contains("Sleeper") && l.Contains("inactive"));
        w.Step(3);
        Assert.Empty(h.Journal);
    }

    [Fact]
    public void Sequences_end_with_their_node_and_their_scene_but_survivors_keep_theirs()
    {
        using var w = new TestWorld();
        // The scene's loader is empty: the test needs just the change of scene, which takes away
        // the nodes of the old one.
        w.World.Scenes.Register("Next", () => { });
        var doomed = w.Add<Host>("Doomed");
        var inScene = w.Add<Host>("Scene");
        var survivor = w.Add<Host>("Survivor");
        // Takes this node out of the scene's fate, so its sequence must run on through the load.
        Objects.DontDestroyOnLoad(survivor.Node);
        w.Step();
        doomed.StartSequence(doomed.Steps("d", 100));
        inScene.StartSequence(inScene.Steps("i", 100));
        survivor.StartSequence(survivor.Steps("s", 100));

        // Destruction waits for the end of the frame, so the doomed sequence still runs once in
        // the next step. Its two entries are from frames 1 and 2.
        Objects.Destroy(doomed.Node);
        w.Step(); // destroyed at the end of this frame
        w.World.Scenes.Load("Next");
        w.Step(); // the scene goes at the end of this frame
        w.Step(2);
        Assert.Equal(2, doomed.Journal.Count);          // started frame and the frame of its destruction
        Assert.Equal(3, inScene.Journal.Count);         // ... and the frame of the load
        // One entry per frame from 1 to 5, with no gap at the scene change.
        Assert.Equal(5, survivor.Journal.Count);
        Assert.True(survivor.Node.Alive());
        Assert.False(inScene.Node.Alive());
    }

    [Fact]
    public void A_failing_sequence_is_logged_and_ended_without_stopping_the_frame()
    {
        using var w = new TestWorld();
        var h = w.Add<Host>("Faulty");
        w.Step();
        var handle = h.StartSequence(h.Throws())!;
        // Started after the faulty one, so its "done" in frame 2 shows that the exception did not
        // cut off the sequences that follow in the same frame.
        h.StartSequence(h.Steps("ok", 1));
        w.Step();
        Assert.False(handle.Running);
        Assert.Contains("ok done@2", h.Journal);
        // Logged once: a sequence that has thrown is ended and does not run again.
        Assert.Single(w.LogLines, l => l.Contains("boom"));
    }
}

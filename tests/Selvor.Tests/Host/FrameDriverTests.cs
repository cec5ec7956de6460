/*
 * Steps a FrameDriver over a head, a store and behaviours that append to one shared list, so the
 * order of a frame's phases can be read back as a sequence. The first test takes two single steps,
 * one with a store change and a queued destruction and one without, and compares the whole list.
 * The second lets the driver run until a frame limit, a close request or a quit ends it, then
 * checks the last-frame flags and the pacing calls.
 */
using Selvor.Host;

namespace Selvor.Tests.Host;

public class FrameDriverTests
{
    /// <summary>A head that writes down each call, and the actions it hands in.</summary>
    private sealed class RecordingHead(List<string> log) : IHead
    {
        public InputActions Actions;
        public int CloseAfterDraws = int.MaxValue;
        public readonly List<bool> LastFrameFlags = new();
        /// <summary>
        /// Counted from the draws so far, so it turns true inside Draw: with CloseAfterDraws at 1,
        /// the first draw still gets false and the second gets true.
        /// </summary>
        public bool CloseRequested => LastFrameFlags.Count >= CloseAfterDraws;
        public bool Failed => false;

        public InputActions Poll(World world, long frame, float dt, bool botPlays)
        {
            log.Add("poll");
            world.Input.Repeat();
            return Actions;
        }

        public void Draw(World world, bool lastFrame)
        {
            log.Add("draw");
            LastFrameFlags.Add(lastFrame);
        }

        /// <summary>
        /// Joins the raised clips into one entry, so a clip left over from the frame before would
        /// show as "sound:tick+tick".
        /// </summary>
        public void PlaySound(World world) => log.Add("sound:" + string.Join("+", world.Audio.Raised.Select(c => c.Name)));
        public void Pace(World world) => log.Add("pace");
    }

    private sealed class RecordingStore(List<string> log) : MemoryStore
    {
        public override void Save()
        {
            log.Add("save");
            base.Save();
        }
    }

    /// <summary>Writes down its frame step and, when asked, changes the store and queues a destruction for the end of the frame.</summary>
    private sealed class Probe : Behaviour
    {
        public List<string> Log = null!;
        public Node? Doomed;

        protected override void Update()
        {
            Log.Add("frame");
            World.Current.Audio.Play("tick");
            // Doomed is cleared below, so the store write and the destruction happen in one frame
            // only.
            if (Doomed == null) return;
            World.Current.Store.SetInt("k", World.Current.Store.GetInt("k") + 1);
            Objects.Destroy(Doomed);
            Doomed = null;
        }
    }

    private sealed class EndProbe : Behaviour
    {
        public List<string> Log = null!;
        protected override void OnDestroy() => Log.Add("end of frame");
    }

    [Fact]
    public void A_frame_runs_input_frame_drawing_end_of_frame_sound_and_saves_only_what_changed()
    {
        var log = new List<string>();
        using var w = new TestWorld(store: new RecordingStore(log));
        var head = new RecordingHead(log) { Actions = InputActions.MenuUp };
        var driver = new FrameDriver(w.World, head);
        var taken = new List<FrameInput>();
        driver.InputTaken += input => { taken.Add(input); log.Add("input taken"); };
        var probe = w.Add<Probe>();
        probe.Log = log;
        var doomed = w.Add<EndProbe>();
        doomed.Log = log;
        // Must be set before the first step, as must both logs, because Update reads them.
        probe.Doomed = doomed.Node;

        driver.Step();
        head.Actions = InputActions.None;
        driver.Step();

        // Destroy is called during "frame", yet OnDestroy logs after "draw". The second row has no
        // "save", as nothing was written, and neither has "pace", which Step leaves out.
        Assert.Equal(new[]
        {
            "poll", "input taken", "frame", "draw", "end of frame", "sound:tick", "save",
            "poll", "input taken", "frame", "draw", "sound:tick",
        }, log);
        Assert.Equal(new[] { InputActions.MenuUp, InputActions.None }, taken.Select(t => t.Actions));
        Assert.Equal(new long[] { 0, 1 }, taken.Select(t => t.Frame));
        Assert.Equal(2, driver.Frames);
    }

    /// <summary>Asks the game to quit in its second frame, as the pause menu's QUIT does.</summary>
    private sealed class Quitter : Behaviour
    {
        private int frames;
        protected override void Update()
        {
            // Quits during the second update, ahead of that frame's draw, so the flags are false,
            // true.
            if (++frames == 2) World.Current.Quit();
        }
    }

    [Theory]
    [InlineData(3, int.MaxValue, false, new[] { false, false, true })]
    [InlineData(10, 1, false, new[] { false, true })] // the close is seen before the second frame, which is the last
    [InlineData(10, int.MaxValue, true, new[] { false, true })] // the frame that quits is drawn as the last (the screenshot)
    public void The_last_frame_is_drawn_as_the_last_and_nothing_waits_after_it(int frames, int closeAfterDraws, bool quits, bool[] lastFlags)
    {
        var log = new List<string>();
        using var w = new TestWorld();
        if (quits) w.Add<Quitter>();
        var head = new RecordingHead(log) { CloseAfterDraws = closeAfterDraws };
        var result = new FrameDriver(w.World, head).Run(frames);
        Assert.Equal(lastFlags, head.LastFrameFlags);
        Assert.Equal(lastFlags.Length, result.Frames);
        // Pacing falls between frames: three draws give two waits.
        Assert.Equal(lastFlags.Length - 1, log.Count(l => l == "pace"));
    }
}

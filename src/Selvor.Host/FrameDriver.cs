using System.Diagnostics;
using Selvor.Content;
using Selvor.Host.Settings;

namespace Selvor.Host;

/// <summary>
/// The frame's input as the world will see it: the actions pressed, the pointer after the head, the
/// actions and the bot wrote it (its edges too), and the screen it is measured on.
/// </summary>
internal readonly record struct FrameInput(long Frame, InputActions Actions, bool Held, Vector2 Position, bool SteerOnly,
    bool Down = false, bool Up = false, int ScreenWidth = 0, int ScreenHeight = 0);

/// <summary>Writes the pointer of a frame once its actions are routed, in place of the bot: a replay.</summary>
internal interface IInputPlayback
{
    void WritePointer(World world, long frame);
}

/// <summary>
/// The one place the order of a frame is written, for every way the game runs (window, headless,
/// benchmark, tests): input from the head or the bot (the screen layer routes the actions), the
/// world's frame, drawing, end of frame, sound, then saving what changed. The steps are open one by
/// one for callers that time some of them.
/// </summary>
internal sealed class FrameDriver
{
    public const float FixedStep = 1f / 60f;

    private readonly IHead head;
    private readonly Autopilot? pilot;
    private readonly SettingsKeeper? settings;

    private readonly IInputPlayback? playback;

    public FrameDriver(World world, IHead? head = null, Autopilot? pilot = null, SettingsKeeper? settings = null, IInputPlayback? playback = null)
    {
        World = world;
        this.head = head ?? NullHead.Instance;
        this.pilot = pilot;
        this.settings = settings;
        this.playback = playback;
    }

    public World World { get; }

    /// <summary>Frames run so far (paused ones too): scripted keys count them.</summary>
    public long Frames { get; private set; }

    /// <summary>Hears each frame's input once it is taken, before the frame runs (where a recording would listen).</summary>
    public event Action<FrameInput>? InputTaken;

    /// <summary>One whole frame.</summary>
    public void Step(float dt = FixedStep, bool lastFrame = false)
    {
        TakeInput(dt);
        RunFrame(dt, lastFrame);
        FinishFrame();
    }

    /// <summary>The input step: the head's keys and pointer, their actions routed, then the bot (which rests while paused).</summary>
    public void TakeInput(float dt = FixedStep)
    {
        var actions = head.Poll(World, Frames, dt, botPlays: pilot != null || playback != null);
        ScreenActions.Route(World, actions);
        if (playback != null) playback.WritePointer(World, Frames);
        else if (pilot != null)
        {
            if (!World.Paused) pilot.Drive();
            else World.Input.Repeat();
        }
        if (InputTaken == null) return;
        var p = World.Input;
        InputTaken(new FrameInput(Frames, actions, p.Held, p.Position, p.SteerOnly, p.Down, p.Up, World.Screen.Width, World.Screen.Height));
    }

    /// <summary>The world's frame and its picture.</summary>
    public void RunFrame(float dt = FixedStep, bool lastFrame = false)
    {
        World.Frame(dt);
        // A quit asked for in this frame (the pause menu's QUIT) makes it the last one: its picture is the screenshot.
        head.Draw(World, lastFrame || World.QuitRequested);
    }

    /// <summary>End of frame, the frame's sound, and saving the store and the settings if they changed.</summary>
    public void FinishFrame()
    {
        World.EndFrame();
        head.PlaySound(World);
        World.Store.EndFrame();
        settings?.Frame();
        Frames++;
    }

    /// <summary>
    /// Runs frames until <paramref name="frames"/> are done, the game quits, the window closes or a
    /// stop is asked (the frame in hand finishes first). Frames are a fixed 1/60 s unless
    /// <paramref name="fixedStep"/> is off, then they take the real time since the last one.
    /// </summary>
    public LoopResult Run(int? frames, StopRequest? stop = null, bool fixedStep = true)
    {
        var clock = Stopwatch.StartNew();
        double work = 0, last = 0, slowest = 0;
        while (stop?.Requested != true)
        {
            if (frames.HasValue && Frames >= frames.Value) break;
            double start = clock.Elapsed.TotalSeconds;
            float dt = fixedStep ? FixedStep : (float)(start - last);
            last = start;
            bool lastFrame = head.CloseRequested || (frames.HasValue && Frames + 1 >= frames.Value);
            Step(dt, lastFrame);
            double took = clock.Elapsed.TotalSeconds - start;
            work += took;
            // The first frame builds the game; the slowest of the rest shows pauses in play.
            if (Frames > 1 && took > slowest) slowest = took;
            if (lastFrame || World.QuitRequested) break;
            head.Pace(World);
        }
        return new LoopResult(Frames, work, head.Failed, clock.Elapsed.TotalSeconds, slowest);
    }
}

using System.Diagnostics;
using Raylib_cs;
using Selvor.Content;
using Selvor.Host;
using RColor = Raylib_cs.Color;

namespace Selvor.Desktop;

/// <summary>
/// The windowed frame loop: pointer in, world frame, drawing, end of frame, frame pacing.
/// F11 toggles full screen; F12 writes a screenshot into the data folder.
/// </summary>
internal sealed class WindowHost : IWindowLoop
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    private static readonly RColor BarColor = new(12, 14, 20, 255);

    public int Width => DefaultWidth;
    public int Height => DefaultHeight;

    public LoopResult Run(World world, HostOptions options, Autopilot? pilot, string dataDir, StopRequest stop)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        var size = options.WindowSize ?? (DefaultWidth, DefaultHeight);
        Raylib.InitWindow(size.Width, size.Height, "Selvor " + GameVersion.Number);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("could not open a window (no display? --headless runs without one)");
        try
        {
            // The window's close button quits; Escape should not end a run by accident.
            Raylib.SetExitKey(KeyboardKey.Null);
            WindowIcon.Apply();
            Raylib.SetWindowMinSize(180, 320);
            // We pace frames ourselves so the summary can tell work time from waiting.
            Raylib.SetTargetFPS(0);
            using var text = new TextDrawer();
            using var scene = new SceneRenderer();
            var screen = new ScreenLayerRenderer();
            var notices = new NoticeBanner();
            using var audio = new Selvor.Host.Audio.AudioDirector(new RaylibAudio(), world.Log);
            audio.Start();
            return Loop(world, options, pilot, dataDir, stop, text, scene, screen, notices, audio);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static LoopResult Loop(World world, HostOptions options, Autopilot? pilot, string dataDir, StopRequest stop,
        TextDrawer text, SceneRenderer scene, ScreenLayerRenderer screen, NoticeBanner notices,
        Selvor.Host.Audio.AudioDirector audio)
    {
        long done = 0;
        double work = 0;
        bool failed = false;
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        double nextDue = last;
        var controls = new DeskControls(options.Keys);
        var launch = new LaunchMark();
        double lastFrameSeconds = 0;
        while (true)
        {
            double frameStart = clock.Elapsed.TotalSeconds;
            float dt = options.FixedStep ? 1f / 60f : (float)(frameStart - last);
            last = frameStart;
            // The close button and a stop signal end the run like its last frame: saved, with the summary.
            bool closing = Raylib.WindowShouldClose() || stop.Requested;
            bool lastFrame = closing || (options.Frames.HasValue && done + 1 >= options.Frames.Value);

            var box = Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            world.Screen.Resize(box.Width, box.Height);
            controls.BeforeFrame(world, box, dt, done, botPlays: pilot != null);
            if (pilot != null && !world.Paused) pilot.Drive();
            else if (pilot != null) world.Input.Repeat();
            bool f12 = controls.Pressed(KeyboardKey.F12, "f12", done);

            world.Frame(dt);

            Raylib.BeginDrawing();
            var camera = world.FindWithTag("MainCamera")?.GetComponent<Camera>();
            var sky = SceneRenderer.ToRaylib(camera?.Background ?? new Selvor.Engine.Color(0.55f, 0.78f, 0.95f));
            ClearSkyAndBars(box, sky with { A = 255 });
            if (camera == null) TitleCard.Draw(box, text);
            scene.Draw(world, box, camera, text);
            // The world ends at the viewport: whatever the scene drew past it is covered again.
            PaintBars(box);
            screen.Draw(world, box, text);
            notices.Draw(world, box, text, frameStart);
            controls.DrawFrameRate(world, box, text, lastFrameSeconds);

            if (f12)
            {
                string path = Path.Combine(dataDir, "screenshot-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff") + ".png");
                if (Capture(path)) world.Log.Write("screenshot written: " + path);
                else world.Log.Write("screenshot failed: " + path);
            }
            if (lastFrame && options.ScreenshotPath != null && !Capture(options.ScreenshotPath))
            {
                Console.Error.WriteLine("selvor: could not write the screenshot " + options.ScreenshotPath);
                failed = true;
            }
            Raylib.EndDrawing();
            launch.AfterDraw(world);
            world.EndFrame();
            audio.Frame(world);
            Selvor.Host.Settings.SettingsKeeper.For(world)?.Frame();
            done++;
            work += clock.Elapsed.TotalSeconds - frameStart;

            if (lastFrame || world.QuitRequested) break;
            nextDue = options.Uncapped ? clock.Elapsed.TotalSeconds : Pace(clock, nextDue, world.TargetFrameRate);
            lastFrameSeconds = clock.Elapsed.TotalSeconds - frameStart;
        }
        return new LoopResult(done, work, failed, clock.Elapsed.TotalSeconds);
    }

    /// <summary>
    /// Sky in the viewport, dark bars beside it. A whole-window clear costs a software rasteriser next
    /// to nothing while a clipped one is drawn pixel by pixel, so the window is cleared to the sky and
    /// only the bars (if any) are painted over.
    /// </summary>
    private static void ClearSkyAndBars(Letterbox box, RColor sky)
    {
        Raylib.ClearBackground(sky);
        PaintBars(box);
    }

    /// <summary>The dark bars around the viewport of a window whose shape is not the game's.</summary>
    private static void PaintBars(Letterbox box)
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (box.X > 0) Raylib.DrawRectangle(0, 0, box.X, h, BarColor);
        if (box.X + box.Width < w) Raylib.DrawRectangle(box.X + box.Width, 0, w - box.X - box.Width, h, BarColor);
        if (box.Y > 0) Raylib.DrawRectangle(0, 0, w, box.Y, BarColor);
        if (box.Y + box.Height < h) Raylib.DrawRectangle(0, box.Y + box.Height, w, h - box.Y - box.Height, BarColor);
    }

    /// <summary>Sleeps until the next frame is due at the target rate; returns when the one after is due.</summary>
    private static double Pace(Stopwatch clock, double due, int targetFps)
    {
        if (targetFps <= 0) return clock.Elapsed.TotalSeconds;
        double period = 1.0 / targetFps;
        due += period;
        double now = clock.Elapsed.TotalSeconds;
        // Far behind (a hitch, a dragged window): start counting again instead of racing to catch up.
        if (now > due + period) return now;
        while (true)
        {
            double left = due - clock.Elapsed.TotalSeconds;
            if (left <= 0) break;
            if (left > 0.002) Thread.Sleep(TimeSpan.FromSeconds(left - 0.0015));
            else Thread.SpinWait(200);
        }
        return due;
    }

    /// <summary>Writes the whole framebuffer as drawn so far this frame to a PNG.</summary>
    private static bool Capture(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Pending batched 2D must reach the framebuffer before it is read back.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            try { return Raylib.ExportImage(image, full); }
            finally { Raylib.UnloadImage(image); }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine("selvor: screenshot " + path + ": " + e.Message);
            return false;
        }
    }
}

/// <summary>Shows each of the world's notices (a damaged save, say) once, for a few seconds, at the top, wrapped to fit.</summary>
internal sealed class NoticeBanner
{
    private const double ShowSeconds = 5.0;
    private int shown;
    private string? current;
    private string? fitted;
    private float fittedSize;
    private double until;

    public void Draw(World world, Letterbox box, TextDrawer text, double now)
    {
        if (current == null || now >= until)
        {
            current = null;
            if (shown < world.Notices.Count)
            {
                current = world.Notices[shown++];
                fitted = null;
                until = now + ShowSeconds;
            }
        }
        if (current == null) return;
        float size = MathF.Max(12f, box.Height * 0.022f);
        float pad = size * 0.7f;
        float width = box.Width * 0.92f;
        if (fitted == null || fittedSize != size)
        {
            fitted = string.Join("\n", TextWrap.Wrap(current, s => text.Measure(s, size).X, width - pad * 2f, MaxLines));
            fittedSize = size;
        }
        int lines = 1 + fitted.Count(c => c == '\n');
        var r = new Rectangle(box.X + box.Width * 0.04f, box.Y + box.Height * 0.015f, width, size * 1.05f * lines + pad * 2f);
        float fade = (float)Math.Clamp((until - now) / 0.5, 0.0, 1.0);
        Raylib.DrawRectangleRounded(r, 0.35f / lines, 8, new RColor((byte)150, (byte)36, (byte)30, (byte)(230 * fade)));
        text.DrawInRect(fitted, r, size, TextAlign.Center, new RColor((byte)255, (byte)255, (byte)255, (byte)(255 * fade)), outline: false);
    }

    // Enough for a damaged-save report with its file name and the parser's reason.
    private const int MaxLines = 6;
}

using System.Diagnostics;
using Raylib_cs;
using Selvor.Host;
using RColor = Raylib_cs.Color;

namespace Selvor.Desktop;

/// <summary>
/// The window's part of each frame: keys and pointer in, the scene and the screen layer drawn into
/// the letterboxed viewport (the 3D world as wide as the window), the frame's sound, and pacing to the target frame rate. F12 writes a
/// screenshot into the data folder.
/// </summary>
internal sealed class WindowHead : IHead
{
    private static readonly RColor BarColor = new(12, 14, 20, 255);

    private readonly HostOptions options;
    private readonly string dataDir;
    private readonly TextDrawer text;
    private readonly SceneRenderer scene;
    private readonly ScreenLayerRenderer screen;
    private readonly Selvor.Host.Audio.AudioDirector audio;
    private readonly NoticeBanner notices = new();
    private readonly LaunchMark launch = new();
    private readonly DeskControls controls;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    // The screen layer's 9:16 frame, and the 3D view, as wide as the window.
    private Letterbox box, sceneBox;
    private bool screenshotAsked;
    private double frameStart, nextDue, lastFrameSeconds;

    public WindowHead(HostOptions options, string dataDir, TextDrawer text, SceneRenderer scene, ScreenLayerRenderer screen,
        Selvor.Host.Audio.AudioDirector audio)
    {
        this.options = options;
        this.dataDir = dataDir;
        this.text = text;
        this.scene = scene;
        this.screen = screen;
        this.audio = audio;
        controls = new DeskControls(options.Keys);
    }

    // A window the window system destroyed ends the run like the close button.
    public bool CloseRequested => Raylib.WindowShouldClose() || WindowSystemWatch.WindowLost;

    public bool Failed { get; private set; }

    public InputActions Poll(World world, long frame, float dt, bool botPlays)
    {
        frameStart = clock.Elapsed.TotalSeconds;
        box = Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        sceneBox = Letterbox.Scene(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        world.Screen.Resize(box.Width, box.Height);
        var actions = controls.Poll(world, box, dt, frame, botPlays);
        screenshotAsked = controls.Pressed("f12");
        return actions;
    }

    public void Draw(World world, bool lastFrame)
    {
        Raylib.BeginDrawing();
        var camera = world.FindWithTag("MainCamera")?.GetComponent<Camera>();
        var sky = SceneRenderer.ToRaylib(camera?.Background ?? new Selvor.Engine.Color(0.55f, 0.78f, 0.95f));
        ClearSkyAndBars(sceneBox, sky with { A = 255 });
        if (camera == null) TitleCard.Draw(box, text);
        scene.Draw(world, sceneBox, camera, text);
        // The world ends at its view: whatever the scene drew past it is covered again.
        PaintBars(sceneBox);
        screen.Draw(world, box, text);
        notices.Draw(world, box, text, frameStart);
        controls.DrawFrameRate(world, box, text, lastFrameSeconds);

        if (screenshotAsked)
        {
            string path = Path.Combine(dataDir, "screenshot-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture) + ".png");
            if (Capture(path)) world.Log.Write("screenshot written: " + path);
            else world.Log.Write("screenshot failed: " + path);
        }
        if (lastFrame && options.ScreenshotPath != null && !Capture(options.ScreenshotPath))
        {
            Console.Error.WriteLine("selvor: could not write the screenshot " + options.ScreenshotPath);
            Failed = true;
        }
        Raylib.EndDrawing();
        launch.AfterDraw(world);
    }

    public void PlaySound(World world) => audio.Frame(world);

    public void Pace(World world)
    {
        nextDue = options.Uncapped ? clock.Elapsed.TotalSeconds : Pace(clock, nextDue, world.TargetFrameRate);
        lastFrameSeconds = clock.Elapsed.TotalSeconds - frameStart;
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

    /// <summary>
    /// Writes the whole framebuffer as drawn so far this frame to a PNG. Read at the framebuffer's own
    /// size: the window library's screen size can lag behind it (after going full screen it still
    /// held the window's old size, and the picture was only its top-left corner).
    /// </summary>
    private static unsafe bool Capture(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Pending batched 2D must reach the framebuffer before it is read back.
            Rlgl.DrawRenderBatchActive();
            int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
            byte* pixels = Rlgl.ReadScreenPixels(w, h);
            if (pixels == null) return false;
            var image = new Image { Data = pixels, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            try { return Raylib.ExportImage(image, full); }
            finally { Raylib.MemFree(pixels); }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine("selvor: screenshot " + path + ": " + e.Message);
            return false;
        }
    }
}

using Raylib_cs;
using Selvor.Host;

namespace Selvor.Desktop;

/// <summary>
/// The window: opens it with its renderers and sound, lets the frame driver run the frames through
/// a <see cref="WindowHead"/>, and closes it again.
/// </summary>
internal sealed class WindowHost : IWindowLoop
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    private Task<FontAtlas?>? font;

    public int Width => DefaultWidth;
    public int Height => DefaultHeight;

    /// <summary>Starts what the window will need and can be made before it opens: the font's pixels.</summary>
    public void Prepare() => font ??= FontAtlas.Start(TextDrawer.FontPath);

    public LoopResult Run(World world, HostOptions options, string dataDir, Func<IHead, LoopResult> frames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        var size = options.WindowSize ?? (DefaultWidth, DefaultHeight);
        Raylib.InitWindow(size.Width, size.Height, WindowTitle.Text);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("could not open a window (no display? --headless runs without one)");
        WindowSystemWatch.Install();
        try
        {
            // The window's close button quits; Escape should not end a run by accident.
            Raylib.SetExitKey(KeyboardKey.Null);
            WindowIcon.Apply();
            Raylib.SetWindowMinSize(180, 320);
            // We pace frames ourselves so the summary can tell work time from waiting.
            Raylib.SetTargetFPS(0);
            using var text = new TextDrawer(font ?? FontAtlas.Start(TextDrawer.FontPath));
            using var scene = new SceneRenderer();
            using var audio = new Selvor.Host.Audio.AudioDirector(new RaylibAudio(), world.Log);
            audio.Start();
            var result = frames(new WindowHead(options, dataDir, text, scene, new ScreenLayerRenderer(), audio));
            if (WindowSystemWatch.WindowLost)
                world.Log.Write("The window was destroyed by the window system (X error " + WindowSystemWatch.LastError + "); the run ends as with the close button");
            return result;
        }
        finally
        {
            // A window the window system already destroyed cannot be closed: the library's clean-up
            // would work on freed window state. The process ends soon after and the system takes it back.
            if (!WindowSystemWatch.WindowLost) Raylib.CloseWindow();
        }
    }
}

using Raylib_cs;
using Selvor.Host.Input;
using RColor = Raylib_cs.Color;

namespace Selvor.Desktop;

/// <summary>
/// The desk's keys and window state, read once a frame: pause (Escape, P, losing focus), full
/// screen (F11 and the setting), the pointer with its steering and tap keys, and the frame-rate
/// readout. Scripted keys (--keys) count as pressed keys so automated runs can reach every screen.
/// </summary>
internal sealed class DeskControls
{
    private readonly KeyScript? script;
    private readonly DeskPointer desk = new();
    private bool? wasFocused;
    private bool? appliedFullScreen;
    private float fps = 60f;

    public DeskControls(KeyScript? script) => this.script = script;

    /// <summary>Before the world's frame: pause and full-screen keys, focus, then the pointer.</summary>
    public void BeforeFrame(World world, Letterbox box, float dt, long frame, bool botPlays)
    {
        if (Pressed(KeyboardKey.Escape, "escape", frame) || Pressed(KeyboardKey.P, "p", frame)) PauseMenu.TogglePause(world);
        if (world.Paused)
        {
            if (Pressed(KeyboardKey.Up, "up", frame) || Pressed(KeyboardKey.W, "w", frame)) PauseMenu.MoveMenuFocus(world, -1);
            if (Pressed(KeyboardKey.Down, "down", frame) || Pressed(KeyboardKey.S, "s", frame)) PauseMenu.MoveMenuFocus(world, 1);
        }

        // Losing focus or being minimised pauses a player's game (a bot plays on).
        bool focused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
        if (wasFocused == true && !focused && !botPlays) PauseMenu.PauseForFocusLoss(world);
        wasFocused = focused;

        if (Pressed(KeyboardKey.F11, "f11", frame)) world.Settings.FullScreen = !world.Settings.FullScreen;
        // Only a change of the setting toggles: a desktop that refuses full screen is not asked every frame.
        bool wantFull = world.Settings.FullScreen;
        if (appliedFullScreen != wantFull)
        {
            appliedFullScreen = wantFull;
            if (wantFull != Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
        }

        if (botPlays) return;
        bool touch = Raylib.GetTouchPointCount() > 0;
        bool held = touch || Raylib.IsMouseButtonDown(MouseButton.Left);
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        var pos = touch ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        desk.Apply(world, new DeskInput(held, pressed, box.ToViewport(pos),
            Held(KeyboardKey.A, "a", frame) || Held(KeyboardKey.Left, "left", frame),
            Held(KeyboardKey.D, "d", frame) || Held(KeyboardKey.Right, "right", frame),
            Pressed(KeyboardKey.Space, "space", frame) || Pressed(KeyboardKey.Enter, "enter", frame) || Pressed(KeyboardKey.KpEnter, "enter", frame)), dt);
    }

    public bool Pressed(KeyboardKey key, string name, long frame) => Raylib.IsKeyPressed(key) || (script?.Pressed(name, frame) ?? false);

    private bool Held(KeyboardKey key, string name, long frame) => Raylib.IsKeyDown(key) || (script?.Held(name, frame) ?? false);

    /// <summary>The frame-rate readout in the viewport's bottom-left corner, when the player asked for it.</summary>
    public void DrawFrameRate(World world, Letterbox box, TextDrawer text, double frameSeconds)
    {
        if (frameSeconds > 0) fps += ((float)(1.0 / frameSeconds) - fps) * 0.05f;
        if (!world.Settings.ShowFrameRate) return;
        float size = MathF.Max(12f, box.Height * 0.02f);
        var r = new Rectangle(box.X + size * 0.5f, box.Y + box.Height - size * 2.2f, size * 5f, size * 1.6f);
        Raylib.DrawRectangleRounded(r, 0.4f, 6, new RColor(0, 0, 0, 140));
        text.DrawInRect(MathF.Round(fps).ToString(System.Globalization.CultureInfo.InvariantCulture) + " fps", r, size, TextAlign.Center, RColor.White, outline: false);
    }
}

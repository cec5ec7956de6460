using Raylib_cs;
using Selvor.Host.Input;
using RColor = Raylib_cs.Color;

namespace Selvor.Desktop;

/// <summary>
/// The desk's keys and window state, read once a frame: the screen's actions by the key table
/// (pause, menu, confirm; losing focus pauses too), the gamepad by the pad table, full screen (F11
/// and the setting), the pointer with its steering keys and stick, and the frame-rate readout.
/// Scripted keys and pad (--keys) count as pressed keys and buttons so automated runs can reach every screen.
/// </summary>
internal sealed class DeskControls : IKeyReader
{
    // The keyboard's keys behind each name of the key table and of --keys scripts.
    private static readonly Dictionary<string, KeyboardKey[]> Keys = new()
    {
        ["escape"] = new[] { KeyboardKey.Escape }, ["p"] = new[] { KeyboardKey.P },
        ["up"] = new[] { KeyboardKey.Up }, ["w"] = new[] { KeyboardKey.W },
        ["down"] = new[] { KeyboardKey.Down }, ["s"] = new[] { KeyboardKey.S },
        ["space"] = new[] { KeyboardKey.Space }, ["enter"] = new[] { KeyboardKey.Enter, KeyboardKey.KpEnter },
        ["a"] = new[] { KeyboardKey.A }, ["left"] = new[] { KeyboardKey.Left },
        ["d"] = new[] { KeyboardKey.D }, ["right"] = new[] { KeyboardKey.Right },
        ["f11"] = new[] { KeyboardKey.F11 }, ["f12"] = new[] { KeyboardKey.F12 },
    };

    private readonly KeyScript? script;
    private readonly DeskPointer desk = new();
    private readonly PadReader padReader = new();
    private long frame;
    private bool? wasFocused;
    private bool? appliedFullScreen;
    private float fps = 60f;

    public DeskControls(KeyScript? script) => this.script = script;

    /// <summary>Before the world's frame: the actions, focus and full screen, then the pointer (unless the bot plays).</summary>
    public InputActions Poll(World world, Letterbox box, float dt, long frame, bool botPlays)
    {
        this.frame = frame;
        var actions = KeyBindings.Read(this, botPlays);
        var pad = ReadPad().With(script?.Pad(frame) ?? PadState.None);
        actions |= padReader.Read(world, pad, botPlays);

        // Losing focus or being minimised pauses a player's game (a bot plays on).
        bool focused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
        if (wasFocused == true && !focused && !botPlays) actions |= InputActions.FocusLost;
        wasFocused = focused;

        if (Pressed("f11")) world.Settings.FullScreen = !world.Settings.FullScreen;
        // Only a change of the setting toggles: a desktop that refuses full screen is not asked every frame.
        bool wantFull = world.Settings.FullScreen;
        if (appliedFullScreen != wantFull)
        {
            appliedFullScreen = wantFull;
            if (wantFull != Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
        }

        if (botPlays) return actions;
        bool touch = Raylib.GetTouchPointCount() > 0;
        bool held = touch || Raylib.IsMouseButtonDown(MouseButton.Left);
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        var pos = touch ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        desk.Apply(world, new DeskInput(held, pressed, box.ToViewport(pos),
            KeyBindings.AnyHeld(this, KeyBindings.SteerLeft), KeyBindings.AnyHeld(this, KeyBindings.SteerRight)).WithPad(pad), dt);
        return actions;
    }

    // The pad buttons behind each of the pad table's buttons.
    private static readonly (GamepadButton Button, PadButtons As)[] PadButtonMap =
    {
        (GamepadButton.RightFaceDown, PadButtons.A), (GamepadButton.RightFaceRight, PadButtons.B),
        (GamepadButton.MiddleRight, PadButtons.Start),
        (GamepadButton.LeftFaceUp, PadButtons.Up), (GamepadButton.LeftFaceDown, PadButtons.Down),
        (GamepadButton.LeftFaceLeft, PadButtons.Left), (GamepadButton.LeftFaceRight, PadButtons.Right),
    };

    private const int PadSlots = 4;

    private int padSlot = -1;
    private string padName = "";

    /// <summary>The first connected pad as it stands this frame, or none.</summary>
    private PadState ReadPad()
    {
        for (int slot = 0; slot < PadSlots; slot++)
        {
            if (!Raylib.IsGamepadAvailable(slot)) continue;
            if (slot != padSlot)
            {
                // The name is asked once a pad is found, not every frame.
                padSlot = slot;
                string name = Raylib.GetGamepadName_(slot);
                padName = string.IsNullOrWhiteSpace(name) ? "Gamepad" : name.Trim();
            }
            var held = PadButtons.None;
            foreach (var (button, mapped) in PadButtonMap)
                if (Raylib.IsGamepadButtonDown(slot, button)) held |= mapped;
            return new PadState(padName, held, Raylib.GetGamepadAxisMovement(slot, GamepadAxis.LeftX));
        }
        padSlot = -1;
        return PadState.None;
    }

    public bool Pressed(string key)
    {
        foreach (var k in Keys[key]) if (Raylib.IsKeyPressed(k)) return true;
        return script?.Pressed(key, frame) ?? false;
    }

    public bool Held(string key)
    {
        foreach (var k in Keys[key]) if (Raylib.IsKeyDown(k)) return true;
        return script?.Held(key, frame) ?? false;
    }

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

namespace Selvor.Engine;

/// <summary>
/// What the player asked of the screen this frame, whatever device said it: keys or a pad's
/// buttons. A set of flags, so a frame's actions are one value a recording can keep.
/// </summary>
[Flags]
public enum InputActions
{
    None = 0,
    /// <summary>Open the pause menu, or close what of it is showing.</summary>
    Pause = 1 << 0,
    /// <summary>Move the focus to the previous control of the showing menu.</summary>
    MenuUp = 1 << 1,
    /// <summary>Move the focus to the next control of the showing menu.</summary>
    MenuDown = 1 << 2,
    /// <summary>The window lost its focus: pause, but never close an open menu.</summary>
    FocusLost = 1 << 3,
    /// <summary>Press the focused control (a tap where none has the focus).</summary>
    Confirm = 1 << 4,
    /// <summary>A gamepad was plugged in or pulled out: screens that show it look again (see <see cref="World.Gamepad"/>).</summary>
    PadChanged = 1 << 5,
}

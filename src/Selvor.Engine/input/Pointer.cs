namespace Selvor.Engine;

/// <summary>
/// The primary pointer: held, went down or up this frame, and its position in viewport pixels with
/// the origin at the bottom left. The host (or a test, or the bot) sets it before each frame.
/// </summary>
public sealed class PointerState
{
    private bool held, wasHeld;

    public bool Held => held;
    public bool Down { get; private set; }
    public bool Up { get; private set; }
    public Vector2 Position { get; private set; }
    /// <summary>The press comes from steering keys: it steers like a drag but presses no button.</summary>
    public bool SteerOnly { get; private set; }

    // A tap's press lasts one frame: the next state written is its release, wherever it landed.
    private Vector2? tapRelease;
    private bool tapSteerOnly;

    /// <summary>True in the frame after a tap, until its release has been written.</summary>
    public bool TapPending => tapRelease != null;

    /// <summary>The pointer's state for the coming frame (the release of a tap, if one is pending).</summary>
    public void Set(bool isHeld, Vector2 position, bool steerOnly = false)
    {
        if (tapRelease is { } at)
        {
            tapRelease = null;
            Apply(false, at, tapSteerOnly);
            return;
        }
        Apply(isHeld, position, steerOnly);
    }

    /// <summary>Goes down at <paramref name="at"/> for this frame (lifting a press in hand first) and up there on the next.</summary>
    public void Tap(Vector2 at, bool steerOnly)
    {
        if (held) Apply(false, Position, SteerOnly);
        Apply(true, at, steerOnly);
        tapRelease = at;
        tapSteerOnly = steerOnly;
    }

    private void Apply(bool isHeld, Vector2 position, bool steerOnly)
    {
        SteerOnly = steerOnly;
        wasHeld = held;
        held = isHeld;
        Down = held && !wasHeld;
        Up = !held && wasHeld;
        Position = position;
    }

    /// <summary>
    /// Puts the pointer exactly into a state it had before, edges included (a replay writes what a
    /// recorded frame saw); a tap's pending release is dropped, the recording holds the release too.
    /// </summary>
    public void Restore(bool isHeld, bool down, bool up, Vector2 position, bool steerOnly)
    {
        tapRelease = null;
        wasHeld = held;
        held = isHeld;
        Down = down;
        Up = up;
        Position = position;
        SteerOnly = steerOnly;
    }

    /// <summary>Same state as the last frame, so the edges clear.</summary>
    public void Repeat() => Set(held, Position, SteerOnly);
}

public static class Pointer
{
    public static bool Held => World.Current.Input.Held;
    public static bool Down => World.Current.Input.Down;
    public static bool Up => World.Current.Input.Up;
    public static Vector2 Position => World.Current.Input.Position;

    /// <summary>True while the current press is held by a screen button or slider, so it steers nothing.</summary>
    public static bool OnWidget => Ui.PressOnWidget;
}

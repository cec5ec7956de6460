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

    /// <summary>The pointer's state for the coming frame.</summary>
    public void Set(bool isHeld, Vector2 position, bool steerOnly = false)
    {
        SteerOnly = steerOnly;
        wasHeld = held;
        held = isHeld;
        Down = held && !wasHeld;
        Up = !held && wasHeld;
        Position = position;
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
    /// <summary>Where a keyboard tap lands: the showing default control of the screen, if any.</summary>
    public static Vector2? KeyDefaultAt(World world) => Ui.DefaultButtonCentre(world);
}

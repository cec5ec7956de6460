namespace Selvor.Host.Input;

/// <summary>What the desk gave in one frame: the mouse (or touch) and the game's keys.</summary>
internal readonly record struct DeskInput(
    bool PointerHeld,
    bool PointerPressed,
    Vector2 PointerAt,
    bool SteerLeft,
    bool SteerRight,
    bool TapKey);

/// <summary>
/// Turns mouse, touch and keys into the one pointer the game reads. A held steering key is a
/// finger dragging sideways (so it steers through exactly the drag's path) that presses no
/// button; Space or Enter is a tap on the screen's default control, or a plain tap where there
/// is none (the accuracy meter). A press and release between two frames still counts as a press.
/// </summary>
internal sealed class DeskPointer
{
    /// <summary>How fast a key drags its finger, in viewport pixels per second: a brisk swipe.</summary>
    public const float KeyFingerSpeed = 600f;

    private bool keyFinger;
    private float fingerX, fingerY;
    private Vector2? tapReleaseAt;
    private bool tapSteerOnly;

    public void Apply(World world, DeskInput input, float dt)
    {
        var pointer = world.Input;
        // A tap key press lasts one frame; it is released on the next, wherever it landed.
        if (tapReleaseAt is { } releaseAt)
        {
            tapReleaseAt = null;
            pointer.Set(false, releaseAt, tapSteerOnly);
            return;
        }

        // A quick click can go down and up between two frames: the frame still sees the press.
        if (input.PointerHeld || input.PointerPressed)
        {
            keyFinger = false;
            pointer.Set(true, input.PointerAt);
            return;
        }

        if (input.TapKey)
        {
            keyFinger = false;
            var at = Pointer.KeyDefaultAt(world);
            tapSteerOnly = at == null;
            var spot = at ?? new Vector2(world.Screen.Width / 2f, world.Screen.Height / 2f);
            if (pointer.Held) pointer.Set(false, pointer.Position, pointer.SteerOnly);
            pointer.Set(true, spot, tapSteerOnly);
            tapReleaseAt = spot;
            return;
        }

        int dir = (input.SteerRight ? 1 : 0) - (input.SteerLeft ? 1 : 0);
        if (input.SteerLeft || input.SteerRight)
        {
            if (!keyFinger)
            {
                // The finger goes down where the pointer is: the first frame does not move it.
                keyFinger = true;
                fingerX = pointer.Position.X;
                fingerY = pointer.Position.Y;
            }
            else fingerX += dir * KeyFingerSpeed * dt;
            pointer.Set(true, new Vector2(fingerX, fingerY), steerOnly: true);
            return;
        }

        // Lifting a key's finger steers no more and clicks nothing.
        bool wasKey = keyFinger;
        keyFinger = false;
        pointer.Set(false, wasKey ? pointer.Position : input.PointerAt, steerOnly: wasKey);
    }
}

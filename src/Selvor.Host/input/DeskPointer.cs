namespace Selvor.Host.Input;

/// <summary>What the desk gave in one frame: the mouse (or touch) and the steering keys.</summary>
internal readonly record struct DeskInput(
    bool PointerHeld,
    bool PointerPressed,
    Vector2 PointerAt,
    bool SteerLeft,
    bool SteerRight);

/// <summary>
/// Turns mouse, touch and steering keys into the one pointer the game reads. A held steering key
/// is a finger dragging sideways (so it steers through exactly the drag's path) that presses no
/// button. A press and release between two frames still counts as a press. (Space and Enter are
/// the screen's confirm action, which taps through the pointer: see <see cref="ScreenActions"/>.)
/// </summary>
internal sealed class DeskPointer
{
    /// <summary>How fast a key drags its finger, in viewport pixels per second: a brisk swipe.</summary>
    public const float KeyFingerSpeed = 600f;

    private bool keyFinger;
    private float fingerX, fingerY;

    public void Apply(World world, DeskInput input, float dt)
    {
        var pointer = world.Input;
        // A confirm's tap is released on the next frame, wherever it landed; nothing else moves the pointer then.
        if (pointer.TapPending)
        {
            keyFinger = false;
            pointer.Repeat();
            return;
        }

        // A quick click can go down and up between two frames: the frame still sees the press.
        if (input.PointerHeld || input.PointerPressed)
        {
            keyFinger = false;
            pointer.Set(true, input.PointerAt);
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

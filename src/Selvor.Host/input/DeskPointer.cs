namespace Selvor.Host.Input;

/// <summary>
/// What the desk gave in one frame: the mouse (or touch), the steering keys (and d-pad), and a
/// stick's steering past its dead zone (−1 … 1, see <see cref="PadBindings.Stick"/>).
/// </summary>
internal readonly record struct DeskInput(
    bool PointerHeld,
    bool PointerPressed,
    Vector2 PointerAt,
    bool SteerLeft,
    bool SteerRight,
    float Stick = 0f)
{
    /// <summary>The pad's steering added: its d-pad as the steering keys, its stick as the stick.</summary>
    public DeskInput WithPad(PadState pad) => this with
    {
        SteerLeft = SteerLeft || PadBindings.SteerLeft(pad),
        SteerRight = SteerRight || PadBindings.SteerRight(pad),
        Stick = PadBindings.Stick(pad),
    };
}

/// <summary>
/// Turns mouse, touch, steering keys and a stick into the one pointer the game reads. A held
/// steering key is a finger dragging sideways (so it steers through exactly the drag's path) that
/// presses no button; a stick out of its dead zone drags the same way, on its deflection's share of the frames. A press and release between two frames still counts as a press. (Space and Enter are
/// the screen's confirm action, which taps through the pointer: see <see cref="ScreenActions"/>.)
/// </summary>
internal sealed class DeskPointer
{
    /// <summary>How fast a key drags its finger, in viewport pixels per second: a brisk swipe.</summary>
    public const float KeyFingerSpeed = 600f;

    private bool keyFinger;
    private float fingerX, fingerY;
    // How much of a frame's drag the stick has built up (see Apply).
    private float stickShare;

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

        bool keys = input.SteerLeft || input.SteerRight;
        if (keys || input.Stick != 0f)
        {
            if (!keyFinger)
            {
                // The finger goes down where the pointer is: the first frame does not move it.
                keyFinger = true;
                stickShare = 0f;
                fingerX = pointer.Position.X;
                fingerY = pointer.Position.Y;
            }
            // Keys (and the d-pad) drag at full speed over whatever the stick says.
            else if (keys) fingerX += ((input.SteerRight ? 1 : 0) - (input.SteerLeft ? 1 : 0)) * KeyFingerSpeed * dt;
            else
            {
                // Only a drag's direction steers the runner, so a stick pushed part way drags on that
                // share of the frames: the runner turns that much slower, and the finger's mean speed is the stick's share of the keys'.
                stickShare += MathF.Abs(input.Stick);
                if (stickShare >= 1f)
                {
                    stickShare -= 1f;
                    fingerX += MathF.Sign(input.Stick) * KeyFingerSpeed * dt;
                }
            }
            pointer.Set(true, new Vector2(fingerX, fingerY), steerOnly: true);
            return;
        }

        // Lifting a key's finger steers no more and clicks nothing.
        bool wasKey = keyFinger;
        keyFinger = false;
        pointer.Set(false, wasKey ? pointer.Position : input.PointerAt, steerOnly: wasKey);
    }
}

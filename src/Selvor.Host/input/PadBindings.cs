namespace Selvor.Host.Input;

/// <summary>
/// Which pad buttons do what, as a table beside the keys': the screen's actions and steering.
/// The d-pad steers like the steering keys; the left stick is a drag whose speed its deflection sets.
/// </summary>
internal static class PadBindings
{
    public static readonly IReadOnlyList<(PadButtons Button, InputActions Action)> Actions = new[]
    {
        (PadButtons.Start, InputActions.Pause), (PadButtons.B, InputActions.Pause),
        (PadButtons.Up, InputActions.MenuUp), (PadButtons.Down, InputActions.MenuDown),
        (PadButtons.A, InputActions.Confirm),
    };

    /// <summary>Stick deflection under this is the stick resting or worn, not the player.</summary>
    public const float DeadZone = 0.2f;

    public static bool SteerLeft(PadState pad) => (pad.Held & PadButtons.Left) != 0;
    public static bool SteerRight(PadState pad) => (pad.Held & PadButtons.Right) != 0;

    /// <summary>The stick's steering, −1 … 1: zero inside the dead zone, growing from zero at its edge to one at full deflection.</summary>
    public static float Stick(PadState pad)
    {
        float x = Math.Clamp(pad.StickX, -1f, 1f);
        float beyond = MathF.Abs(x) - DeadZone;
        return beyond <= 0f ? 0f : MathF.CopySign(beyond / (1f - DeadZone), x);
    }
}

/// <summary>
/// Turns each frame's pad into the actions pressed: a button counts on the frame it goes down.
/// It tells the world which pad is connected; a pad plugged in or pulled out is a
/// <see cref="InputActions.PadChanged"/>, and pulling it out pauses a player's game like a lost focus.
/// </summary>
internal sealed class PadReader
{
    private PadState last;

    public InputActions Read(World world, PadState pad, bool botPlays)
    {
        var actions = InputActions.None;
        if (pad.Connected != last.Connected || pad.Name != last.Name)
        {
            actions |= InputActions.PadChanged;
            if (last.Connected && !pad.Connected && !botPlays) actions |= InputActions.FocusLost;
            world.Gamepad.Set(pad.Name);
        }
        var pressed = pad.Held & ~last.Held;
        foreach (var (button, action) in PadBindings.Actions)
            if ((pressed & button) != 0) actions |= action;
        // The bot's pointer is its own: the pad's confirm would tap over it.
        if (botPlays) actions &= ~InputActions.Confirm;
        last = pad;
        return actions;
    }
}

namespace Selvor.Host.Input;

/// <summary>The gamepad's buttons the game uses, by their place on the pad.</summary>
[Flags]
public enum PadButtons
{
    None = 0,
    /// <summary>The lower face button.</summary>
    A = 1 << 0,
    /// <summary>The right face button.</summary>
    B = 1 << 1,
    Start = 1 << 2,
    Up = 1 << 3,
    Down = 1 << 4,
    Left = 1 << 5,
    Right = 1 << 6,
}

/// <summary>
/// One frame of the gamepad as the head read it: its name while one is connected (null when none
/// is), the buttons held and the left stick's sideways deflection (−1 left … 1 right).
/// </summary>
internal readonly record struct PadState(string? Name, PadButtons Held, float StickX)
{
    public static readonly PadState None = default;

    public bool Connected => Name != null;

    /// <summary>Two pads read as one (the real one and a --keys script's): either's buttons, the stick pushed further.</summary>
    public PadState With(PadState other)
    {
        if (!other.Connected) return this;
        if (!Connected) return other;
        return new PadState(Name, Held | other.Held, MathF.Abs(other.StickX) > MathF.Abs(StickX) ? other.StickX : StickX);
    }
}

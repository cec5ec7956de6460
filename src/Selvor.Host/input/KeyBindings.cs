namespace Selvor.Host.Input;

/// <summary>Reads keys by their names in <see cref="KeyBindings"/> (and in --keys scripts): the head's keyboard, a script, or both.</summary>
internal interface IKeyReader
{
    /// <summary>The key went down this frame.</summary>
    bool Pressed(string key);

    /// <summary>The key is down this frame.</summary>
    bool Held(string key);
}

/// <summary>
/// Which keys do what, by name, as a table: the screen's actions and the steering keys. The pad's
/// buttons have a table of their own for the same actions (<see cref="PadBindings"/>).
/// </summary>
internal static class KeyBindings
{
    public static readonly IReadOnlyList<(string Key, InputActions Action)> Actions = new[]
    {
        ("escape", InputActions.Pause), ("p", InputActions.Pause),
        ("up", InputActions.MenuUp), ("w", InputActions.MenuUp),
        ("down", InputActions.MenuDown), ("s", InputActions.MenuDown),
        ("space", InputActions.Confirm), ("enter", InputActions.Confirm),
    };

    public static readonly IReadOnlyList<string> SteerLeft = new[] { "a", "left" };
    public static readonly IReadOnlyList<string> SteerRight = new[] { "d", "right" };

    /// <summary>
    /// The actions whose keys went down. While the bot plays only the pause and the menu answer:
    /// a confirm is a tap, and the bot's pointer is its own.
    /// </summary>
    public static InputActions Read(IKeyReader keys, bool botPlays)
    {
        var pressed = InputActions.None;
        foreach (var (key, action) in Actions)
            if (keys.Pressed(key)) pressed |= action;
        if (botPlays) pressed &= ~InputActions.Confirm;
        return pressed;
    }

    public static bool AnyHeld(IKeyReader keys, IReadOnlyList<string> names)
    {
        foreach (var name in names)
            if (keys.Held(name)) return true;
        return false;
    }
}

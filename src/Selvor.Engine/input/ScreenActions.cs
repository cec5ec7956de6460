namespace Selvor.Engine;

/// <summary>
/// Routes a frame's actions through the screen layer, before the frame runs: each goes to the
/// showing listeners, the last drawn (topmost) first, until one uses it. A confirm nobody used is
/// a one-frame tap on the focused control (the showing button marked as the keyboard's default),
/// or a plain tap in the middle of the screen where there is none, so the game hears it as a tap.
/// Up and down that no listener took walk that focus through the showing buttons.
/// </summary>
public static class ScreenActions
{
    // The order the desk's keys were always handled in: pause first, so a confirm in the same
    // frame lands on the menu the pause opened.
    private static readonly InputActions[] Order =
        { InputActions.Pause, InputActions.MenuUp, InputActions.MenuDown, InputActions.FocusLost, InputActions.PadChanged, InputActions.Confirm };

    public static void Route(World world, InputActions pressed)
    {
        if (pressed == InputActions.None) return;
        world.MakeCurrent();
        foreach (var action in Order)
        {
            if ((pressed & action) == 0 || Offer(world, action)) continue;
            // What no menu took: up and down walk the showing buttons, a confirm presses the focused one.
            if (action == InputActions.Confirm) TapFocused(world);
            else if (action == InputActions.MenuUp) Ui.MoveFocus(world, -1);
            else if (action == InputActions.MenuDown) Ui.MoveFocus(world, 1);
        }
    }

    /// <summary>The button a confirm would press now, for the head to mark as focused; null when none.</summary>
    public static UiButton? Focused(World world) => Ui.FocusedButton(world);

    private static bool Offer(World world, InputActions action)
    {
        var listeners = world.FindAll<IActionListener>();
        for (int i = listeners.Count - 1; i >= 0; i--)
        {
            if (listeners[i] is Component { Enabled: false }) continue;
            if (listeners[i].OnAction(action)) return true;
        }
        return false;
    }

    private static void TapFocused(World world)
    {
        var pointer = world.Input;
        // A real press in hand (mouse, touch) wins over a key's tap.
        if (pointer.Held && !pointer.SteerOnly) return;
        var at = Ui.DefaultButtonCentre(world);
        pointer.Tap(at ?? new Vector2(world.Screen.Width / 2f, world.Screen.Height / 2f), steerOnly: at == null);
    }
}

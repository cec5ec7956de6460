namespace Selvor.Engine;

/// <summary>Routes the pointer to screen buttons once per frame, before the behaviours' steps.</summary>
internal static class Ui
{
    private static readonly List<UiButton> scratch = new();

    // The button the current press went down on; a release clicks only that one. Kept here rather
    // than only on the buttons, so a button hidden mid-press cannot keep a stale press.
    private static UiButton? held;

    public static void ProcessPointer(World world)
    {
        var input = world.Input;
        if (!input.Down && !input.Up) return;
        if (input.SteerOnly)
        {
            // A keyboard finger steers; it never presses what happens to lie under it.
            Hold(null);
            return;
        }
        scratch.Clear();
        foreach (var r in world.Roots)
        {
            if (!r.ActiveSelf) continue;
            Collect(r, scratch);
        }
        // The last drawn (deepest, latest) button under the pointer takes the tap.
        UiButton? hit = null;
        for (int i = scratch.Count - 1; i >= 0; i--)
        {
            var rect = scratch[i].node.GetComponent<UiRect>();
            if (rect != null && rect.ScreenRect.Contains(input.Position)) { hit = scratch[i]; break; }
        }
        scratch.Clear();
        if (input.Down) { Hold(hit); return; }
        var pressedOn = held;
        Hold(null);
        if (hit != null && hit == pressedOn)
        {
            if (hit.Interactable && hit.ClickCue != null) world.Audio.Play(hit.ClickCue);
            hit.Click();
        }
    }

    /// <summary>The centre of the last drawn showing button marked as the keyboard's default, if any.</summary>
    public static Vector2? DefaultButtonCentre(World world)
    {
        var list = new List<UiButton>();
        foreach (var r in world.Roots) if (r.ActiveSelf) Collect(r, list);
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (!list[i].KeyDefault) continue;
            var rect = list[i].node.GetComponent<UiRect>();
            if (rect == null) continue;
            var s = rect.ScreenRect;
            return s.Center;
        }
        return null;
    }

    private static void Hold(UiButton? b)
    {
        if (held != null) held.pressed = false;
        held = b;
        if (b != null) b.pressed = true;
    }

    private static void Collect(Node n, List<UiButton> list)
    {
        var b = n.GetComponent<UiButton>();
        if (b != null && b.Enabled && b.Interactable) list.Add(b);
        for (int i = 0; i < n.ChildCount; i++)
        {
            var c = n.GetChild(i);
            if (c.ActiveSelf) Collect(c, list);
        }
    }

    /// <summary>True when a point of the viewport lies over an active button (steering ignores such taps).</summary>
    public static bool OverButton(World world, Vector2 p)
    {
        var list = new List<UiButton>();
        foreach (var r in world.Roots) if (r.ActiveSelf) Collect(r, list);
        foreach (var b in list)
        {
            var rect = b.node.GetComponent<UiRect>();
            if (rect != null && rect.ScreenRect.Contains(p)) return true;
        }
        return false;
    }
}

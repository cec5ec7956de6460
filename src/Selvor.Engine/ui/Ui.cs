namespace Selvor.Engine;

/// <summary>Routes the pointer to screen buttons and sliders once per frame, before the behaviours' steps.</summary>
internal static class Ui
{
    /// <summary>True while the current world's press belongs to a button or a slider rather than to the game.</summary>
    public static bool PressOnWidget => World.CurrentOrNull?.uiPress.OnWidget == true;

    public static void ProcessPointer(World world)
    {
        var input = world.Input;
        var press = world.uiPress;
        if (press.dragged is { } dragged)
        {
            bool usable = dragged.Alive() && dragged.IsActiveAndEnabled && dragged.Interactable;
            if (usable && input.Held && !input.Down)
            {
                dragged.DragTo(input.Position);
                return;
            }
            // Released, or the slider went away mid-drag: the drag ends and its release clicks nothing.
            dragged.EndDrag();
            press.dragged = null;
            if (!input.Down) return;
        }
        if (!input.Down && !input.Up) return;
        if (input.SteerOnly)
        {
            // A keyboard finger steers; it never presses what happens to lie under it.
            Hold(press, null);
            return;
        }
        var scratch = press.scratch;
        scratch.Clear();
        // By index: walking the list through its interface would make an enumerator every press.
        var roots = world.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var r = roots[i];
            if (!r.ActiveSelf) continue;
            Collect(r, scratch);
        }
        // The last drawn (deepest, latest) widget under the pointer takes the press.
        Component? hit = null;
        for (int i = scratch.Count - 1; i >= 0; i--)
        {
            if (Contains(scratch[i], input.Position)) { hit = scratch[i]; break; }
        }
        scratch.Clear();
        if (input.Down)
        {
            if (hit is UiSlider slider)
            {
                Hold(press, null);
                press.dragged = slider;
                slider.BeginDrag(input.Position);
                return;
            }
            Hold(press, hit as UiButton);
            return;
        }
        var pressedOn = press.held;
        Hold(press, null);
        if (hit is UiButton button && button == pressedOn)
        {
            if (button.Interactable && button.ClickCue != null) world.Audio.Play(button.ClickCue);
            button.Click();
        }
    }

    private static bool Contains(Component widget, Vector2 p)
    {
        if (widget is UiSlider s) return s.HitRect.Contains(p);
        var rect = widget.node.GetComponent<UiRect>();
        return rect != null && rect.ScreenRect.Contains(p);
    }

    /// <summary>The centre of the focused button (see <see cref="FocusedButton"/>), if any.</summary>
    public static Vector2? DefaultButtonCentre(World world) =>
        FocusedButton(world)?.node.GetComponent<UiRect>()?.ScreenRect.Center;

    /// <summary>The last drawn showing button marked as the keyboard's default: the one a confirm presses.</summary>
    public static UiButton? FocusedButton(World world)
    {
        var list = Showing(world);
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i] is UiButton { KeyDefault: true } button && button.node.GetComponent<UiRect>() != null) return button;
        return null;
    }

    /// <summary>
    /// Walks the keyboard's focus one step (+1 next, −1 previous) through the showing focusable
    /// buttons, in reading order (top to bottom, then left to right), wrapping round. The focus is
    /// the default mark: the one given it keeps it, the others lose theirs.
    /// </summary>
    public static void MoveFocus(World world, int step)
    {
        var candidates = new List<UiButton>();
        foreach (var c in Showing(world))
            if (c is UiButton { Focusable: true } b && b.node.GetComponent<UiRect>() != null) candidates.Add(b);
        if (candidates.Count == 0) return;
        candidates.Sort(ReadingOrder);
        int at = FocusedButton(world) is { } current ? candidates.IndexOf(current) : -1;
        int next = at < 0 ? (step > 0 ? 0 : candidates.Count - 1) : ((at + step) % candidates.Count + candidates.Count) % candidates.Count;
        for (int i = 0; i < candidates.Count; i++) candidates[i].KeyDefault = i == next;
    }

    // Screen positions have their origin at the bottom left: higher first, then further left.
    private static readonly Comparison<UiButton> ReadingOrder = (a, b) =>
    {
        var pa = a.node.GetComponent<UiRect>()!.ScreenRect.Center;
        var pb = b.node.GetComponent<UiRect>()!.ScreenRect.Center;
        if (MathF.Abs(pa.Y - pb.Y) > 1f) return pb.Y.CompareTo(pa.Y);
        return pa.X.CompareTo(pb.X);
    };

    private static List<Component> Showing(World world)
    {
        var list = world.uiPress.showing;
        list.Clear();
        var roots = world.Roots;
        for (int i = 0; i < roots.Count; i++) if (roots[i].ActiveSelf) Collect(roots[i], list);
        return list;
    }

    private static void Hold(UiPress press, UiButton? b)
    {
        if (press.held != null) press.held.pressed = false;
        press.held = b;
        if (b != null) b.pressed = true;
    }

    private static void Collect(Node n, List<Component> list)
    {
        var b = n.GetComponent<UiButton>();
        if (b != null && b.Enabled && b.Interactable) list.Add(b);
        var s = n.GetComponent<UiSlider>();
        if (s != null && s.Enabled && s.Interactable && n.GetComponent<UiRect>() != null) list.Add(s);
        for (int i = 0; i < n.ChildCount; i++)
        {
            var c = n.GetChild(i);
            if (c.ActiveSelf) Collect(c, list);
        }
    }

    /// <summary>True when a point of the viewport lies over an active button or slider (steering ignores such taps).</summary>
    public static bool OverButton(World world, Vector2 p)
    {
        var list = new List<Component>();
        foreach (var r in world.Roots) if (r.ActiveSelf) Collect(r, list);
        foreach (var w in list)
            if (Contains(w, p)) return true;
        return false;
    }
}

namespace Selvor.Tests.Engine;

public class UiSliderTests
{
    // In the 540 x 960 test viewport a canvas unit is half a pixel: this track spans x 50..450 at
    // y 100..120 in pixels, and its 80-unit knob is 40 pixels across.
    private static UiSlider Slider(float value, Node? canvas = null)
    {
        canvas ??= Canvas();
        var n = new Node("Slider");
        n.SetParent(canvas, false);
        var r = n.AddComponent<UiRect>();
        r.AnchorMin = r.AnchorMax = Vector2.Zero;
        r.Pivot = Vector2.Zero;
        r.AnchoredPosition = new Vector2(100, 200);
        r.Size = new Vector2(800, 40);
        var s = n.AddComponent<UiSlider>();
        s.Value = value;
        return s;
    }

    private static Node Canvas()
    {
        var root = new Node("Canvas");
        root.AddComponent<Canvas>();
        Objects.Spawn(root);
        return root;
    }

    private static void MoveHeld(TestWorld w, float x, float y)
    {
        w.PointerAt(true, x, y);
        w.World.Step(TestWorld.Dt);
    }

    [Fact]
    public void The_knob_follows_the_finger_from_where_it_was_grabbed_and_stops_at_the_ends()
    {
        using var w = new TestWorld();
        var s = Slider(0.5f); // knob at x 250
        w.Press(255, 110);   // 5 px right of the knob's centre
        Assert.True(s.Dragging);
        Assert.Equal(0.5f, s.Value, 4);
        MoveHeld(w, 355, 130); // straying off the track vertically does not let go
        Assert.Equal(0.75f, s.Value, 4);
        MoveHeld(w, 900, 110);
        Assert.Equal(1f, s.Value);
        MoveHeld(w, -300, 110);
        Assert.Equal(0f, s.Value);
        w.Release();
        Assert.False(s.Dragging);
        w.PointerAt(false, 400, 110);
        w.World.Step(TestWorld.Dt);
        Assert.Equal(0f, s.Value);
    }

    [Theory]
    [InlineData(350f, 110f, true, 0.75f)]  // on the bare track: the knob jumps there
    [InlineData(35f, 110f, true, 0f)]      // just past the left end, still on the knob's reach
    [InlineData(250f, 160f, false, 0.2f)]  // above the slider: not its press
    public void A_press_takes_hold_only_on_the_slider(float x, float y, bool takes, float expected)
    {
        using var w = new TestWorld();
        var s = Slider(0.2f);
        w.Press(x, y);
        Assert.Equal(takes, s.Dragging);
        Assert.Equal(takes, Pointer.OnWidget);
        Assert.Equal(expected, s.Value, 4);
        w.Release();
    }

    [Fact]
    public void A_slider_over_a_button_keeps_the_press_and_its_release_clicks_nothing()
    {
        using var w = new TestWorld();
        var canvas = Canvas();
        // A whole-screen button first, the slider drawn over it.
        var back = new Node("Back");
        back.SetParent(canvas, false);
        var br = back.AddComponent<UiRect>();
        br.AnchorMin = Vector2.Zero;
        br.AnchorMax = Vector2.One;
        br.Size = Vector2.Zero;
        int clicks = 0;
        back.AddComponent<UiButton>().OnClick = () => clicks++;
        var s = Slider(0f, canvas);

        w.Press(250, 110);
        w.Release();
        Assert.Equal(0, clicks);
        Assert.Equal(0.5f, s.Value, 4);

        w.Tap(250, 500); // away from the slider the button still works
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Hidden_mid_drag_it_lets_go()
    {
        using var w = new TestWorld();
        var s = Slider(0.5f);
        w.Press(250, 110);
        s.Node.SetActive(false);
        MoveHeld(w, 400, 110);
        Assert.False(s.Dragging);
        Assert.False(Pointer.OnWidget);
        s.Node.SetActive(true);
        MoveHeld(w, 100, 110);
        Assert.Equal(0.5f, s.Value, 4);
        w.Release();
    }
}

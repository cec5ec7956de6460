/*
 * Checks the engine's camera maths, canvas layout and pointer-driven buttons against worked-out
 * numbers. Screen positions are pixels of a 540 x 960 viewport counted from the bottom left, while
 * UI rectangles are laid out on a 1080 x 1920 canvas shown at half size, so canvas numbers are
 * twice the pixel numbers. MainCamera and Button put nodes into the current world, so each test
 * makes its TestWorld first. The button tests move the pointer through TestWorld and read the
 * click list that Button returns.
 */
namespace Selvor.Tests.Engine;

public class CameraAndScreenTests
{
    private static Camera MainCamera(Vector3 position, Quaternion rotation)
    {
        var n = Objects.NewNode("Cam");
        // Camera.Main finds the camera by this tag, and only while its node is active.
        n.Tag = "MainCamera";
        n.Position = position;
        n.Rotation = rotation;
        return n.AddComponent<Camera>();
    }

    [Fact]
    public void World_to_screen_has_its_origin_bottom_left_and_z_as_distance_in_front()
    {
        using var w = new TestWorld(); // 540 x 960 viewport
        var cam = MainCamera(new Vector3(0, 0, -10), Quaternion.Identity);
        Assert.Same(cam, Camera.Main);

        // The camera stands 10 behind the origin and looks straight at it, so the point lands
        // mid-viewport at (540 / 2, 960 / 2) with z = 10.
        var centre = cam.WorldToScreen(Vector3.Zero);
        Assert.Equal(new Vector3(270, 480, 10), centre);
        var upRight = cam.WorldToScreen(new Vector3(1, 1, 0));
        Assert.True(upRight.X > 270 && upRight.Y > 480, $"up and right of centre, got {upRight}");
        // Vertical field of view of 60 degrees: the top edge at distance d is d * tan 30 up.
        Assert.Equal(960f, cam.WorldToScreen(new Vector3(0, 10 * MathF.Tan(MathF.PI / 6), 0)).Y, 2);
        Assert.True(cam.WorldToScreen(new Vector3(0, 0, -20)).Z < 0, "behind the camera");

        cam.Node.SetActive(false);
        Assert.Null(Camera.Main);
    }

    [Theory]
    [InlineData(0f, 0f, 5f)]
    [InlineData(540f, 960f, 12f)]
    [InlineData(100f, 700f, 0.5f)]
    public void Screen_to_world_and_back_round_trips_for_a_turned_camera(float x, float y, float z)
    {
        using var w = new TestWorld();
        var cam = MainCamera(new Vector3(3, 8, -4), MathX.Euler(35, 120, 0));
        var world = cam.ScreenToWorld(new Vector3(x, y, z));
        var back = cam.WorldToScreen(world);
        Assert.True(Vector3.Distance(new Vector3(x, y, z), back) < 1e-2f, $"got {back}");
        var (origin, dir) = cam.ScreenPointToRay(new Vector2(x, y));
        Assert.Equal(cam.Node.Position, origin);
        // The 7 is arbitrary: points along the ray share one pixel and differ in depth, so only x
        // and y are compared.
        var onRay = cam.WorldToScreen(origin + dir * 7f);
        Assert.True(Vector2.Distance(new Vector2(x, y), new Vector2(onRay.X, onRay.Y)) < 1e-2f);
    }

    [Fact]
    public void A_turned_camera_sees_along_its_own_axes()
    {
        using var w = new TestWorld(); // 540 x 960 viewport
        var cam = MainCamera(new Vector3(3f, 7f, -6f), MathX.Euler(25f, -40f, 10f)); // pitched, turned left and rolled
        var n = cam.Node;
        var ahead = cam.WorldToScreen(n.Position + n.Forward * 10f);
        Assert.Equal(270f, ahead.X, 2);
        Assert.Equal(480f, ahead.Y, 2);
        Assert.Equal(10f, ahead.Z, 3);
        var rightAndUp = cam.WorldToScreen(n.Position + n.Forward * 10f + n.Right * 2f + n.Up);
        // At 10 ahead the view is 10 tan 30 high each way from the centre, and 9/16 of that wide.
        float half = 10f * MathF.Tan(MathF.PI / 6f);
        // half is 5.77, which makes the half width 3.25. Two to the right is then 270 + 270 * 2 /
        // 3.25, about 436, and one up is 480 + 480 / 5.77, about 563.
        Assert.Equal(270f + 270f * 2f / (half * 9f / 16f), rightAndUp.X, 1);
        Assert.Equal(480f + 480f / half, rightAndUp.Y, 1);
    }

    [Fact]
    public void The_projection_maps_depth_from_near_to_far_for_the_drawing()
    {
        using var w = new TestWorld();
        var cam = MainCamera(Vector3.Zero, Quaternion.Identity);
        cam.NearClip = 0.3f;
        cam.FarClip = 100f;
        var m = cam.ViewProjection(9, 16);
        // Projects a point on the view axis and divides by w, which turns its distance into depth
        // between -1 and 1.
        float Ndc(float z) { var c = Vector4.Transform(new Vector4(0f, 0f, z, 1f), m); return c.Z / c.W; }
        Assert.Equal(-1f, Ndc(0.3f), 3);
        Assert.Equal(1f, Ndc(100f), 3);
        Assert.True(Vector4.Transform(new Vector4(0f, 0f, -5f, 1f), m).W < 0f, "behind the eye");
        // A clip plane at the eye itself would put all depth in one step; it is held off it.
        cam.NearClip = 0f;
        Assert.True(cam.NearLimit > 0f);
        Assert.True(cam.FarLimit > cam.NearLimit);
    }

    /// <summary>
    /// With a null parent the rectangle is laid out against the whole 1080 x 1920 canvas. The node
    /// is not spawned here; Button does that for its parentless ones.
    /// </summary>
    private static UiRect Rect(Node? parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var n = new Node("Rect");
        if (parent != null) n.SetParent(parent, false);
        var r = n.AddComponent<UiRect>();
        r.AnchorMin = anchorMin;
        r.AnchorMax = anchorMax;
        r.Pivot = pivot;
        r.AnchoredPosition = pos;
        r.Size = size;
        return r;
    }

    /// <summary>
    /// On each axis the size is added to the stretch between the anchors, and the pivot is the
    /// point of the rectangle that the position moves. In the last row the anchors span 1080, so a
    /// size of -40 gives 1040 with 20 free on both sides. In the third, 1080 - 10 - 100 = 970.
    /// </summary>
    [Theory]
    // anchors min/max, pivot, anchored position, size -> canvas rectangle (x, y, w, h)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 100f, 490f, 910f, 100f, 100f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 10f, 20f, 100f, 50f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -20f, 100f, 50f, 970f, 1850f, 100f, 50f)]
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 0f, 0f, 200f, 0f, 0f, 1080f, 200f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -40f, 20f, 20f, 1040f, 1880f)]
    public void Anchors_pivot_position_and_size_place_a_rectangle(
        float minX, float minY, float maxX, float maxY, float pivX, float pivY, float posX, float posY, float w, float h,
        float ex, float ey, float ew, float eh)
    {
        using var world = new TestWorld();
        var r = Rect(null, new(minX, minY), new(maxX, maxY), new(pivX, pivY), new(posX, posY), new(w, h));
        Assert.Equal(new RectF(ex, ey, ew, eh), r.CanvasRect);
        // The 540 x 960 viewport shows the 1920-high canvas at half size.
        Assert.Equal(new RectF(ex / 2, ey / 2, ew / 2, eh / 2), r.ScreenRect);
    }

    [Fact]
    public void Child_rectangles_sit_in_their_parent_and_screen_position_moves_the_pivot()
    {
        using var w = new TestWorld();
        var canvas = Objects.NewNode("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = Rect(canvas, new(0, 0), new(0, 0), new(0, 0), new(100, 200), new(400, 300));
        var icon = Rect(panel.Node, new(1, 1), new(1, 1), new(1, 1), Vector2.Zero, new(50, 50));
        // The panel's top-right corner is at (100 + 400, 200 + 300) = (500, 500). The icon hangs
        // from it by its own top-right pivot, so its 50 x 50 box starts at 450.
        Assert.Equal(new RectF(450, 450, 50, 50), icon.CanvasRect);

        icon.ScreenPosition = new Vector2(100, 100);
        Assert.Equal(new Vector2(100, 100), icon.ScreenPosition);
        Assert.Equal(new RectF(75, 75, 25, 25), icon.ScreenRect); // the top-right pivot sits on the point
    }

    /// <summary>
    /// Makes a 200 x 100 button that adds its name to the returned list on each click, so a test
    /// sees how often it was hit. A button with a parent enters the world through that parent; one
    /// without has to be spawned.
    /// </summary>
    private static (UiButton button, List<string> clicks) Button(Node? parent, string name, float x, float y)
    {
        var r = Rect(parent, new(0, 0), new(0, 0), new(0, 0), new(x, y), new(200, 100));
        r.Node.Name = name;
        var clicks = new List<string>();
        var b = r.Node.AddComponent<UiButton>();
        b.OnClick = () => clicks.Add(name);
        if (parent == null) Objects.Spawn(r.Node);
        return (b, clicks);
    }

    /// <summary>
    /// Finishes a drag begun with Press: one step with the pointer still held at the new place,
    /// then the release there.
    /// </summary>
    private static void MoveHeldThenRelease(TestWorld w, float x, float y)
    {
        w.PointerAt(true, x, y);
        w.Step();
        w.Release();
    }

    [Fact]
    public void The_pointer_goes_down_and_up_for_one_frame_each_and_keeps_its_position()
    {
        using var w = new TestWorld();
        var seen = new List<(bool held, bool down, bool up, Vector2 at)>();
        // Feeds one frame of input and samples the pointer at once, before a later frame can clear
        // the Down or Up edge.
        void Frame(bool held, float x)
        {
            w.PointerAt(held, x, 20f);
            seen.Add((Pointer.Held, Pointer.Down, Pointer.Up, Pointer.Position));
        }
        Frame(false, 0f);
        Frame(true, 10f);
        Frame(true, 30f);
        Frame(false, 30f);
        Frame(false, 30f);
        Assert.Equal(new[]
        {
            (false, false, false, new Vector2(0, 20)),
            (true, true, false, new Vector2(10, 20)),
            (true, false, false, new Vector2(30, 20)),
            (false, false, true, new Vector2(30, 20)),
            (false, false, false, new Vector2(30, 20)),
        }, seen);
        w.PointerAt(true, 5f, 5f);
        w.World.Input.Repeat(); // a frame with no new input clears the edge
        Assert.True(Pointer.Held && !Pointer.Down);
    }

    [Fact]
    public void A_tap_inside_a_button_clicks_it_once_and_other_presses_do_not()
    {
        using var w = new TestWorld();
        // Canvas rect (100, 100)-(300, 200) = viewport pixels (50, 50)-(150, 100).
        var (button, clicks) = Button(null, "Play", 100, 100);

        w.Tap(100, 75);
        Assert.Equal(new[] { "Play" }, clicks);
        w.Step(3);
        Assert.Single(clicks);

        w.Tap(10, 10);                  // outside
        w.Press(10, 10);                // press outside, release inside
        MoveHeldThenRelease(w, 100, 75);
        w.Press(100, 75);               // press inside, release outside
        MoveHeldThenRelease(w, 400, 400);
        Assert.Single(clicks);

        // A disabled button and a hidden one both ignore the tap. Interactable is restored in
        // between so that the second tap tests hiding alone.
        button.Interactable = false;
        w.Tap(100, 75);
        button.Interactable = true;
        button.Node.SetActive(false);
        w.Tap(100, 75);
        Assert.Single(clicks);
    }

    [Fact]
    public void A_press_on_a_button_hidden_before_release_does_not_count_for_a_later_release()
    {
        using var w = new TestWorld();
        var (button, clicks) = Button(null, "Next", 100, 100);
        w.Press(100, 75);
        button.Node.SetActive(false);    // the panel closes while the finger is down
        // The button is hidden when this release comes, so it gets no click. If its press were
        // remembered, the later release over it would complete that old press.
        w.Release();
        button.Node.SetActive(true);
        w.Press(400, 400);               // a press elsewhere...
        MoveHeldThenRelease(w, 100, 75); // ...released over the button
        Assert.Empty(clicks);
    }

    [Fact]
    public void Of_overlapping_buttons_the_one_drawn_last_takes_the_tap()
    {
        using var w = new TestWorld();
        var panel = Objects.NewNode("Panel");
        panel.AddComponent<Canvas>();
        // Both are children of one panel, and the later child is drawn on top. Under spans canvas
        // x 100 to 300 and Over 150 to 350, so pixel 90, canvas 180, is inside both, while pixel
        // 60, canvas 120, is inside Under only.
        var (_, under) = Button(panel, "Under", 100, 100);
        var (_, over) = Button(panel, "Over", 150, 100);
        w.Tap(90, 75); // both cover canvas (180, 150)
        Assert.Empty(under);
        Assert.Equal(new[] { "Over" }, over);
        w.Tap(60, 75); // only the lower one
        Assert.Equal(new[] { "Under" }, under);
    }
}

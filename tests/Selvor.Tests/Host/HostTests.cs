/*
 * Tests the host's parts that need no window: reading the command line, fitting the picture into a
 * window, running frames headless, and the geometry that decides what is drawn. Option and
 * letterbox tests mostly compare plain values, while tests that need nodes or frames open a
 * TestWorld first and dispose it when they end. The culling, floor and shape tests work out the
 * expected answer by a second route, such as a ray through a box or a count of shared edges, and
 * hold the host's result against it. No test here relies on another having run.
 */
using System.Text.RegularExpressions;
using Selvor.Host;

namespace Selvor.Tests.Host;

public class HostOptionsTests
{
    [Fact]
    public void Every_flag_is_read_with_its_value()
    {
        // The seed of -7 shows that a value may start with a dash and still be read as a value.
        // Headless and CheckLevels are left out of the line so that the last two asserts can show
        // they stay false unless asked for.
        var o = HostOptions.Parse(new[]
        {
            "--frames", "300", "--screenshot", "/tmp/a.png", "--data-dir", "d", "--seed", "-7", "--phone",
            "--levels", "lv", "--autoplay", "--host-demo",
        }, out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal(300, o!.Frames);
        Assert.Equal("/tmp/a.png", o.ScreenshotPath);
        Assert.Equal("d", o.DataDir);
        Assert.Equal(-7, o.Seed);
        Assert.True(o.Phone);
        Assert.Equal("lv", o.LevelsDir);
        Assert.True(o.Autoplay);
        Assert.True(o.HostDemo);
        Assert.False(o.Headless);
        Assert.False(o.CheckLevels);
    }

    /// <summary>
    /// The folder after the flag is optional, so the parser has to look at the next word before
    /// taking it. In the third row that word is itself a flag, and CheckLevelsDir must stay null
    /// instead of becoming "--headless".
    /// </summary>
    [Theory]
    [InlineData(new[] { "--check-levels" }, null)]
    [InlineData(new[] { "--check-levels", "some/dir" }, "some/dir")]
    [InlineData(new[] { "--check-levels", "--headless" }, null)]
    public void Check_levels_takes_an_optional_folder(string[] args, string? dir)
    {
        var o = HostOptions.Parse(args, out var error);
        Assert.Null(error);
        Assert.True(o!.CheckLevels);
        Assert.Equal(dir, o.CheckLevelsDir);
    }

    /// <summary>
    /// A refusal means a null result together with an error that contains the flag. The rows cover
    /// an unknown flag, a missing, empty or unreadable value, a frame count below 1, a flag
    /// standing where a value belongs, a pair that excludes each other (headless with a
    /// screenshot), and a key range that runs backwards (9-3).
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "--bogus")]
    [InlineData(new[] { "--frames" }, "--frames")]
    [InlineData(new[] { "--frames", "abc" }, "--frames")]
    [InlineData(new[] { "--frames", "0" }, "--frames")]
    [InlineData(new[] { "--frames", "2.5" }, "--frames")]
    [InlineData(new[] { "--seed", "x1" }, "--seed")]
    [InlineData(new[] { "--data-dir" }, "--data-dir")]
    [InlineData(new[] { "--levels", "--headless" }, "--levels")]
    [InlineData(new[] { "--screenshot", "" }, "--screenshot")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, "--headless")]
    [InlineData(new[] { "--write-sounds" }, "--write-sounds")]
    [InlineData(new[] { "--keys", "p" }, "--keys")]
    [InlineData(new[] { "--keys", "9-3:d" }, "--keys")]
    public void Bad_command_lines_are_refused_with_the_flag_named(string[] args, string flag)
    {
        var o = HostOptions.Parse(args, out var error);
        Assert.Null(o);
        Assert.NotNull(error);
        Assert.Contains(flag, error);
    }

    [Theory]
    [InlineData("opt", "/xdg", "/home/p", "opt")]
    [InlineData(null, "/xdg", "/home/p", "/xdg/selvor")]
    [InlineData(null, "relative/xdg", "/home/p", "/home/p/.local/share/selvor")]
    [InlineData(null, "", "/home/p", "/home/p/.local/share/selvor")]
    public void Data_folder_comes_from_the_option_then_xdg_then_home(string? option, string xdg, string home, string expected)
    {
        var args = option == null ? Array.Empty<string>() : new[] { "--data-dir", option };
        var o = HostOptions.Parse(args, out _)!;
        // The environment is passed in as a function, so the test never touches the process's own
        // variables. An empty or relative XDG_DATA_HOME is passed over in favour of the home
        // folder.
        string dir = o.ResolveDataDir(name => name switch { "XDG_DATA_HOME" => xdg, "HOME" => home, _ => null });
        // A folder given by option comes back as a full path, so "opt" is expected under the
        // current directory. The other rows are compared exactly as written.
        Assert.Equal(option == null ? expected : Path.GetFullPath(expected), dir);
    }
}

public class LetterboxTests
{
    /// <summary>
    /// The largest 9:16 box is taken and the rest split evenly. For 1280 by 1024 the height
    /// decides: 1024 * 9 / 16 = 576 wide, leaving (1280 - 576) / 2 = 352 on each side. For 540 by
    /// 1200 the width decides: 960 high, with 120 above and below. At 1 by 1 the exact width would
    /// be 0.56, yet a whole pixel must remain.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]     // exact portrait
    [InlineData(1280, 1024, 352, 0, 576, 1024)] // wide: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]  // tall: bars above and below
    [InlineData(1, 1, 0, 0, 1, 1)]             // a collapsed window still gets a pixel
    public void Viewport_keeps_nine_by_sixteen_and_is_centred(int w, int h, int x, int y, int vw, int vh)
    {
        Assert.Equal(new Letterbox(x, y, vw, vh), Letterbox.Fit(w, h));
    }

    [Theory]
    [InlineData(1920, 1080, 0, 0, 1920, 1080)] // wide: the world fills the sides
    [InlineData(540, 960, 0, 0, 540, 960)]     // the game's own shape: the same viewport
    [InlineData(540, 1200, 0, 120, 540, 960)]  // tall: bars above and below stay
    public void The_worlds_view_fills_a_wide_window_and_shows_the_portrait_view_unchanged_in_its_middle(int w, int h, int x, int y, int vw, int vh)
    {
        var scene = Letterbox.Scene(w, h);
        Assert.Equal(new Letterbox(x, y, vw, vh), scene);

        using var world = new TestWorld();
        var cam = Objects.NewNode("Cam");
        cam.Position = new Vector3(2, 9, -7);
        cam.Rotation = MathX.Euler(30, 15, 0);
        var camera = cam.AddComponent<Camera>();
        var box = Letterbox.Fit(w, h);
        foreach (var p in new[] { new Vector3(0, 0, 10), new Vector3(-3, 1, 4), new Vector3(5, -2, 30) })
        {
            // The same point is projected once through each viewport. The two pixel results can't
            // be compared directly, because each counts from its own viewport's corner, so both
            // are carried to window coordinates first. Agreement within 0.05 pixel means that
            // widening the view neither shifts nor scales what the portrait box shows.
            var narrow = Camera.ToScreen(camera.ViewProjection(box.Width, box.Height), p, box.Width, box.Height);
            var wide = Camera.ToScreen(camera.ViewProjection(scene.Width, scene.Height), p, scene.Width, scene.Height);
            var a = box.ToWindow(new Vector2(narrow.X, narrow.Y));
            var b = scene.ToWindow(new Vector2(wide.X, wide.Y));
            Assert.True(Vector2.Distance(a, b) < 0.05f, $"{p} lands at {b} in the wide view, {a} in the portrait one");
        }
    }

    [Fact]
    public void Window_points_map_to_viewport_pixels_from_the_bottom_left()
    {
        // Window y runs down from the top and viewport y runs up from the bottom, so the window's
        // top edge maps to 1024 and its bottom edge to 0.
        var box = Letterbox.Fit(1280, 1024); // x 352..928, y 0..1024
        Assert.Equal(new Vector2(0f, 1024f), box.ToViewport(new Vector2(352f, 0f)));  // top-left corner
        Assert.Equal(new Vector2(576f, 0f), box.ToViewport(new Vector2(928f, 1024f))); // bottom-right corner
        // Here x becomes 400.5 - 352 = 48.5 and y becomes 1024 - 77 = 947. All of these are exact
        // in a float, which is why the round trip can be compared without a tolerance.
        var p = new Vector2(400.5f, 77f);
        Assert.Equal(p, box.ToWindow(box.ToViewport(p)));
    }
}

public class HeadlessLoopTests
{
    /// <summary>
    /// Asks the world to quit during the update whose frame number equals Frame. Frame is set after
    /// the component is added, so that has to happen before the loop starts.
    /// </summary>
    private sealed class QuitAt : Behaviour
    {
        public long Frame;
        protected override void Update()
        {
            if (Time.FrameCount == Frame) World.Current.Quit();
        }
    }

    [Fact]
    public void Runs_the_asked_frames_at_a_sixtieth_of_a_second()
    {
        using var w = new TestWorld();
        var result = HeadlessLoop.Run(w.World, 90, null);
        Assert.Equal(90, result.Frames);
        Assert.Equal(90, w.World.FrameCount);
        Assert.Equal(1.5, w.World.TimeSinceStart, 3);
    }

    [Fact]
    public void Stops_after_the_frame_that_asked_to_quit()
    {
        using var w = new TestWorld();
        w.Add<QuitAt>().Frame = 7;
        // The frame that asks to quit is finished and counted, and frame numbers seen by Update
        // start at 1: asking in frame 7 gives 7 frames, not 6 or 8.
        var result = HeadlessLoop.Run(w.World, 100, null);
        Assert.Equal(7, result.Frames);
    }

    [Fact]
    public void Summary_line_has_the_fields_automation_reads()
    {
        using var w = new TestWorld();
        w.World.Scenes.Register("Some Scene", () => { });
        w.World.Scenes.LoadNow("Some Scene");
        var result = HeadlessLoop.Run(w.World, 10, null);
        // Measured times differ from run to run, so fixed ones are put in to make the line
        // predictable. Ten frames simulate 10 / 60 = 0.17 s, and 0.025 s of work over ten frames
        // is 2.50 ms each. In the measured line below, 10 frames in 0.5 s give 20.0 fps.
        string line = HeadlessLoop.SummaryLine(w.World, result with { WorkSeconds = 0.025 }, 1.234, demo: false);
        Assert.Matches(new Regex(@"^summary: frames=10 simulated_s=0\.17 wall_s=1\.23 scene=Some Scene( \S.*)? avg_frame_ms=2\.50 hash=[0-9a-f]{16}$"), line);
        // A measured (--uncapped) run adds the frames per second of its loop and its slowest frame.
        string measured = HeadlessLoop.SummaryLine(w.World, result with { WorkSeconds = 0.025, LoopSeconds = 0.5, SlowestFrameSeconds = 0.004 }, 1.234, demo: false, frameRate: true);
        // The state's hash stays the last field, after them.
        Assert.Matches(new Regex(@" avg_frame_ms=2\.50 fps=20\.0 max_frame_ms=4\.00 hash=[0-9a-f]{16}$"), measured);
    }

    [Fact]
    public void Scripted_keys_press_on_their_frame_and_hold_over_their_range()
    {
        // The script mixes a capital letter and a space after the comma, and both must be
        // accepted: "30:P" answers to "p". A range includes both its ends, so 100-102 holds for
        // three frames.
        var o = HostOptions.Parse(new[] { "--keys", "30:P, 100-102:d", "--uncapped" }, out var error)!;
        Assert.Null(error);
        Assert.True(o.Uncapped);
        var k = o.Keys!;
        Assert.True(k.Pressed("p", 30));
        Assert.False(k.Pressed("p", 31));
        Assert.Equal(new[] { false, true, true, true, false }, new long[] { 99, 100, 101, 102, 103 }.Select(f => k.Held("d", f)));
    }
}

public class ViewCullingTests
{
    /// <summary>
    /// Gives the six planes of a 9 by 16 view from the given eye. It adds a camera node on every
    /// call, so the caller must have a TestWorld open. The far clip is set to 100 because the far
    /// rows of the test below lie just either side of it.
    /// </summary>
    private static Vector4[] Planes(Vector3 eye, Quaternion rotation)
    {
        var node = Objects.NewNode("Cam");
        node.Position = eye;
        node.Rotation = rotation;
        var cam = node.AddComponent<Camera>();
        cam.FarClip = 100f;
        var planes = new Vector4[6];
        ViewMath.FrustumPlanes(cam.ViewProjection(9, 16), planes);
        return planes;
    }

    // Balls of radius 0.5 around points given in the camera's own terms (right, up, ahead); the edges of
    // the view at 10 ahead lie 3.25 to the side and 5.77 up or down.
    [Theory]
    [InlineData(0f, 0f, 10f, false)]
    [InlineData(3.25f + 0.3f, 0f, 10f, false)]   // overlapping the right edge: still drawn
    [InlineData(3.25f + 0.8f, 0f, 10f, true)]
    [InlineData(-3.25f - 0.3f, 0f, 10f, false)]
    [InlineData(-3.25f - 0.8f, 0f, 10f, true)]
    [InlineData(0f, 5.77f + 0.3f, 10f, false)]
    [InlineData(0f, 5.77f + 0.8f, 10f, true)]
    [InlineData(0f, -5.77f - 0.8f, 10f, true)]
    [InlineData(0f, 0f, 0f, false)]               // round the eye, reaching past the near plane
    [InlineData(0f, 0f, -1f, true)]               // behind
    [InlineData(0f, 0f, 100.4f, false)]
    [InlineData(0f, 0f, 100.6f, true)]            // past the far plane
    public void Balls_wholly_outside_the_view_are_culled_and_overlapping_ones_kept(float right, float up, float ahead, bool outside)
    {
        // The same answers for a camera looking straight ahead and for one turned, pitched and rolled.
        using var w = new TestWorld();
        var turned = MathX.Euler(25f, -40f, 10f);
        foreach (var rotation in new[] { Quaternion.Identity, turned })
        {
            var eye = new Vector3(3f, 7f, -6f);
            var f = Vector3.Transform(Vector3.UnitZ, rotation);
            var u = Vector3.Transform(Vector3.UnitY, rotation);
            var r = Vector3.Transform(Vector3.UnitX, rotation);
            // The offsets are turned with the camera, so each row must give the same answer for
            // both rotations. A ball is outside once its centre is more than its radius of 0.5
            // beyond a plane: at 100.4 ahead it still reaches back to 99.9 and is kept, at 100.6
            // it starts at 100.1 and is culled.
            var centre = eye + r * right + u * up + f * ahead;
            Assert.Equal(outside, ViewMath.BallOutside(Planes(eye, rotation), centre, 0.5f));
        }
    }

    [Fact]
    public void The_bounding_ball_holds_every_corner_of_a_turned_stretched_box()
    {
        // With row vectors the leftmost matrix applies first: stretch, turn, then move. Turning
        // and moving keep lengths, so the radius is half the diagonal of the stretched box, 0.5 *
        // sqrt(29.09), about 2.70. Every corner lies right at that distance, hence the small slack
        // in the check below.
        var world = Matrix4x4.CreateScale(0.3f, 2f, 5f) * Matrix4x4.CreateFromQuaternion(MathX.Euler(30f, 70f, -15f)) * Matrix4x4.CreateTranslation(4f, -1f, 9f);
        float radius = ViewMath.BoundingRadius(world);
        Assert.Equal(0.5f * MathF.Sqrt(0.09f + 4f + 25f), radius, 4);
        for (int i = 0; i < 8; i++)
        {
            // The three low bits of i pick a side on each axis: i = 5 gives (0.5, -0.5, 0.5).
            var corner = new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
            Assert.True(Vector3.Distance(Vector3.Transform(corner, world), world.Translation) <= radius + 1e-4f);
        }
    }
}

public class HiddenFloorTests
{
    private static readonly Vector3 BoxMin = new(-50f, -1.4f, -20f), BoxMax = new(50f, -1.3f, 300f);
    private const float FloorY = -1.9f;

    /// <summary>Whether the straight look from a to b passes through the box.</summary>
    private static bool Blocked(Vector3 a, Vector3 b)
    {
        // Narrows the stretch t0..t1 of the look that lies between the box's faces, one axis after
        // another; if anything is left, the box is hit. Looking straight down from y = 8 to the
        // floor at -1.9, the y faces are crossed at 9.3 / 9.9 = 0.939 and 9.4 / 9.9 = 0.949, so
        // the look is blocked.
        float t0 = 0f, t1 = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float from = a[axis], d = b[axis] - a[axis], lo = BoxMin[axis], hi = BoxMax[axis];
            // A look parallel to a pair of faces never crosses them, and dividing by its tiny d
            // would be meaningless. It misses if it starts outside them; otherwise this axis sets
            // no limit.
            if (MathF.Abs(d) < 1e-9f) { if (from < lo || from > hi) return false; continue; }
            float ta = (lo - from) / d, tb = (hi - from) / d;
            t0 = MathF.Max(t0, MathF.Min(ta, tb));
            t1 = MathF.Min(t1, MathF.Max(ta, tb));
        }
        return t0 <= t1;
    }

    // minShare: how much of the sea's footprint at least is cut away.
    [Theory]
    [InlineData(0f, 8f, -5f, 0.99f)]    // the run's camera, over the sea: all of it hidden
    [InlineData(-45f, 0.2f, 0f, 0.99f)] // low over the sea near its edge
    [InlineData(0f, 8f, -60f, 0.9f)]    // behind the sea
    [InlineData(80f, 10f, 0f, 0.6f)]    // beside the sea
    [InlineData(90f, -1.2f, 400f, 0f)]  // just above it, far off a corner: the floor may show anywhere
    public void Nothing_of_the_floor_cut_away_can_be_seen(float x, float y, float z, float minShare)
    {
        var eye = new Vector3(x, y, z);
        // Cutting nothing is a permitted answer just where the row asks for no share at all. In
        // any other row a refusal fails the test.
        if (!ViewMath.HiddenUnder(eye, FloorY, BoxMin, BoxMax, out float x0, out float x1, out float z0, out float z1))
        {
            Assert.Equal(0f, minShare);
            return;
        }
        Assert.True(x0 >= BoxMin.X && x1 <= BoxMax.X && z0 >= BoxMin.Z && z1 <= BoxMax.Z);
        // The cut-away rectangle is sampled on a 41 by 41 grid that includes its edges, where a
        // cut made too large would show first.
        for (int i = 0; i <= 40; i++)
            for (int j = 0; j <= 40; j++)
            {
                var p = new Vector3(x0 + (x1 - x0) * i / 40f, FloorY, z0 + (z1 - z0) * j / 40f);
                Assert.True(Blocked(eye, p), $"the floor at {p} shows from {eye}");
            }
        // Guards against a cut that is correct but too timid to help. The footprint is 100 by 320,
        // so a share of 0.6 asks for at least 19200 square units.
        Assert.True((x1 - x0) * (z1 - z0) >= minShare * (BoxMax.X - BoxMin.X) * (BoxMax.Z - BoxMin.Z));
    }

    [Theory]
    [InlineData(0f, -1.35f, 0f, -1.4f)]  // eye not above the box
    [InlineData(0f, 8f, 0f, -1.2f)]      // the box reaches below the floor
    public void Nothing_is_cut_when_the_box_does_not_cover_the_floor_from_the_eye(float x, float y, float z, float floorY)
    {
        // In both rows the eye is over the middle of the box's width and within its length, so
        // heights alone must cause the refusal.
        Assert.False(ViewMath.HiddenUnder(new Vector3(x, y, z), floorY, BoxMin, BoxMax, out _, out _, out _, out _));
    }
}

public class ShapeDataTests
{
    public static TheoryData<string> ClosedShapes() => new()
    {
        "Cube", "Sphere", "Cylinder", "Capsule", "Cone", "Wedge",
        "Geodesic1", "Geodesic2", "Geodesic3", "Geodesic4", "Cylinder6", "Cone8", "Capsule6x1", "Capsule12x3",
    };

    /// <summary>
    /// Names with a number stand for shapes built with explicit detail; every other name must be a
    /// PrimitiveShape member, or the parse throws.
    /// </summary>
    private static ShapeData Make(string name) => name switch
    {
        "Geodesic1" => ShapeData.Geodesic(1),
        "Geodesic2" => ShapeData.Geodesic(2),
        "Geodesic3" => ShapeData.Geodesic(3),
        "Geodesic4" => ShapeData.Geodesic(4),
        "Cylinder6" => ShapeData.Cylinder(0.5f, 0.5f, 6),
        "Cone8" => ShapeData.Cylinder(0.5f, 0f, 8),
        "Capsule6x1" => ShapeData.Capsule(0.25f, 6, 1),
        "Capsule12x3" => ShapeData.Capsule(0.25f, 12, 3),
        _ => ShapeData.For(Enum.Parse<PrimitiveShape>(name)),
    };

    // The host drops triangles that face away from the eye before the rasteriser sees them, judging by
    // their winding: a shape wound the wrong way would show holes.
    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Closed_shapes_are_wound_outwards_with_outward_normals_and_have_no_gaps(string name)
    {
        var s = Make(name);
        // The mean of the vertices lies inside any convex shape, so a face is outward when its
        // normal points from there towards the face's own centre. A hollowed shape added to the
        // list could fail this without being wound wrongly.
        var inside = Vector3.Zero;
        foreach (var p in s.Positions) inside += p / s.VertexCount;
        var edges = new Dictionary<(Vector3, Vector3), int>();
        int faces = 0;
        for (int i = 0; i < s.Indices.Count; i += 3)
        {
            int a = s.Indices[i], b = s.Indices[i + 1], c = s.Indices[i + 2];
            Vector3 pa = s.Positions[a], pb = s.Positions[b], pc = s.Positions[c];
            var n = Vector3.Cross(pb - pa, pc - pa);
            if (n.Length() < 1e-6f) continue; // a sliver at a pole covers nothing
            faces++;
            Assert.True(Vector3.Dot(n, (pa + pb + pc) / 3f - inside) > 0f, $"{name}: triangle {i / 3} faces inwards");
            foreach (int v in new[] { a, b, c })
                Assert.True(Vector3.Dot(s.Normals[v], n) > 0f, $"{name}: a normal of triangle {i / 3} points inwards");
            // Edges are stored with their direction and keyed by rounded position, not by index,
            // so faces that meet at a place but use separate vertices there still count as joined.
            // A flipped triangle would walk an edge the same way as its neighbour, giving a count
            // of 2.
            foreach (var e in new[] { (pa, pb), (pb, pc), (pc, pa) })
                edges[(Round(e.Item1), Round(e.Item2))] = edges.GetValueOrDefault((Round(e.Item1), Round(e.Item2))) + 1;
        }
        Assert.True(faces > 0);
        // Every edge is walked once each way by the two triangles beside it.
        foreach (var ((from, to), count) in edges)
        {
            Assert.Equal(1, count);
            Assert.True(edges.ContainsKey((to, from)), $"{name}: an open edge from {from} to {to}");
        }
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));

    /// <summary>
    /// Each of the 20 faces of an icosahedron is split into frequency squared triangles, so 3 gives
    /// 180. A closed surface of 180 triangles has 180 / 2 + 2 = 92 corners, which matches 10 * 9 +
    /// 2 only if no vertex is stored twice.
    /// </summary>
    [Theory]
    [InlineData(1, 20)]
    [InlineData(3, 180)]
    [InlineData(5, 500)]
    public void Geodesic_spheres_lie_on_the_ball_with_even_triangles(int frequency, int triangles)
    {
        var s = ShapeData.Geodesic(frequency);
        Assert.Equal(triangles, s.Indices.Count / 3);
        Assert.Equal(10 * frequency * frequency + 2, s.VertexCount); // no vertex twice
        float smallest = float.MaxValue, largest = 0f;
        for (int i = 0; i < s.VertexCount; i++)
        {
            Assert.Equal(0.5f, s.Positions[i].Length(), 4);
            Assert.Equal(1f, Vector3.Dot(s.Normals[i], s.Positions[i] * 2f), 4);
        }
        for (int i = 0; i < s.Indices.Count; i += 3)
        {
            // This is twice the triangle's area, which does no harm because just the ratio of
            // largest to smallest is judged.
            float area = Vector3.Cross(s.Positions[s.Indices[i + 1]] - s.Positions[s.Indices[i]], s.Positions[s.Indices[i + 2]] - s.Positions[s.Indices[i]]).Length();
            smallest = MathF.Min(smallest, area);
            largest = MathF.Max(largest, area);
        }
        Assert.True(largest < smallest * 2f, $"triangle areas range from {smallest} to {largest}");
    }

    [Theory]
    [InlineData("Quad")]
    [InlineData("Disc")]
    [InlineData("Arrow")]
    public void Sprite_shapes_face_minus_z(string name)
    {
        var s = name switch { "Quad" => ShapeData.Quad(), "Disc" => ShapeData.Disc(14), _ => ShapeData.Arrow() };
        for (int i = 0; i < s.Indices.Count; i += 3)
        {
            // The winding's normal must point along minus z with no sideways part, so the shape is
            // flat as well as facing the right way. Unlike the closed shapes, no sliver is
            // skipped: a triangle without area has n.Z = 0 and fails.
            var n = Vector3.Cross(s.Positions[s.Indices[i + 1]] - s.Positions[s.Indices[i]], s.Positions[s.Indices[i + 2]] - s.Positions[s.Indices[i]]);
            Assert.True(n.Z < 0f && MathF.Abs(n.X) < 1e-6f && MathF.Abs(n.Y) < 1e-6f, $"{name}: triangle {i / 3} faces {n}");
        }
    }
}

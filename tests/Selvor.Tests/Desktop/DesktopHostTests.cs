/*
 * Checks the parts of the desktop host that can be tested as plain values: command-line parsing,
 * the nine by sixteen viewport, the view and projection maths, and the headless loop with its
 * summary line. Parsing and letterbox tests call static functions and compare the results. The
 * loop tests and one camera test build a TestWorld first, because they need live nodes or frames.
 * That camera test ties two paths together: a point projected by ViewMath must land where the
 * engine's Camera puts it.
 */
using System.Text.RegularExpressions;
using Selvor.Desktop;

namespace Selvor.Tests.Desktop;

public class HostOptionsTests
{
    /// <summary>
    /// The seed's value starts with a dash and is still read as a value. Flags without values are
    /// mixed in with the others, so a parser that consumes one argument too many or too few fails
    /// here.
    /// </summary>
    [Fact]
    public void Every_flag_is_read_with_its_value()
    {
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
    /// A refusal returns null together with an error that names the flag at fault. A frame count
    /// must be a whole number above 0, an empty path does not count as a value, and --levels must
    /// not swallow --headless as its folder. In the last row the two flags are refused as a pair.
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
        // Variables are looked up through this function, so the result does not depend on the
        // machine running the test. A relative or empty XDG_DATA_HOME is passed over in favour of
        // HOME.
        string dir = o.ResolveDataDir(name => name switch { "XDG_DATA_HOME" => xdg, "HOME" => home, _ => null });
        Assert.Equal(option == null ? expected : Path.GetFullPath(expected), dir);
    }
}

public class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]     // exact portrait
    [InlineData(1280, 1024, 352, 0, 576, 1024)] // wide: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]  // tall: bars above and below
    [InlineData(1, 1, 0, 0, 1, 1)]             // a collapsed window still gets a pixel
    public void Viewport_keeps_nine_by_sixteen_and_is_centred(int w, int h, int x, int y, int vw, int vh)
    {
        // The largest 9:16 box that fits is centred. At 1280 x 1024 the height is the limit: 1024
        // * 9 / 16 = 576 wide, leaving (1280 - 576) / 2 = 352 on each side.
        Assert.Equal(new Letterbox(x, y, vw, vh), Letterbox.Fit(w, h));
    }

    /// <summary>
    /// Window y grows downwards and viewport y upwards, so the mapping takes off the box's offset
    /// and flips y. ToWindow has to undo both, half pixels included.
    /// </summary>
    [Fact]
    public void Window_points_map_to_viewport_pixels_from_the_bottom_left()
    {
        var box = Letterbox.Fit(1280, 1024); // x 352..928, y 0..1024
        Assert.Equal(new Vector2(0f, 1024f), box.ToViewport(new Vector2(352f, 0f)));  // top-left corner
        Assert.Equal(new Vector2(576f, 0f), box.ToViewport(new Vector2(928f, 1024f))); // bottom-right corner
        var p = new Vector2(400.5f, 77f);
        Assert.Equal(p, box.ToWindow(box.ToViewport(p)));
    }
}

public class ViewMathTests
{
    [Fact]
    public void Things_at_plus_x_are_drawn_right_of_centre_and_up_is_up()
    {
        // The camera looks along +z with +y up; a right-handed look-at given the same directions
        // would mirror x. At depth 5 the half height is 5 tan 30 = 2.89 and the half width 1.62,
        // so x = 1 lands near 0.62 and y = 1 near 0.35.
        var view = ViewMath.View(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY);
        var proj = ViewMath.Projection(60f, 9f / 16f, 0.3f, 100f);
        var right = ViewMath.ToNdc(new Vector3(1f, 0f, 5f), view, proj)!.Value;
        var left = ViewMath.ToNdc(new Vector3(-1f, 0f, 5f), view, proj)!.Value;
        var above = ViewMath.ToNdc(new Vector3(0f, 1f, 5f), view, proj)!.Value;
        Assert.True(right.X > 0.1f, $"+x drawn at {right.X}");
        Assert.True(left.X < -0.1f, $"-x drawn at {left.X}");
        Assert.True(above.Y > 0.1f, $"+y drawn at {above.Y}");
        // A point behind the eye gives null instead of a mirrored position. In front, depth runs
        // from -1 at the near plane to 1 at the far plane.
        Assert.Null(ViewMath.ToNdc(new Vector3(0f, 0f, -5f), view, proj));
        Assert.Equal(-1f, ViewMath.ToNdc(new Vector3(0f, 0f, 0.3f), view, proj)!.Value.Z, 3);
        Assert.Equal(1f, ViewMath.ToNdc(new Vector3(0f, 0f, 100f), view, proj)!.Value.Z, 3);
    }

    [Fact]
    public void Drawing_lands_where_the_engine_camera_says_for_any_camera_pose()
    {
        using var w = new TestWorld();
        var node = Objects.NewNode("Cam");
        var cam = node.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        node.Position = new Vector3(3f, 7f, -6f);
        node.Rotation = MathX.Euler(25f, -40f, 10f); // pitched, turned left and rolled
        const int width = 540, height = 960;
        var view = ViewMath.View(node.Position, node.Forward, node.Up);
        var proj = ViewMath.Projection(cam.FieldOfView, width / (float)height, cam.NearClip, cam.FarClip);
        // The first point lies on the view axis and would agree even with a wrong roll or a
        // mirrored axis; the other two lie off it on opposite sides and would not.
        var points = new[] { node.Position + node.Forward * 10f, node.Position + node.Forward * 8f + node.Right * 2f + node.Up, node.Position + node.Forward * 20f - node.Right * 5f - node.Up * 3f };
        foreach (var p in points)
        {
            var ndc = ViewMath.ToNdc(p, view, proj)!.Value;
            var drawn = new Vector2((ndc.X + 1f) * 0.5f * width, (ndc.Y + 1f) * 0.5f * height);
            var engine = cam.WorldToScreen(p, width, height);
            Assert.Equal(engine.X, drawn.X, 1);
            Assert.Equal(engine.Y, drawn.Y, 1);
        }
    }
}

public class HeadlessLoopTests
{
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
        var result = HeadlessLoop.Run(w.World, 100, null);
        // The frame that asks to quit is finished and counted, so a request in frame 7 gives 7,
        // not 6.
        Assert.Equal(7, result.Frames);
    }

    [Fact]
    public void Summary_line_has_the_fields_automation_reads()
    {
        using var w = new TestWorld();
        w.World.Scenes.Register("Some Scene", () => { });
        w.World.Scenes.LoadNow("Some Scene");
        var result = HeadlessLoop.Run(w.World, 10, null);
        // The measured work time is replaced to make the average predictable: 0.025 s over 10
        // frames is 2.50 ms. Simulated time is 10 / 60, printed as 0.17. The pattern leaves room
        // for extra fields between the scene and the average.
        string line = HeadlessLoop.SummaryLine(w.World, result with { WorkSeconds = 0.025 }, 1.234, demo: false);
        Assert.Matches(new Regex(@"^summary: frames=10 simulated_s=0\.17 wall_s=1\.23 scene=Some Scene( \S.*)? avg_frame_ms=2\.50$"), line);
    }
}

/*
 * Checks what DrawListBuilder.Build makes of a scene: which things, shadow spots and labels it
 * lists, in what order, and where on the screen the labels go. A test makes a TestWorld, then a
 * camera with Eye and objects with Thing or Label, calls Build and reads the lists back. Listed
 * things are found by their position and labels by their text, so these must differ within a test.
 * The expected numbers rest on a view 60 degrees high on 540 × 960 pixels: one unit at distance d
 * covers about 831 / d pixels.
 */
using Selvor.Host;

namespace Selvor.Tests.Host;

public class DrawListTests
{
    /// <summary>Letters half as wide as high, so a label's box follows from its text and size.</summary>
    private sealed class HalfWidthLetters : ITextMeasure
    {
        /// <summary>
        /// Four letters at 40 px measure 80 × 40; an empty text is 0 wide.
        /// </summary>
        public Vector2 Measure(string text, float px) => new(text.Length * px * 0.5f, px);
    }

    /// <summary>
    /// Placed at the window's corner with a width 0.5625 of its height, so at distance d the view
    /// reaches d tan 30 up and 0.5625 of that to each side.
    /// </summary>
    private static readonly Letterbox Box = new(0, 0, 540, 960);
    private static readonly ITextMeasure Letters = new HalfWidthLetters();

    /// <summary>A camera at the origin looking along +z, 60 degrees high, seeing up to 100 ahead.</summary>
    private static Camera Eye()
    {
        var cam = Objects.NewNode("Cam").AddComponent<Camera>();
        // Sets the limit that the view test's case at 101 lies beyond: that cube's near face is at
        // 100.5.
        cam.FarClip = 100f;
        return cam;
    }

    private static MeshRenderer Thing(Vector3 at, float size = 1f, float opacity = 1f, PrimitiveShape shape = PrimitiveShape.Cube)
    {
        var n = Objects.NewNode("Thing");
        n.Position = at;
        n.LocalScale = new Vector3(size);
        var mr = n.AddComponent<MeshRenderer>();
        mr.Shape = shape;
        var mat = new Material("M", Color.White);
        // The value is set only below 1, so a default thing has a plain material and lands in the
        // opaque list unless the camera is close enough to fade it.
        if (opacity < 1f) mat.SetFloat("_set_alpha", opacity);
        mr.SharedMaterial = mat;
        return mr;
    }

    /// <summary>
    /// Looks in both lists, since opacity decides which one a thing is in, and allows a thousandth
    /// of a unit for rounding in the transform.
    /// </summary>
    private static bool Drawn(DrawList list, Vector3 at) =>
        list.Opaque.Exists(d => Vector3.Distance(d.Transform.Translation, at) < 1e-3f)
        || list.Transparent.Exists(d => Vector3.Distance(d.Transform.Translation, at) < 1e-3f);

    [Theory]
    [InlineData(0f, 0f, 10f, true)]
    [InlineData(3.8f, 0f, 10f, true)]    // at 10 ahead the view is 3.25 to each side: its edge still inside
    [InlineData(4.3f, 0f, 10f, false)]   // wholly beyond the right side
    [InlineData(0f, 0f, -3f, false)]     // behind the eye
    [InlineData(0f, 0f, 101f, false)]    // past the far plane
    [InlineData(0f, 12f, 10f, false)]    // above the view
    public void What_lies_out_of_view_is_left_out(float x, float y, float z, bool drawn)
    {
        using var w = new TestWorld();
        var cam = Eye();
        // The cube is 1 wide, so with its centre at 3.8 its side is at 3.3. The view is 3.25 wide
        // to the side at 10 ahead but 3.41 at the cube's back face, 10.5 ahead, so a corner shows.
        // From 4.3 the side is at 3.8, outside even there.
        Thing(new Vector3(x, y, z));
        var list = new DrawListBuilder().Build(w.World, cam, Box, Letters);
        Assert.Equal(drawn, Drawn(list, new Vector3(x, y, z)));
    }

    [Fact]
    public void A_thing_too_small_to_show_a_pixel_is_left_out()
    {
        using var w = new TestWorld();
        var cam = Eye();
        // 0.01 units at 50 ahead cover about 0.17 of a pixel, while the 0.2 of the next thing
        // covers about 3.3. Both are well inside the view, so only size can tell them apart.
        Thing(new Vector3(0f, 0f, 50f), size: 0.01f);
        Thing(new Vector3(1f, 0f, 50f), size: 0.2f);
        var list = new DrawListBuilder().Build(w.World, cam, Box, Letters);
        Assert.False(Drawn(list, new Vector3(0f, 0f, 50f)));
        Assert.True(Drawn(list, new Vector3(1f, 0f, 50f)));
    }

    public enum Hidden { NodeInactive, ParentInactive, RendererDisabled, SeeThroughToNothing, UnderCanvas }

    [Theory]
    [InlineData(Hidden.NodeInactive)]
    [InlineData(Hidden.ParentInactive)]
    [InlineData(Hidden.RendererDisabled)]
    [InlineData(Hidden.SeeThroughToNothing)]
    [InlineData(Hidden.UnderCanvas)]
    public void Hidden_and_disabled_renderers_are_left_out(Hidden how)
    {
        using var w = new TestWorld();
        var cam = Eye();
        // The spot that the view test's first case shows to be drawn, so an empty list here comes
        // from the hiding and not from the place.
        var at = new Vector3(0f, 0f, 10f);
        var mr = Thing(at);
        var parent = Objects.NewNode("Parent");
        // Mesh and sprite share one parent, so ParentInactive and UnderCanvas change the parent
        // alone and must reach both kinds of renderer below it. The other cases have to change the
        // two separately.
        mr.Node.SetParent(parent, true);
        var sprite = Objects.NewNode("Sprite");
        sprite.Position = at + Vector3.UnitX;
        sprite.SetParent(parent, true);
        var sr = sprite.AddComponent<SpriteRenderer>();
        switch (how)
        {
            case Hidden.NodeInactive: mr.Node.SetActive(false); sprite.SetActive(false); break;
            case Hidden.ParentInactive: parent.SetActive(false); break;
            case Hidden.RendererDisabled: mr.Enabled = false; sr.Enabled = false; break;
            // The two kinds keep their opacity in different places: the mesh in its material's
            // value, the sprite in its colour.
            case Hidden.SeeThroughToNothing: mr.SharedMaterial!.SetFloat("_set_alpha", 0f); sr.Color = Color.White.WithAlpha(0f); break;
            case Hidden.UnderCanvas: parent.AddComponent<Canvas>(); break;
        }
        var list = new DrawListBuilder().Build(w.World, cam, Box, Letters);
        Assert.Empty(list.Opaque);
        Assert.Empty(list.Transparent);
    }

    [Fact]
    public void Nothing_is_drawn_without_a_camera()
    {
        using var w = new TestWorld();
        Thing(new Vector3(0f, 0f, 10f));
        var list = new DrawListBuilder().Build(w.World, null, Box, Letters);
        // A null camera is allowed: Build still returns a list, marked as having no view, rather
        // than throwing.
        Assert.False(list.HasView);
        Assert.Empty(list.Opaque);
    }

    [Fact]
    public void See_through_things_come_far_to_near_apart_from_the_opaque_ones_which_go_near_first()
    {
        using var w = new TestWorld();
        var cam = Eye();
        // The distances are given out of order here and below, so the sorted result cannot come
        // from the order of creation. Blending needs what lies behind to be drawn already, hence
        // far to near; opaque things go near first so that the depth test can reject what they
        // cover.
        foreach (float z in new[] { 12f, 30f, 6f, 20f }) Thing(new Vector3(0.5f, 0f, z), opacity: 0.5f);
        foreach (float z in new[] { 25f, 8f, 15f }) Thing(new Vector3(-0.5f, 0f, z));
        var list = new DrawListBuilder().Build(w.World, cam, Box, Letters);
        Assert.Equal(new[] { 30f, 20f, 12f, 6f }, list.Transparent.Select(d => d.Transform.Translation.Z));
        Assert.Equal(new[] { 8f, 15f, 25f }, list.Opaque.Select(d => d.Transform.Translation.Z));
    }

    [Fact]
    public void Opaque_things_go_program_by_program_near_first_and_the_land_and_sea_last_smallest_first()
    {
        using var w = new TestWorld();
        var cam = Eye();
        // The land is nearer than the rock, 40 against 60, but larger, 30 against 5. Its place at
        // the end of the list therefore shows that backgrounds are ordered by size and not by
        // distance.
        var land = Thing(new Vector3(0f, -3f, 40f), size: 30f);
        land.Background = true;
        var rock = Thing(new Vector3(2f, -3f, 60f), size: 5f);
        rock.Background = true;
        // At 10 ahead, 4 units cover about 333 pixels, against about 28 and 17 for the spheres at
        // 30 and 50. This cube is the nearest thing, yet it comes after both spheres, because the
        // lighting program is compared before the distance.
        Thing(new Vector3(0f, 0f, 10f), size: 4f); // wide on screen: lit per face
        Thing(new Vector3(1f, 0f, 50f), shape: PrimitiveShape.Sphere); // lit per vertex
        Thing(new Vector3(-1f, 0f, 30f), shape: PrimitiveShape.Sphere);
        var list = new DrawListBuilder().Build(w.World, cam, Box, Letters);
        // Program by program, near first within one; then the land and sea.
        Assert.Equal(new[] { 30f, 50f, 10f, 60f, 40f }, list.Opaque.Select(d => d.Transform.Translation.Z));
        Assert.Equal(new[] { Lighting.PerVertex, Lighting.PerVertex, Lighting.PerFace }, list.Opaque.Take(3).Select(d => d.Lighting));
    }

    [Fact]
    public void Small_things_the_camera_is_about_to_pass_through_fade_out_and_the_land_does_not()
    {
        using var w = new TestWorld();
        var cam = Eye();
        // Gives the opacity a thing is drawn with: 1 when it is in the opaque list, its colour's
        // alpha when in the see-through list, 0 when in neither. The thing is switched off after
        // the build, so that it takes no part in later calls in the same world.
        float Opacity(Vector3 at, float size = 1f, bool background = false)
        {
            var thing = Thing(at, size);
            thing.Background = background;
            var list = new DrawListBuilder().Build(w.World, cam, Box, Letters);
            thing.Node.SetActive(false);
            if (list.Opaque.Exists(d => d.Transform.Translation == at)) return 1f;
            var seeThrough = list.Transparent.Where(d => d.Transform.Translation == at).ToList();
            return seeThrough.Count == 0 ? 0f : seeThrough[0].Color.W;
        }
        float far = Opacity(new Vector3(0f, 0f, 8f)), close = Opacity(new Vector3(0f, 0f, 3f)), touching = Opacity(new Vector3(0f, 0f, 0.8f));
        Assert.Equal(1f, far);
        Assert.InRange(close, 0.05f, 0.95f);
        Assert.Equal(0f, touching);
        // The ground under the camera and things too big to pass through stay solid.
        Assert.Equal(1f, Opacity(new Vector3(0f, 0f, 2.5f), background: true));
        // The big cube's near face is only 2 ahead, nearer than the 2.5 at which the small cube's
        // near face had begun to fade, so it is the size that keeps it solid.
        Assert.Equal(1f, Opacity(new Vector3(0f, 0f, 6f), size: 8f));
    }

    [Fact]
    public void A_sign_swelling_past_the_camera_fades_like_the_letters_on_it()
    {
        using var w = new TestWorld();
        var cam = Eye();
        float Opacity(float z)
        {
            var n = Objects.NewNode("Sign");
            n.Position = new Vector3(0f, 0f, z);
            var sr = n.AddComponent<SpriteRenderer>();
            sr.Size = new Vector2(1.1f, 1.1f);
            var list = new DrawListBuilder().Build(w.World, cam, Box, Letters);
            n.SetActive(false);
            // An exact match on z is enough to find the sign, as earlier signs are inactive by
            // now. Both lists are searched because the sign changes lists as it fades, and an
            // empty result counts as opacity 0.
            var all = list.Opaque.Concat(list.Transparent).Where(d => d.Transform.Translation.Z == z).ToList();
            return all.Count == 0 ? 0f : all[0].Color.W;
        }
        // A 1.1 high sign is 0.9 letters high: it fades where 0.9 high letters do.
        float px(float z) => 0.9f * Box.Height / (2f * z * MathF.Tan(30f * MathX.Deg2Rad));
        // At 20 ahead the letters are about 37 pixels high, at 3 about 249. Comparing with
        // LabelFit.ForegroundFade keeps sign and letters in step between these ends, and the two
        // checks after the loop pin the ends, so that a fade that never starts cannot pass.
        foreach (var z in new[] { 20f, 7f, 5f, 3f })
            Assert.True(MathF.Abs(LabelFit.ForegroundFade(px(z), Box.Height) - Opacity(z)) < 0.02f, "at " + z);
        Assert.Equal(1f, Opacity(20f));
        Assert.Equal(0f, Opacity(3f));
    }

    [Fact]
    public void Round_things_far_off_are_drawn_with_fewer_facets()
    {
        using var w = new TestWorld();
        var cam = Eye();
        // One builder serves the three calls, and its Shapes.All is what a listed item's Shape
        // number indexes. A number must be looked up in the builder that made the list.
        var builder = new DrawListBuilder();
        int Vertices(float z)
        {
            var ball = Thing(new Vector3(0f, 0f, z), shape: PrimitiveShape.Sphere);
            var list = builder.Build(w.World, cam, Box, Letters);
            // A ball as close as 2 ahead can be fading and so be in the see-through list. Single
            // also fails the test if the ball is missing or listed twice.
            var item = list.Opaque.Concat(list.Transparent).Single(d => d.Transform.Translation.Z == z);
            ball.Node.SetActive(false);
            // The kind of mesh stays Sphere at all three distances; only the shape chosen for it
            // changes, and with it the number of vertices.
            Assert.Equal(DrawMesh.Sphere, item.Mesh);
            return builder.Shapes.All[item.Shape].VertexCount;
        }
        int near = Vertices(2f), middle = Vertices(20f), far = Vertices(90f);
        Assert.True(near > middle && middle > far, $"vertices near {near}, middle {middle}, far {far}");
    }

    // ------------------------------------------------------------- blob shadows

    public enum Under { Ground, TriggerThenGround, OwnColliderThenGround, Nothing, GroundTooFarBelow }

    [Theory]
    [InlineData(Under.Ground, 0f)]
    [InlineData(Under.TriggerThenGround, 0f)]
    [InlineData(Under.OwnColliderThenGround, 0f)]
    [InlineData(Under.Nothing, float.NaN)]
    [InlineData(Under.GroundTooFarBelow, float.NaN)]
    public void A_shadow_spot_lands_on_the_solid_ground_below_its_caster(Under what, float groundY)
    {
        using var w = new TestWorld();
        var cam = Eye();
        cam.Node.Position = new Vector3(0f, 6f, 0f);
        // From 6 up and pitched 30 degrees down, the view's centre line meets z = 10 at about 0.2
        // high, so ground at 0 below the caster is in the middle of the picture.
        cam.Node.Rotation = MathX.Euler(30f, 0f, 0f); // looking down ahead
        var caster = Thing(new Vector3(1f, 3f, 10f));
        caster.CastShadow = true;
        Thing(new Vector3(-2f, 3f, 40f), opacity: 0.5f);
        // Height of the ground's top face. The box is 1 high with its centre half a unit lower, so
        // its surface is exactly at this value: 3 below the caster's centre, or 15 in the too-far
        // case.
        float top = what == Under.GroundTooFarBelow ? -12f : 0f;
        if (what != Under.Nothing)
        {
            var ground = Objects.NewNode("Ground");
            ground.Position = new Vector3(0f, top - 0.5f, 10f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        }
        if (what == Under.TriggerThenGround)
        {
            var zone = Objects.NewNode("Zone");
            // Straight below the caster and above the ground, so a search downward that did not
            // pass over triggers would put the spot up here.
            zone.Position = new Vector3(1f, 1f, 10f);
            var c = zone.AddComponent<BoxCollider>();
            c.IsTrigger = true;
        }
        if (what == Under.OwnColliderThenGround) caster.Node.AddComponent<BoxCollider>();
        w.Step(2); // a fixed step, so the colliders' shapes are in place

        var list = new DrawListBuilder().Build(w.World, cam, Box, Letters);
        var spots = list.Transparent.Where(d => d.Mesh == DrawMesh.Disc).ToList();
        // NaN stands for "no spot expected". It needs IsNaN, as NaN does not equal itself.
        if (float.IsNaN(groundY))
        {
            Assert.Empty(spots);
            return;
        }
        // The one caster gives two discs, both at its x and z.
        Assert.Equal(2, spots.Count);
        foreach (var s in spots)
        {
            var at = s.Transform.Translation;
            Assert.Equal(1f, at.X, 3);
            Assert.Equal(10f, at.Z, 3);
            Assert.InRange(at.Y, groundY + 0.01f, groundY + 0.03f); // just above, so it is not lost in the ground
        }
        // Drawn under everything else that is see-through, even what lies farther off.
        Assert.Equal(new[] { DrawMesh.Disc, DrawMesh.Disc, DrawMesh.Cube }, list.Transparent.Select(d => d.Mesh));
    }

    // ------------------------------------------------------------- the land below the sea

    [Fact]
    public void The_land_hidden_under_the_sea_is_cut_out_of_the_floor()
    {
        using var w = new TestWorld();
        var cam = Eye();
        cam.Node.Position = new Vector3(0f, 8f, -5f);
        cam.Node.Rotation = MathX.Euler(20f, 0f, 0f);
        // The floor spans x -100 to 100 and z -20 to 180 at height -1.9. The sea, a box with its
        // underside at -1.4, covers x -30 to 30 and z 20 to 140 of it.
        var floor = Thing(new Vector3(0f, -1.9f, 80f), shape: PrimitiveShape.Plane);
        floor.Node.LocalScale = new Vector3(200f, 1f, 200f);
        floor.Background = true;
        var sea = Thing(new Vector3(0f, -1.35f, 80f));
        sea.Node.LocalScale = new Vector3(60f, 0.1f, 120f);
        sea.Background = true;
        var list = new DrawListBuilder().Build(w.World, cam, Box, Letters);
        var pieces = list.Opaque.Where(d => d.Mesh == DrawMesh.Plane).ToList();
        // Cutting a rectangle out of a larger one leaves at most four strips, one to a side. At
        // least one must remain, or the loop below would pass with the whole floor gone.
        Assert.InRange(pieces.Count, 1, 4);
        foreach (var p in pieces)
        {
            // No strip reaches into the middle of the sea's footprint, where nothing of the floor shows.
            var t = p.Transform;
            // Reads a strip's centre from the matrix's translation row and its full width and
            // depth from the diagonal, which holds only while the strips are not rotated.
            float x0 = t.M41 - t.M11 * 0.5f, x1 = t.M41 + t.M11 * 0.5f, z0 = t.M43 - t.M33 * 0.5f, z1 = t.M43 + t.M33 * 0.5f;
            // Two rectangles overlap when each begins before the other ends, on both axes. The one
            // tested is the sea's footprint drawn in by 5 on all sides, so a strip may reach a
            // little way under the sea's edge.
            bool overMiddle = x0 < 25f && x1 > -25f && z0 < 135f && z1 > 25f;
            Assert.False(overMiddle, $"a strip x {x0}..{x1}, z {z0}..{z1} lies under the sea");
        }
    }

    // ------------------------------------------------------------- labels

    private static TextLabel Label(Vector3 at, string text, TextAlign align = TextAlign.Center, float size = 1f)
    {
        var n = Objects.NewNode("Label");
        n.Position = at;
        var l = n.AddComponent<TextLabel>();
        l.Text = text;
        l.Align = align;
        l.Size = size;
        return l;
    }

    [Theory]
    [InlineData(TextAlign.Center, 0f)]
    [InlineData(TextAlign.Left, 0.5f)]
    [InlineData(TextAlign.Right, -0.5f)]
    public void A_label_is_placed_on_the_screen_where_the_camera_sees_its_anchor(TextAlign align, float shiftWidths)
    {
        using var w = new TestWorld();
        var cam = Eye();
        var at = new Vector3(1f, -1f, 20f);
        Label(at, "1234", align);
        var list = new DrawListBuilder().Build(w.World, cam, Box, Letters);
        var placed = Assert.Single(list.Labels);
        // The expected place comes from the camera's own projection, taken through the letterbox
        // to window pixels.
        var s = cam.WorldToScreen(at, Box.Width, Box.Height);
        var window = Box.ToWindow(new Vector2(s.X, s.Y));
        // Letters 1 high at 20 ahead, in a view 2 * 20 tan 30 high on 960 pixels.
        float px = 960f / (2f * 20f * MathF.Tan(MathF.PI / 6f));
        // About 41.6 pixels high, which makes the four letters about 83.1 wide.
        Assert.Equal(px, placed.Px, 2);
        Assert.Equal(4 * px * 0.5f, placed.Width, 2);
        // Turns the shift into a left edge: centred text starts half its width before the anchor,
        // left-aligned text (0.5) at the anchor and right-aligned text (-0.5) a whole width before
        // it. The alignment does not affect the height, which is always centred on the anchor.
        Assert.Equal(window.X - placed.Width * (0.5f - shiftWidths), placed.Left, 2);
        Assert.Equal(window.Y - px * 0.5f, placed.Top, 2);
        Assert.Equal("1234", placed.Text);
        Assert.InRange(placed.Depth, -1f, 1f);
    }

    [Fact]
    public void Labels_behind_the_eye_too_small_or_empty_are_left_out_and_the_rest_drawn_far_first()
    {
        using var w = new TestWorld();
        var cam = Eye();
        Label(new Vector3(0f, 0f, -5f), "behind");
        // 0.1 high at 90 ahead is about 0.9 of a pixel.
        Label(new Vector3(0f, 0f, 90f), "tiny", size: 0.1f);
        Label(new Vector3(0f, 0f, 10f), "");
        // The near label is made before the far one, so their order in the list has to come from
        // their distance. A larger Depth means farther off.
        Label(new Vector3(0f, -1f, 10f), "near");
        Label(new Vector3(0f, -1f, 30f), "far");
        var list = new DrawListBuilder().Build(w.World, cam, Box, Letters);
        Assert.Equal(new[] { "far", "near" }, list.Labels.Select(l => l.Text));
        Assert.True(list.Labels[0].Depth > list.Labels[1].Depth);
    }

    [Fact]
    public void A_label_along_the_way_just_above_the_view_is_held_under_the_counters_and_one_in_their_band_left_out()
    {
        using var w = new TestWorld();
        var cam = Eye();
        // The counters' band takes the top 19 % of the screen, 182.4 pixels.
        float topMargin = 960f * 0.19f;
        // At 20 ahead the view's top edge is 20 tan 30 = 11.55 up.
        var held = Label(new Vector3(0f, 11.6f, 20f), "held");
        held.AlongTheWay = true;
        // Its box runs from about 64 to 106 pixels from the top, all within the band. Without
        // AlongTheWay it is dropped, not moved down as the other label is.
        Label(new Vector3(3f, 9.5f, 20f), "band"); // by what it names, wholly behind the counters
        var list = new DrawListBuilder().Build(w.World, cam, Box, Letters);
        var placed = Assert.Single(list.Labels);
        Assert.Equal("held", placed.Text);
        Assert.Equal(topMargin, placed.Top, 2);
    }

    /// <summary>A wall's countdown over its cost at <paramref name="z"/> ahead, laid out together.</summary>
    private static (TextLabel count, TextLabel cost) WallTexts(float z, float countY, float costY, string count, string cost)
    {
        var wall = Objects.NewNode("Wall");
        var c = Label(new Vector3(0f, countY, z), count);
        var p = Label(new Vector3(0f, costY, z), cost, size: 0.5f);
        foreach (var l in new[] { c, p })
        {
            l.AlongTheWay = true;
            // Group ties the two texts together so that they are moved as one; the labels are not
            // children of the wall's node.
            l.Group = wall;
        }
        return (c, p);
    }

    private static ScreenBox BoxOf(PlacedLabel p) => new(p.Left, p.Top, p.Width, p.Height);

    [Fact]
    public void A_far_walls_texts_clear_a_near_walls_as_one_block_and_the_near_ones_stay_put()
    {
        using var w = new TestWorld();
        var cam = Eye();
        var builder = new DrawListBuilder();
        // Keyed by text, so the four texts on the two walls must differ: ToDictionary throws on a
        // repeated key.
        Dictionary<string, Vector2> Tops() => builder.Build(w.World, cam, Box, Letters).Labels.ToDictionary(l => l.Text, l => new Vector2(l.Left, l.Top));
        // Alone, each wall's texts sit where their anchors are; seen together the far wall's cover the near wall's countdown.
        var (farCount, farCost) = WallTexts(20f, 1.8f, 1f, "7", "60%");
        var farAlone = Tops();
        // Switched off while the near wall is measured alone, then on again for the build with
        // both.
        farCount.Node.SetActive(false);
        farCost.Node.SetActive(false);
        WallTexts(10f, 0.5f, -0.3f, "6", "50%");
        var nearAlone = Tops();
        farCount.Node.SetActive(true);
        farCost.Node.SetActive(true);

        var list = builder.Build(w.World, cam, Box, Letters).Labels;
        Assert.Equal(4, list.Count);
        for (int i = 0; i < list.Count; i++)
            for (int j = i + 1; j < list.Count; j++)
                Assert.False(BoxOf(list[i]).Overlaps(BoxOf(list[j])), $"{list[i].Text} covers {list[j].Text}");
        Vector2 At(string text) { var l = list.Single(l => l.Text == text); return new Vector2(l.Left, l.Top); }
        // Compared exactly: it is the farther wall that gives way, and the nearer one must not
        // shift at all.
        Assert.Equal(nearAlone["6"], At("6"));
        Assert.Equal(nearAlone["50%"], At("50%"));
        // The far wall's countdown and cost moved together: still stacked as on the wall.
        var moved = At("7") - farAlone["7"];
        Assert.True(moved.Length() > 1f, $"the far wall's texts stayed on the near wall's ({moved})");
        // Equal shifts for countdown and cost show that the block moved whole; two texts moved
        // clear one by one could pass the overlap check and still come apart.
        Assert.True(Vector2.Distance(moved, At("60%") - farAlone["60%"]) < 1e-3f);
    }

    [Fact]
    public void A_label_along_the_way_keeps_out_of_a_showing_keep_clear_rectangle_of_the_screen_layer()
    {
        using var w = new TestWorld();
        var cam = Eye();
        var label = Label(new Vector3(0f, 0f, 20f), "50%");
        label.AlongTheWay = true;
        // A strip across the middle of the screen, where the label's anchor is.
        var canvas = Objects.NewNode("Canvas");
        canvas.AddComponent<Canvas>();
        var strip = new Node("Banner");
        strip.SetParent(canvas, false);
        var rect = strip.AddComponent<UiRect>();
        rect.Size = new Vector2(1080f, 60f);
        rect.KeepClear = true;
        var builder = new DrawListBuilder();
        // The strip in window pixels: 1080 canvas units span the 540 pixel width, so 60 units make
        // 30 pixels, centred on 480. The label, about 42 high around the same line, would cover
        // it.
        var banner = new ScreenBox(0f, 480f - 15f, 540f, 30f);

        var placed = Assert.Single(builder.Build(w.World, cam, Box, Letters).Labels);
        Assert.False(BoxOf(placed).Overlaps(banner));
        strip.SetActive(false);
        var free = Assert.Single(builder.Build(w.World, cam, Box, Letters).Labels);
        // The control for the check above: with the strip hidden the label returns to its anchor,
        // so it was the strip that had moved it.
        Assert.True(BoxOf(free).Overlaps(banner)); // hidden, it is no longer in the way
    }

    [Fact]
    public void A_label_asked_to_stand_in_front_is_not_hidden_by_what_stands_that_close_before_it()
    {
        using var w = new TestWorld();
        var cam = Eye();
        var plain = Label(new Vector3(-1f, 0f, 20f), "plain");
        var wall = Label(new Vector3(1f, 0f, 20f), "wall");
        wall.InFrontBy = 1.6f;
        var list = new DrawListBuilder().Build(w.World, cam, Box, Letters);
        // The runner's stack, a unit before the texts.
        var clip = Vector4.Transform(new Vector4(0f, 0f, 19f, 1f), list.ViewProjection);
        // Dividing by w gives the depth of a point 19 ahead on the scale that the labels' Depth
        // uses. Both labels stand at 20, behind that point; brought forward by 1.6, the wall's
        // counts as 18.4 and passes in front.
        float runner = clip.Z / clip.W;
        Assert.True(list.Labels.Single(l => l.Text == "wall").Depth < runner);
        Assert.True(list.Labels.Single(l => l.Text == "plain").Depth > runner);
    }
}

/*
 * Checks the geometry that the loader builds from a list of pieces: headings, joints, line
 * spacing, steer points, holes, walls, turn meshes and the debug overlay. Most tests read one
 * shared level built from Track, whose nine pieces become stages 0 to 8 in the same order, so the
 * stage numbers in the tests are positions in that list. The wall test instantiates a copy into
 * its own world, and the hole and overlay tests build their own subjects. Changing Track shifts
 * the indices and positions the tests count on.
 */
using Selvor.Content;
using static Selvor.Tests.Levels.LevelFixtures;

namespace Selvor.Tests.Levels;

public class TrackGeometryTests
{
    // Right into +x, left back to +z, left into -x, right back to +z, then the end stage.
    private const string Track = """
        {"type":"straight","length":40},
        {"type":"turn","side":"right","angle":90,"radius":12},
        {"type":"straight","length":30,"walls":"both"},
        {"type":"turn","side":"left","angle":90,"radius":12},
        {"type":"straight","length":20},
        {"type":"turn","side":"left","angle":90,"radius":12},
        {"type":"straight","length":30},
        {"type":"turn","side":"right","angle":90,"radius":12},
        {"type":"straight","length":30}
        """;

    /// <summary>
    /// Built once and shared by the tests of this class, so a test must read it and not change it.
    /// One that needs live physics works on a copy.
    /// </summary>
    private static readonly GameLevel level = LoadOk(Level(Track));

    /// <summary>
    /// Points 0 and 3 are the outer ends of a line, so their midpoint lies on the middle of the
    /// track, on turns as well.
    /// </summary>
    private static Vector3 Centre(StageLine line) => (line.LinePoints[0].Position + line.LinePoints[3].Position) / 2f;

    [Fact]
    public void Stages_follow_the_pieces_with_directions_and_turning_flags()
    {
        var stages = level.Stages;
        // A right turn adds 90 and a left turn takes 90 away, and a turn already carries the
        // heading it leaves with: stage 1 enters at 0 and is listed as 90, stage 3 enters at 90
        // and is listed as 0.
        Assert.Equal(new float[] { 0, 90, 90, 0, 0, -90, -90, 0, 0 }, stages.Select(s => s.DirectionAbsolute).ToArray());
        Assert.Equal(new[] { false, true, false, true, false, true, false, true, false }, stages.Select(s => s.Turning).ToArray());
        // Headings as the runner reads them; +90 faces +x in a left-handed world.
        Assert.Equal(90f, stages[2].StartDirection, 0.01f);
        // DirectionAbsolute keeps its sign, but StartDirection runs from 0 up to 360, so the -90
        // of stage 6 reads as 270 here.
        Assert.Equal(270f, stages[6].StartDirection, 0.01f);
        var along = stages[2].EndPotision - stages[2].StartPosition;
        Assert.Equal(30f, along.X, 0.01f);
        Assert.Equal(0f, along.Z, 0.01f);
        Assert.Equal(-30f, (stages[6].EndPotision - stages[6].StartPosition).X, 0.01f);
    }

    /// <summary>
    /// Stage 0 is 40 long and starts at z = -10, so it ends at z = 30. The turn test further down
    /// gets its circle from that end point.
    /// </summary>
    [Fact]
    public void The_runners_start_between_lines_one_and_two_lies_at_the_origin_where_it_waits()
    {
        var first = level.Stages[0];
        var start = (first.StageLine[1].LinePoints[0].Position + first.StageLine[1].LinePoints[3].Position) / 2f;
        Assert.True(start.Length() < 1e-4f, "line 1 centre at " + start);
        // The track behind the start is still there, one line back.
        Assert.Equal(-10f, first.StartPosition.Z, 0.01f);
    }

    [Fact]
    public void Lines_spaced_for_an_even_pace_on_straights_and_turns()
    {
        // Segments per second on straights and on turns with the default run speed (6 / 10 and 6 / 3).
        const float straight = 0.6f, turn = 2f;
        // The end stage is left out, so its spacing is not bound by this rule.
        foreach (var stage in level.Stages.Take(level.Stages.Count - 1))
        {
            var lines = stage.StageLine;
            for (int i = 0; i + 1 < lines.Count; i++)
            {
                // A straight-line distance, so on a turn it is the chord between two lines and
                // slightly shorter than the arc.
                float gap = Vector3.Distance(Centre(lines[i]), Centre(lines[i + 1]));
                float speed = gap * (stage.Turning ? turn : straight);
                Assert.InRange(speed, 5f, 7f);
            }
        }
        Assert.True(level.Stages[0].StageLine.Count >= 3);
    }

    [Fact]
    public void Point_zero_is_on_the_runners_right_and_the_steer_range_stays_inside_the_edges()
    {
        foreach (var stage in level.Stages)
            foreach (var line in stage.StageLine)
            {
                var p = line.LinePoints;
                Assert.Equal(4, p.Length);
                // Right is taken from the line's own parent, because the sideways direction
                // changes from line to line round a turn.
                var right = line.LinePoints[0].Parent!.Right;
                Assert.True(Vector3.Dot(p[0].Position - p[3].Position, right) > 0f, "point 0 must be on the runner's right");
                // 8 wide with 0.6 kept clear on each side.
                Assert.Equal(6.8f, Vector3.Distance(p[0].Position, p[3].Position), 0.01f);
                // The outer gaps on the two sides must match, so the four points lie evenly about
                // the centre. The middle gap is left open.
                Assert.Equal(Vector3.Distance(p[0].Position, p[1].Position), Vector3.Distance(p[2].Position, p[3].Position), 0.01f);
                Assert.All(p, n => Assert.Equal(0f, n.Position.Y, 0.001f));
            }
    }

    [Fact]
    public void Stages_share_their_joints_and_poses_lie_apart()
    {
        var stages = level.Stages;
        for (int i = 0; i + 1 < stages.Count; i++)
        {
            Assert.True(Vector3.Distance(stages[i].StartPosition, stages[i].EndPotision) > 1f);
            // The last line of a stage and the first of the next must coincide, or a runner
            // crossing the joint would jump.
            Assert.True(Vector3.Distance(Centre(stages[i].StageLine[^1]), Centre(stages[i + 1].StageLine[0])) < 0.01f, "stage " + i);
            // Compared as plain numbers, so both must use the same range: 270 against -90 would
            // fail although they face the same way.
            Assert.Equal(stages[i].EndDirection, stages[i + 1].StartDirection, 0.01f);
        }
    }

    [Fact]
    public void End_stage_carries_jump_spot_and_tree_at_its_end()
    {
        var end = level.Stages[^1];
        Assert.NotNull(end.EndScene);
        Assert.Equal(10f, Vector3.Distance(end.StartPosition, end.JumpSpotPosition), 0.01f);
        // Exact equality, unlike the distance above: the tree stands on the stage's end point
        // itself.
        Assert.Equal(end.EndPotision, end.TreeSliceManager!.Node.Position);
    }

    [Fact]
    public void Hole_leaves_a_gap_in_the_ground_with_water_below()
    {
        // The hole runs from 20 to 26 along the 40-long stage, so ground is expected over 0 to 20
        // and 26 to 40, and the middle of the water at 23.
        var holed = LoadOk(Level("""{"type":"straight","length":40},{"type":"straight","length":30}""",
            """{"kind":"hole","stage":0,"at":20,"length":6}"""));
        var stage = holed.Stages[0].Node;
        // Distances along the stage, from its start.
        float z0 = holed.Stages[0].StartPosition.Z;
        var ground = new List<(float from, float to)>();
        stage.Visit(n =>
        {
            if (n.Name != "Ground") return;
            Assert.NotNull(n.GetComponent<BoxCollider>());
            // Centre plus and minus half the Z scale gives the span of a ground box. This holds
            // because the stage runs straight along +z, where world z less z0 is the distance
            // along it.
            ground.Add((n.Position.Z - z0 - n.LocalScale.Z / 2f, n.Position.Z - z0 + n.LocalScale.Z / 2f));
        });

        // Two spans overlap when each begins before the other ends. The 0.01 of slack lets a
        // ground box touch the rim of the hole.
        Assert.DoesNotContain(ground, g => g.from < 25.99f && g.to > 20.01f);
        Assert.Contains(ground, g => g.from <= 0f && g.to >= 20f - 0.01f);
        Assert.Contains(ground, g => g.from <= 26f + 0.01f && g.to >= 40f);
        var water = new List<Node>();
        stage.Visit(n => { if (n.Tag == "Water" && n.GetComponent<BoxCollider>() is { IsTrigger: true }) water.Add(n); });
        Assert.Contains(water, w => MathF.Abs(w.Position.Z - z0 - 23f) < 0.5f && MathF.Abs(w.Position.X) < 0.01f && w.Position.Y < -1f);
    }

    [Fact]
    public void Side_walls_are_found_by_the_wall_probe()
    {
        using var w = new TestWorld();
        // The copy belongs to this test's world and leaves the shared level alone. It is stepped
        // once before the rays are cast.
        var copy = Objects.Instantiate(level.Node);
        var walled = copy.GetComponent<GameLevel>()!.Stages[2];
        var line = walled.StageLine[1];
        w.Step();

        // The probe casts a 1-unit ray sideways from 2 units above the steer edge, against layer 7 only.
        var leftEdge = line.LinePoints[3].Position + Vector3.UnitY * 2f;
        var left = -line.LinePoints[3].Parent!.Right;
        // The steer edge lies 3.4 from the middle, half of 6.8, so a 1-unit ray finds a wall
        // standing up to 4.4 out. The same ray from the middle ends far short of it, which is why
        // the later check expects no hit.
        Assert.True(Physics.Raycast(leftEdge, left, out var hit, 1f, 1 << TrackPrefabs.WallLayer));
        Assert.Equal(TrackPrefabs.WallLayer, hit.Collider.Node.Layer);
        var rightEdge = line.LinePoints[0].Position + Vector3.UnitY * 2f;
        Assert.True(Physics.Raycast(rightEdge, -left, out _, 1f, 1 << TrackPrefabs.WallLayer));
        // The middle of the track is clear, and an open stage has no walls.
        Assert.False(Physics.Raycast(Centre(line) + Vector3.UnitY * 2f, left, out _, 1f, 1 << TrackPrefabs.WallLayer));
        var open = copy.GetComponent<GameLevel>()!.Stages[4].StageLine[1].LinePoints[3].Position + Vector3.UnitY * 2f;
        Assert.False(Physics.Raycast(open, -copy.GetComponent<GameLevel>()!.Stages[4].StageLine[1].LinePoints[3].Parent!.Right, out _, 1f, 1 << TrackPrefabs.WallLayer));
    }

    [Fact]
    public void The_line_overlay_joins_each_point_to_the_next_lines_twice_raised_and_shaded_towards_the_last()
    {
        using var w = new TestWorld();
        var stage = w.Add<Stage>("Stage");
        Node P(float x, float z)
        {
            var n = Objects.NewNode("p");
            n.Position = new Vector3(x, 0f, z);
            return n;
        }
        var lines = new List<StageLine>();
        // Binds again with the same list, so the test can grow lines one at a time and have the
        // stage take each new state.
        void Wire() => stage.Bind(new StageRefs { StartPoseObject = P(0f, 0f), EndPoseObject = P(0f, 20f), StageLines = lines, DirectionAbsolute = 0f, Turning = false });
        stage.SetColors(new Color(0f, 0f, 0f), new Color(0.9f, 0.6f, 0.3f));
        Assert.Empty(stage.DebugSegments());
        lines.Add(new StageLine(new[] { P(1f, 0f), P(-1f, 0f) }));
        Wire();
        Assert.Empty(stage.DebugSegments()); // one line joins nothing
        lines.Add(new StageLine(new[] { P(1f, 10f), P(-1f, 10f) }));
        lines.Add(new StageLine(new[] { P(1f, 20f), P(-1f, 20f), P(-3f, 20f) })); // a point with no partner stays loose
        Wire();

        var segments = stage.DebugSegments().ToList();
        var black = new Color(0f, 0f, 0f);
        // The second line has index 1 of 3, so it gets a third of the way from black to (0.9, 0.6,
        // 0.3), which is (0.3, 0.2, 0.1). The last line starts no segment, so its shade does not
        // appear.
        var third = new Color(0.3f, 0.2f, 0.1f); // a third of the way, for the second of three lines
        // Each point of a line to the same point of the next, once raised 0.01 and once 0.02.
        var expected = new List<(Vector3, Vector3, Color)>();
        foreach (var (z, color) in new[] { (0f, black), (10f, third) })
            foreach (float x in new[] { 1f, -1f })
                foreach (float up in new[] { 0.01f, 0.02f })
                    expected.Add((new Vector3(x, up, z), new Vector3(x, up, z + 10f), color));
        // Two gaps between lines, two paired points and two heights make 8 segments. They are
        // compared by index, so the order counts too: line first, then point, then height.
        Assert.Equal(expected.Count, segments.Count);
        for (int k = 0; k < expected.Count; k++)
        {
            var (from, to, color) = expected[k];
            Assert.True(Vector3.Distance(from, segments[k].from) < 1e-5f && Vector3.Distance(to, segments[k].to) < 1e-5f, "segment " + k);
            Assert.Equal(color.R, segments[k].color.R, 4);
            Assert.Equal(color.G, segments[k].color.G, 4);
            Assert.Equal(color.B, segments[k].color.B, 4);
        }
    }

    /// <summary>
    /// Takes the flat-lying vertices of each strip, sorts them into edges by distance from the
    /// turn's centre, and checks that the middle between neighbours keeps that distance. Coarse
    /// rows would cut the corner: ten rows over 90 degrees leave the middles of an edge at radius
    /// 16 about 0.06 inside the circle, beyond the 0.03 allowed.
    /// </summary>
    [Fact]
    public void A_turns_ground_skirt_and_edge_strips_follow_its_arc_without_steps()
    {
        var turn = level.Stages[1];
        // The first turn goes right from +z: its centre lies 12 to the right of its start.
        var centre = turn.StartPosition + Vector3.UnitX * 12f;
        var strips = turn.Node.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.Enabled && r.Node.Name is "Ground" or "Side" or "Edge").ToList();
        // Exactly two edge strips, one ground and one skirt, so a turn put together from several
        // flat slabs fails here.
        Assert.Equal(new[] { "Edge", "Edge", "Ground", "Side" }, strips.Select(r => r.Node.Name).Order().ToArray());
        foreach (var strip in strips)
        {
            Assert.NotNull(strip.Mesh);
            var mesh = strip.Mesh!;
            // The top's two edges, each in order round the turn: the middle between neighbours stays on the circle.
            var top = Enumerable.Range(0, mesh.VertexCount).Where(i => mesh.Normals[i].Y > 0.9f)
                .Select(i => mesh.Positions[i] + strip.Node.Position - centre).ToList();
            Assert.NotEmpty(top);
            foreach (var edge in top.GroupBy(p => MathF.Round(Flat(p), 1)))
            {
                // Seen from the centre, the turn starts at -x and ends at +z, so the angle runs
                // from -90 to 0 degrees. It does not cross the jump at 180, and sorting by it
                // gives the order round the arc.
                var round = edge.OrderBy(p => MathF.Atan2(p.X, p.Z)).ToList();
                Assert.True(round.Count > 10, "too few rows for a smooth curve: " + round.Count);
                for (int j = 0; j + 1 < round.Count; j++)
                    Assert.InRange(Flat((round[j] + round[j + 1]) / 2f), edge.Key - 0.03f, edge.Key + 0.06f);
            }
        }
    }

    /// <summary>
    /// Distance from the centre seen from above. Height is dropped so that strips at different
    /// levels can be measured against the same circle.
    /// </summary>
    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();
}

/*
 * Follows hazards from their values in a level file to the running game. The first tests check the
 * values and the refusal messages, then that a loaded level carries its numbers into the built
 * components. The later ones spawn prefabs in front of a runner and check what a hit, a sunk press
 * or a dropped smoke pot does. Level loading goes through LevelFixtures, and the runs use
 * RunnerRig or a bare TestWorld.
 */
using System.Text.Json;
using Selvor.Content;
using Selvor.Content.Levels;
using Selvor.Placements;
using Selvor.Tests.Levels;
using Selvor.Tests.Runner;

namespace Selvor.Tests.Obstacles;

public class ObstacleContentTests
{
    private const string CenterlessKind = "test-centerless";

    // The game's kinds and a moving obstacle whose builder forgot its moving part.
    private static readonly PlacementRegistry Kinds = LevelFixtures.Kinds.With(new PlacementKind
    {
        Name = CenterlessKind,
        Build = ctx =>
        {
            // The obstacle is never bound, so it has no center and CheckCenter fails the build.
            // The loader reports that as "could not be built" with the reason.
            var n = new Node("Broken");
            n.AddComponent<ButtonObstacle>();
            ObstaclePlacements.CheckCenter(n);
            n.SetParent(ctx.StageNode, false);
        },
    });

    /// <summary>
    /// Keeps the values as raw JSON elements, so a wrong type such as "near" for a number gets as
    /// far as the kind's own check.
    /// </summary>
    private static Placement P(string kind, string values) => new()
    {
        Kind = kind,
        Values = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(values)!,
        Where = "test.json: placements[0]",
    };

    [Theory]
    [InlineData("button", "{\"speed\": 2, \"delay\": 1, \"width\": 3, \"down\": -3, \"up\": 1.5, \"range\": 12}", null)]
    [InlineData("button", "{\"up\": 0.2}", "up must be between 0.5 and 6 (it is 0.2)")]
    [InlineData("button", "{\"height\": 2}", "\"height\" is not a value of a \"button\" (it takes: width, speed, down, up, delay, range)")]
    [InlineData("spiral", "{\"arms\": 2.5}", "arms must be a whole number")]
    [InlineData("worm", "{\"length\": 4, \"height\": 1}", "height must be at least half the length less 0.2, or the spinning bar cuts into the track")]
    [InlineData("mud", "{\"width\": 0}", "width must be between 0.5 and 12 (it is 0)")]
    [InlineData("arrows", "{\"count\": 0}", "count is 0: a row of hint arrows needs at least one arrow")]
    [InlineData("arrows", "{\"count\": 4, \"spacing\": 1}", null)]
    [InlineData("enemy", "{\"side\": \"up\"}", "side must be \"left\" or \"right\"")]
    [InlineData("smoke", "{\"distance\": \"near\"}", "distance must be a number")]
    public void Hazard_values_are_checked_with_a_reason(string kind, string values, string? reason)
    {
        // A null reason means that the values are accepted. The reason carries no file or place;
        // the loader puts those in front.
        Assert.Equal(reason, LevelFixtures.Kinds.Find(kind)!.Check(P(kind, values)));
    }

    [Fact]
    public void A_level_with_an_empty_arrow_row_or_an_obstacle_without_center_is_refused_with_file_place_and_reason()
    {
        var faults = new List<LevelFault>();
        // A count of 0 is refused by the value check, so the message has no "could not be built"
        // in it.
        Assert.Null(LevelFixtures.Load(LevelFixtures.Level(placements: """{"kind":"arrows","stage":0,"at":20,"count":0}"""), faults, "hazards.json"));
        Assert.Equal("hazards.json: placements[0]: count is 0: a row of hint arrows needs at least one arrow", Assert.Single(faults).ToString());

        // Assert.Single below demands exactly one fault, so the one from the first load has to go.
        faults.Clear();
        // The arrows placement is valid and comes first, so the fault must name index 1. This load
        // needs the extended registry, since the game's own kinds do not include the broken one.
        Assert.Null(LevelFixtures.Load(LevelFixtures.Level(placements: """{"kind":"arrows","stage":0,"at":20},{"kind":"test-centerless","stage":0,"at":25}"""), faults, "hazards.json", Kinds));
        Assert.Equal("hazards.json: placements[1]: could not be built: the obstacle has no center (the part that moves)", Assert.Single(faults).ToString());
    }

    [Fact]
    public void Every_hazard_kind_builds_from_a_level_file_with_its_values()
    {
        var level = LevelFixtures.LoadOk(LevelFixtures.Level(placements: """
            {"kind":"button","stage":0,"at":20,"x":0.3,"speed":2.5,"delay":1,"up":1.5},
            {"kind":"spiral","stage":0,"at":24,"x":0,"arms":3,"speed":120},
            {"kind":"worm","stage":0,"at":28,"speed":60,"range":15},
            {"kind":"mud","stage":0,"at":30,"width":3},
            {"kind":"arrows","stage":0,"at":32,"count":3},
            {"kind":"enemy","stage":0,"at":34,"side":"left","gap":1},
            {"kind":"smoke","stage":0,"at":36,"distance":9}
            """));
        var root = level.Node;
        var button = root.GetComponentInChildren<ButtonObstacle>(true)!;
        // The file gives no "down", so the -2 here is the default of the kind, while the other
        // three come from the file.
        Assert.Equal((2.5f, 1f, 1.5f, -2f), (button.speed, button.delay, button.up, button.down));
        Assert.NotNull(button.center);
        // Each arm is a child of the center, so the child count is the number of arms.
        Assert.Equal(3, root.GetComponentInChildren<SpiralObstacle>(true)!.center.ChildCount);
        Assert.Equal(15f, root.GetComponentInChildren<WormObstacle>(true)!.ActiveRange);
        Assert.Equal(3, root.GetComponentInChildren<Highlighter>(true)!.arrows.Length);
        Assert.Equal(9f, root.GetComponentInChildren<GerenageSmoke>(true)!.activeDistance);
        var mud = root.GetComponentsInChildren<BoxCollider>(true).Single(c => c.Node.Tag == "Mud");
        Assert.True(mud.IsTrigger);
        // Every moving obstacle needs a trigger collider tagged "Obstacle" somewhere beneath it.
        Assert.All(root.GetComponentsInChildren<Obstacle>(true), o =>
            Assert.Contains(o.Node.GetComponentsInChildren<Collider>(true), c => c.Node.Tag == "Obstacle" && c.IsTrigger));

        // The watcher stands off the track on the runner's left, its gap beyond the edge.
        var enemy = root.GetComponentInChildren<EnemyAi>(true)!.Node;
        var line = level.Stages[0].StageLine[3];
        var left = line.LinePoints[3].Position - line.LinePoints[0].Position;
        // Projects the enemy's offset from the first line point onto the unit vector across the
        // track, which leaves its distance to the left and drops the part along the track.
        float across = Vector3.Dot(enemy.Position - line.LinePoints[0].Position, Vector3.Normalize(left));
        // The steer range keeps 0.6 inside the edge; the gap is 1 more.
        Assert.Equal(left.Length() + 0.6f + 1f, across, 2);
    }

    [Fact]
    public void The_runner_running_into_a_spinning_bar_ends_the_run_but_passes_over_a_sunk_press()
    {
        using var rig = RunnerRig.Create(new StageShape(8));
        var w = rig.W;
        rig.GiveWoods(8);
        // A press that never comes up: its block stays under the ground.
        var press = ObstaclePrefabs.ButtonObstacle(down: -2.5f, up: -1.9f);
        press.Position = new Vector3(0f, 0f, 8f);
        Objects.Spawn(press);
        var bar = ObstaclePrefabs.WormObstacle();
        bar.Position = new Vector3(0f, 0f, 20f);
        Objects.Spawn(bar);
        rig.Start();

        Assert.True(w.StepUntil(() => rig.Player.pState == PlayState.GameOver, 6f), "the runner never hit the bar");
        // The bar's center is at 20, so the run has to end on the near side of it, at most 2 units
        // short.
        Assert.InRange(rig.Player.Node.Position.Z, 18f, 20f);
        Assert.Equal(1, rig.Player.obstacleSystem.Hits);
        Assert.True(rig.Gm.GameOver);
        // The hit did not come from the press the runner ran over.
        Assert.True(press.GetComponent<ButtonObstacle>()!.center.Position.Y < -1.8f);
    }

    [Fact]
    public void A_rising_press_carries_its_hurting_volume_and_the_gauge_is_left_alone_by_the_hit()
    {
        using var rig = RunnerRig.Create(new StageShape(8));
        var w = rig.W;
        rig.GiveWoods(8);
        // With no delay and a prefab-built volume, what is left to test is whether the hurting
        // volume moves with the center.
        var press = ObstaclePrefabs.ButtonObstacle(speed: 4f, delay: 0f);
        press.Position = new Vector3(0f, 0f, 14f);
        Objects.Spawn(press);
        var button = press.GetComponent<ButtonObstacle>()!;
        // The first step lets the press start and choose its own end and direction. Setting them
        // before this would be overwritten.
        w.Step();
        // Down at the bottom when the runner arrives: the press rises into it.
        button.toUp = true;
        button.center.Position = new Vector3(0f, -2f, 14f);
        // With no speed the press stays where it is put, so the test decides when it rises.
        button.speed = 0f;
        float gauge = rig.Gm.fillUiSystem.Amount;
        rig.Start();
        // Stops with the runner practically above the sunk press at 14, where no hit may have been
        // counted yet.
        Assert.True(w.StepUntil(() => rig.Player.Node.Position.Z > 13.8f, 6f));
        Assert.Equal(0, rig.Player.obstacleSystem.Hits);
        // Lifts the block by hand from -2 to 2 through the runner; the steps that follow let the
        // overlap be noticed, and it must count as one hit.
        button.center.Position = new Vector3(0f, 2f, 14f);
        w.Step(3);
        Assert.Equal(1, rig.Player.obstacleSystem.Hits);
        // The gauge was read before the run started, so neither the run up to here nor the hit may
        // change it.
        Assert.Equal(gauge, rig.Gm.fillUiSystem.Amount);
    }

    [Fact]
    public void A_dropped_smoke_pot_falls_to_the_ground_and_puffs_once()
    {
        using var w = new TestWorld();
        var runner = new Node("Runner");
        runner.AddComponent<Player>();
        Objects.Spawn(runner);
        // The manager comes after the runner and before the smoke, so it has a runner to give when
        // the smoke registers.
        Objects.Spawn(new Node("AiManager")).AddComponent<AiManager>();
        var smoke = ObstaclePrefabs.Smoke();
        smoke.Position = new Vector3(0f, 0f, 20f);
        Objects.Spawn(smoke);
        var pose = smoke.GetComponent<SmokePose>()!;
        // The runner is 20 units away, so the pot must still hang at its full height with the
        // effect off.
        w.Step(5);
        Assert.Equal(SmokePose.HangHeight, pose.pot!.LocalPosition.Y, 3);
        Assert.False(pose.effect!.IsPlaying);

        // Closes the gap to 6, inside the prefab's drop distance, and the second that follows is
        // enough for the whole fall.
        runner.Position = new Vector3(0f, 0f, 14f);
        w.StepSeconds(1f);
        Assert.Equal(SmokePose.GroundHeight, pose.pot.LocalPosition.Y, 3);
        Assert.True(pose.effect.IsPlaying);
        Assert.False(pose.rope!.ActiveSelf);
    }
}

/*
 * Checks how a fort puts itself together and when a watch tower shows itself. NewFort records the
 * pose and material of each piece before the spawn, and the first two tests compare the pieces
 * with that record as they fly in, blink and settle. The last two spawn the whole site, whose
 * Tower child stays inactive until a runner comes near.
 */
namespace Selvor.Tests.Bridges;

public class FortBuilderTests
{
    /// <summary>
    /// Takes the tower off its site and activates it by hand, so the pieces fly in without any
    /// runner. The record is made after the tower is placed and turned, so that it holds world
    /// poses, and before the spawn, after which the builder moves the pieces and swaps their
    /// materials.
    /// </summary>
    private static (FortBuilder fort, List<(Node obj, Vector3 pos, Quaternion rot, Material own)> authored) NewFort()
    {
        var tower = Selvor.Content.FortPrefabs.FortTower().Find("Tower")!;
        tower.SetParent(null, false);
        tower.Position = new Vector3(4f, 0f, 20f);
        tower.Rotation = MathX.Yaw(30f);
        tower.SetActive(true);
        var fort = tower.GetComponent<FortBuilder>()!;
        var authored = fort.parts.Select(p => (p.Obj, p.Obj.Position, p.Obj.Rotation, p.Obj.GetComponent<Renderer>()!.SharedMaterial!)).ToList();
        Objects.Spawn(tower);
        return (fort, authored);
    }

    [Fact]
    public void Pieces_start_near_their_anchor_in_the_highlight_and_settle_exactly_in_place()
    {
        using var w = new TestWorld();
        var (fort, authored) = NewFort();
        w.Step();
        foreach (var p in fort.parts)
        {
            // The offset is limited on each axis by itself, so a piece may start in a cube
            // reaching 3 units each way from its anchor, up to about 5.2 away at a corner.
            var d = p.startPos - p.Point.Position;
            Assert.True(MathF.Abs(d.X) <= 3f && MathF.Abs(d.Y) <= 3f && MathF.Abs(d.Z) <= 3f, $"{p.Obj.Name} starts {d} from its anchor");
            Assert.Same(fort.secondaryMaterial, p.Obj.GetComponent<Renderer>()!.SharedMaterial);
        }
        w.StepSeconds(1f);
        foreach (var (obj, pos, rot, own) in authored)
        {
            Assert.True(Vector3.Distance(pos, obj.Position) < 1e-4f, obj.Name);
            Assert.True(MathX.Angle(rot, obj.Rotation) < 0.05f, obj.Name);
            Assert.Same(own, obj.GetComponent<Renderer>()!.SharedMaterial);
        }
    }

    [Fact]
    public void After_the_fly_in_it_blinks_own_highlight_own_highlight_own_seven_hundredths_apart()
    {
        using var w = new TestWorld();
        var (fort, authored) = NewFort();
        var renderer = authored[0].obj.GetComponent<Renderer>()!;
        var own = authored[0].own;
        var switches = new List<(double at, bool own)>();
        // Starts at false because the pieces begin in the highlight, so the first entry is the
        // change to their own material and not the starting state.
        bool? last = false;
        bool inPlaceAtFirstSwitch = false;
        // Sixty frames make one second, while the fly-in and four blinks take little more than
        // half of that, so a sixth switch would be seen too.
        for (int i = 0; i < 60; i++)
        {
            w.Step();
            bool isOwn = renderer.SharedMaterial == own;
            if (isOwn != last)
            {
                if (switches.Count == 0)
                    inPlaceAtFirstSwitch = authored.All(a => Vector3.Distance(a.pos, a.obj.Position) < 1e-4f);
                switches.Add((w.World.TimeSinceStart, isOwn));
                last = isOwn;
            }
        }

        Assert.Equal(new[] { true, false, true, false, true }, switches.Select(s => s.own));
        // The fly-in takes 1/speed = 0.2 s; the blinking starts on the frame after it ends.
        Assert.True(inPlaceAtFirstSwitch);
        Assert.InRange(switches[0].at, 0.2, 0.2 + 2 * TestWorld.Dt + 1e-4);
        // A change is seen only on a frame, so a gap may run up to one frame over 0.07 s but not
        // fall short of it.
        for (int i = 1; i < switches.Count; i++)
            Assert.InRange(switches[i].at - switches[i - 1].at, 0.07 - 1e-4, 0.07 + TestWorld.Dt + 1e-4);
    }

    [Fact]
    public void A_watch_tower_stays_hidden_until_the_runner_comes_within_its_distance()
    {
        using var rig = Selvor.Tests.Runner.RunnerRig.Create(new Selvor.Tests.Runner.StageShape(10), new Selvor.Tests.Runner.StageShape(3));
        var site = Objects.Spawn(Selvor.Content.FortPrefabs.FortTower());
        site.Position = new Vector3(8f, 0f, 60f);
        var tower = site.Find("Tower")!;
        var runner = rig.Player.Node;
        float Away() => Vector3.Distance(runner.Position, site.Position);
        // Half a second passes before the run starts, to show that a runner being present is not
        // enough while it is still far off.
        rig.W.Step(30);
        Assert.False(tower.ActiveSelf);

        rig.Start();
        Assert.True(rig.W.StepUntil(() => tower.ActiveSelf, 10f), "the tower never showed");
        // Shown in the first frame the runner is in range, not before.
        Assert.InRange(Away(), 26.5f, 28f);
        Assert.Equal(Vector3.Zero, tower.LocalPosition);
    }

    [Fact]
    public void A_watch_tower_in_a_scene_without_a_runner_stays_hidden()
    {
        using var w = new TestWorld();
        var site = Objects.Spawn(Selvor.Content.FortPrefabs.FortTower());
        // Without a runner there is no distance to measure, and these frames must neither throw
        // nor show the tower.
        w.Step(5);
        Assert.False(site.Find("Tower")!.ActiveSelf);
    }
}

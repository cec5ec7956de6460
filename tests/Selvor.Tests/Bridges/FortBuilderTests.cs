namespace Selvor.Tests.Bridges;

public class FortBuilderTests
{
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
        bool? last = false;
        bool inPlaceAtFirstSwitch = false;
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
        for (int i = 1; i < switches.Count; i++)
            Assert.InRange(switches[i].at - switches[i - 1].at, 0.07 - 1e-4, 0.07 + TestWorld.Dt + 1e-4);
    }
}

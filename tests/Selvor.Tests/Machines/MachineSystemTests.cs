/*
 * Drives a single machine by hand, without a runner or a manager, through the calls a climb makes:
 * Init, Fill for the steps, SetAlpha for the camera and HideHead at the end. The node is spawned
 * first and Init comes next, since it sets the limit, sizes and materials that the later calls
 * work on. Fading is one-way state kept by the machine, so the camera positions in that test build
 * on one another and their order matters.
 */
using Selvor.Content;

namespace Selvor.Tests.Machines;

/// <summary>One machine: its label counting down, its head rising, its wall fading by the camera and never coming back.</summary>
public class MachineSystemTests
{
    private static MachineSystem Spawned(int limit, int percent = 30)
    {
        var m = MachinePrefabs.Machine(3f);
        Objects.Spawn(m.Node);
        // The last argument is false for play; true is the edit mode tested further down.
        m.Init(limit, Color.Rgb(60, 140, 230), percent, false);
        return m;
    }

    [Fact]
    public void The_label_counts_the_steps_down_and_empties_when_full()
    {
        using var w = new TestWorld();
        var m = Spawned(3);
        var shown = new List<string> { m.limitText!.Text };
        var results = new List<bool>();
        // Four calls on a three-step machine, one beyond the limit, to cover the extra rise a
        // climb can make.
        for (int i = 0; i < 4; i++)
        {
            results.Add(m.Fill(1f));
            shown.Add(m.limitText.Text);
        }
        Assert.Equal(new[] { "3", "2", "1", "", "" }, shown);
        // Fill tells whether steps remain after this one, so the third call, which completes the
        // climb, already returns false.
        Assert.Equal(new[] { true, true, false, false }, results);
        // The fourth step lifts the head one step above the top of the climb.
        float top = m.jumpHigh!.LocalPosition.Y;
        // One call lifts the head by a third of the climb's height, so four calls bring it to 4/3
        // of it.
        Assert.Equal(top * 4f / 3f, m.MachineHead.LocalPosition.Y, 4);
        Assert.Equal(m.MachineHead.Position, m.MachineStep.Position);
        // A scale can equal a world height here because the machine stands at ground level.
        Assert.Equal(m.MachineHead.Position.Y, m.pi_scaler!.LocalScale.Y, 4);
    }

    [Fact]
    public void Init_sizes_the_wall_for_its_steps_and_wears_its_colour()
    {
        using var w = new TestWorld();
        var colour = Color.Rgb(250, 200, 40);
        var m = MachinePrefabs.Machine(3f);
        Objects.Spawn(m.Node);
        m.Init(5, colour, 40, false);
        // The wall's height lies along its local Z axis, while the jump point is raised along Y;
        // both must come to five steps.
        Assert.Equal(5 * MachinePrefabs.StepHeight, m.wallTrans!.LocalScale.Z, 4);
        Assert.Equal(5 * MachinePrefabs.StepHeight, m.jumpHigh!.LocalPosition.Y, 4);
        Assert.Equal(0.24f, m.GetDelay, 5);
        var own = m.wallRenderer!.SharedMaterial!;
        // The machine wears its own copy, so tinting it does not recolour other walls that use the
        // same material.
        Assert.NotSame(m.wallMaterial, own);
        Assert.Equal(colour, own.Color);
        Assert.Equal(1f, own.GetFloat("_set_alpha"));
        // One copy serves all the renderers, so a change to its colour or alpha shows on the whole
        // machine.
        Assert.All(m.allRenderer, r => Assert.Same(own, r.SharedMaterial));
        Assert.All(m.sprites, s => Assert.False(s.Node.ActiveSelf));
    }

    [Fact]
    public void Init_in_edit_mode_colours_the_markers_and_leaves_the_materials()
    {
        using var w = new TestWorld();
        var m = MachinePrefabs.Machine(3f);
        Objects.Spawn(m.Node);
        // Taken before Init so the check below can prove that edit mode swaps no material.
        var before = m.wallRenderer!.SharedMaterial;
        m.Init(4, Color.Rgb(10, 200, 10), 20, true);
        Assert.Same(before, m.wallRenderer.SharedMaterial);
        Assert.Equal(default, m.myColor);
        Assert.All(m.sprites, s => Assert.Equal(Color.Rgb(10, 200, 10), s.Color));
        Assert.All(m.sprites, s => Assert.True(s.Node.ActiveSelf));
    }

    [Fact]
    public void The_wall_fades_with_the_closest_camera_approach_and_never_comes_back()
    {
        using var w = new TestWorld();
        var m = Spawned(5);
        m.Node.Position = new Vector3(2f, 0f, 30f);
        var cam = Objects.NewNode("Camera");
        // Looks the material up afresh on each call, because the wall changes to another one when
        // fading begins.
        float Alpha() => m.wallRenderer!.SharedMaterial!.GetFloat("_set_alpha");

        // Heights do not count, only the distance across the ground.
        cam.Position = new Vector3(2f, 9f, 13f);
        // The camera is 30 - 13 = 17 units away across the ground, where the wall is still fully
        // solid.
        m.SetAlpha(cam);
        Assert.False(m.materialChanged);
        Assert.Equal(1f, Alpha());

        cam.Position = new Vector3(2f, 9f, 21.5f);
        // Now 8.5 units away, half of 17, which gives an alpha of 0.5.
        m.SetAlpha(cam);
        Assert.True(m.materialChanged);
        Assert.Equal(ShaderKind.LitTransparent, m.wallRenderer!.SharedMaterial!.Kind);
        Assert.Equal(0.5f, Alpha(), 5);
        Assert.Equal(m.myColor, m.wallRenderer.SharedMaterial.Color);
        // The see-through wall is the wall's own copy: the shared see-through material stays clear.
        Assert.NotSame(m.transparentMaterial, m.wallRenderer.SharedMaterial);
        // Reading Material must not create a further copy, or later alpha changes could miss the
        // one on show.
        Assert.Same(m.wallRenderer.SharedMaterial, m.wallRenderer.Material);
        Assert.Equal(1f, m.transparentMaterial!.GetFloat("_set_alpha"));

        cam.Position = new Vector3(2f, 9f, 18f);
        // Back at 12 units the alpha stays at 0.5, the lowest reached so far.
        m.SetAlpha(cam);
        Assert.Equal(0.5f, Alpha(), 5);

        cam.Position = new Vector3(2f, 40f, 30f);
        // Straight overhead the ground distance is 0 despite the height of 40, so the wall
        // vanishes, and it stays so when the camera moves 30 units off.
        m.SetAlpha(cam);
        Assert.Equal(0f, Alpha());
        cam.Position = new Vector3(2f, 9f, 0f);
        m.SetAlpha(cam);
        Assert.Equal(0f, Alpha());
        Assert.Equal(ShaderKind.LitTransparent, m.wallRenderer.SharedMaterial.Kind);
    }

    [Fact]
    public void Ending_the_climb_hides_the_step_drops_the_ledge_and_cheers()
    {
        using var w = new TestWorld();
        var m = Spawned(3);
        int cheers = 0;
        Action cheer = () => cheers++;
        // ShowEncourage is static and outlives this world, so the finally block must unsubscribe
        // even when an assertion fails.
        MachineSystem.ShowEncourage.Subscribe(cheer);
        try
        {
            var board = m.breakablePlatform[0].Node;
            var rest = board.Position;
            // Thirty frames at rest first, so that the later drop can only come from HideHead and
            // not from boards that were loose all along.
            w.Step(30);
            Assert.Equal(rest, board.Position);
            m.HideHead();
            w.Step(30);
            Assert.Equal(1, cheers);
            Assert.False(m.MachineStep.GetComponent<MeshRenderer>()!.Enabled);
            Assert.True(board.Position.Y < rest.Y - 0.5f, "the ledge's boards fall once the climb ends");
        }
        finally
        {
            MachineSystem.ShowEncourage.Unsubscribe(cheer);
        }
    }
}

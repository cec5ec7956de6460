/*
 * Tests two small prototype helpers: one pins a UI marker over a point in the scene, the other
 * copies slider values into renderer opacity. Both are added to a test world, given their targets
 * through public fields, and checked after a single step for each change. The material test pairs
 * renderers with sliders by index and has more renderers than sliders on purpose.
 */
using Prototype;

namespace Selvor.Tests.Prototype;

public class MarkerAndMaterialTests
{
    [Fact]
    public void The_marker_stays_over_its_point_as_the_point_moves()
    {
        using var w = new TestWorld();
        var camNode = new Node("Cam") { Tag = "MainCamera", Position = new Vector3(0f, 5f, -10f) };
        camNode.LookAt(Vector3.Zero);
        var cam = camNode.AddComponent<Camera>();
        Objects.Spawn(camNode);
        var point = Objects.NewNode("Point");
        var canvas = new Node("Canvas");
        canvas.AddComponent<Canvas>();
        var markerNode = new Node("Marker");
        markerNode.SetParent(canvas, false);
        var marker = markerNode.AddComponent<UiRect>();
        Objects.Spawn(canvas);
        var pin = w.Add<ui>("Pin");
        pin.target3d = point;
        pin.targetUi = markerNode;

        // The camera stands still while the point moves between the three places, so each pass
        // needs the marker to have been moved anew in that one frame.
        foreach (var at in new[] { new Vector3(0f, 0f, 0f), new Vector3(3f, 1f, 4f), new Vector3(-2f, 0.5f, -3f) })
        {
            point.Position = at;
            w.Step();
            var expected = cam.WorldToScreen(at);
            // Only X and Y of the projected point are compared; its third component has no
            // counterpart on the canvas.
            Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Y), marker.ScreenPosition) < 0.01f,
                $"marker at {marker.ScreenPosition}, point on screen at {expected}");
        }
    }

    private static MeshRenderer Block(Material shared)
    {
        var n = Objects.NewNode("Block");
        var r = n.AddComponent<MeshRenderer>();
        r.SharedMaterial = shared;
        return r;
    }

    private static UiSlider Slider(float value)
    {
        var n = new Node("Slider");
        n.AddComponent<UiRect>();
        var s = n.AddComponent<UiSlider>();
        // The value is set before the node is spawned, so the first frame already reads it.
        s.Value = value;
        Objects.Spawn(n);
        return s;
    }

    [Fact]
    public void Each_slider_sets_the_opacity_of_its_own_renderer_and_a_renderer_without_a_slider_is_left_alone()
    {
        using var w = new TestWorld();
        var shared = new Material("Glass", Color.White);
        // All three blocks start on one shared material, so a write to that material would change
        // every block at once.
        var blocks = new[] { Block(shared), Block(shared), Block(shared) };
        var sliders = new[] { Slider(0.25f), Slider(0.8f) };
        var tester = w.Add<TestMaterial>("Tester");
        tester.renderers = blocks;
        tester.sliders = sliders;

        w.Step();
        Assert.Equal(0.25f, blocks[0].Material.Opacity, 4);
        Assert.Equal(0.8f, blocks[1].Material.Opacity, 4);
        // The third block has no slider at its index, so the opacity value must not even exist on
        // its material, let alone hold a default.
        Assert.False(blocks[2].SharedMaterial!.HasFloat("_set_alpha"));
        Assert.False(shared.HasFloat("_set_alpha"));

        // Handed back every frame, the renderer's own material stays the same one.
        var own = blocks[0].Material;
        sliders[0].Value = 0.5f;
        w.Step();
        // The same object must take the new value. A fresh material for each frame would also show
        // 0.5 but would fail this check.
        Assert.Same(own, blocks[0].Material);
        Assert.Equal(0.5f, own.Opacity, 4);
    }
}

/*
 * Plays the whole prototype playground scene through pointer input and checks what becomes of its
 * player, creatures, spawner and controls. Playground registers the scenes and loads this one, and
 * each test then steps, drags or taps. The outcome is read through PlaygroundCounts, a snapshot
 * taken anew at each call, and through the player's position compared with its authored start.
 */
using Prototype;
using Selvor.Content;
using Selvor.Placements;

namespace Selvor.Tests.Prototype;

public class PlaygroundSceneTests
{
    /// <summary>
    /// The scene has to be registered before it is loaded by name. The caller owns the returned
    /// world and disposes it.
    /// </summary>
    private static TestWorld Playground()
    {
        var w = new TestWorld();
        GameApp.RegisterScenes(w.World, GamePlacements.Registry());
        w.World.Scenes.LoadNow(PrototypeSceneBuilder.SceneName);
        return w;
    }

    /// <summary>
    /// Searches the roots in order and takes the first node of that name. A missing one throws with
    /// its name instead of giving the tap a false position.
    /// </summary>
    private static Vector2 CentreOf(World world, string name)
    {
        foreach (var r in world.Roots)
        {
            var n = r.FindDeep(name);
            if (n != null) return n.GetComponent<UiRect>()!.ScreenRect.Center;
        }
        throw new InvalidOperationException("no " + name);
    }

    [Fact]
    public void Left_alone_the_creature_in_line_with_the_hole_is_flung_and_the_other_reaches_the_player()
    {
        using var w = Playground();
        var player = w.World.FindWithTag("Player")!;
        w.Step(180);
        var counts = PlaygroundCounts.Of(w.World);
        // Compares all five counts at once. The spawner is still armed with its ten to release,
        // since the player has not come near.
        Assert.Equal(new PlaygroundCounts(Creatures: 2, Flung: 1, Released: 0, SpawnersArmed: 1, LeftToRelease: 10), counts);
        Assert.Contains("Player", w.LogLines);
        Assert.Equal(PrototypeSceneBuilder.PlayerStart, player.Position);
    }

    [Fact]
    public void Holding_walks_the_player_into_the_spawners_range_and_dragging_steers_it()
    {
        using var w = Playground();
        var player = w.World.FindWithTag("Player")!;
        // The pointer is first placed unpressed at the middle of the track, so the drag starts
        // there and not with a jump from elsewhere.
        w.PointerAt(false, 400f, 480f);
        w.Drag(-3f, 60, y: 480f); // a second of walking, the finger moving left from the middle of the track
        Assert.True(player.Position.Z > PrototypeSceneBuilder.PlayerStart.Z + 4f, $"walked to {player.Position}");
        Assert.True(player.Position.X < -1f, $"steered left to {player.Position}");
        // The condition itself keeps the pointer pressed before each look at the counts. Without
        // that the player would no longer be walked towards the spawner.
        Assert.True(w.StepUntil(() => { w.PointerAt(true, 270f, 480f); return PlaygroundCounts.Of(w.World).Released > 0; }, 10f));
        Assert.Equal(0, PlaygroundCounts.Of(w.World).SpawnersArmed);
    }

    [Fact]
    public void Dragging_a_slider_fades_its_block_and_does_not_walk_the_player()
    {
        using var w = Playground();
        var player = w.World.FindWithTag("Player")!;
        var block = w.World.Roots[0].FindDeep("Alpha Block A")!.GetComponent<MeshRenderer>()!;
        w.Step();
        Assert.Equal(1f, block.Material.Opacity, 3);

        var slider = w.World.Roots.Select(r => r.FindDeep("Alpha A")).First(n => n != null)!.FindDeep("Slider")!.GetComponent<UiSlider>()!;
        var knob = slider.KnobPosition;
        w.Press(knob.X, knob.Y);
        // The knob is pulled 8 units a frame to the left, 152 in the last of the 20 frames, with
        // the pointer held throughout.
        for (int i = 0; i < 20; i++) { w.PointerAt(true, knob.X - 8f * i, knob.Y); w.World.Step(TestWorld.Dt); }
        w.Release();
        Assert.True(block.Material.Opacity < 0.8f, $"opacity {block.Material.Opacity}");
        Assert.Equal(slider.Value, block.Material.Opacity, 3);
        // The press began on the slider, so it must not also count as the hold that walks the
        // player.
        Assert.Equal(PrototypeSceneBuilder.PlayerStart, player.Position);
    }

    [Fact]
    public void The_reset_control_puts_the_flung_creature_back_and_the_start_control_the_player()
    {
        using var w = Playground();
        var player = w.World.FindWithTag("Player")!;
        // A hold without sideways movement: it walks the player straight on, so that the start
        // control has something to undo.
        w.Drag(0f, 60);
        w.Release();
        w.Step(60);
        Assert.Equal(1, PlaygroundCounts.Of(w.World).Flung);

        w.Tap(CentreOf(w.World, "ResetButton").X, CentreOf(w.World, "ResetButton").Y);
        Assert.Equal(0, PlaygroundCounts.Of(w.World).Flung);
        // Shows both that the player had walked and that the reset control leaves it where it is.
        // Only the start control moves it back.
        Assert.NotEqual(PrototypeSceneBuilder.PlayerStart, player.Position);

        var start = CentreOf(w.World, "StartButton");
        w.Tap(start.X, start.Y);
        Assert.Equal(PrototypeSceneBuilder.PlayerStart, player.Position);
    }
}

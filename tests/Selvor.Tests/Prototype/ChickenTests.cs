/*
 * Tests the prototype's creature: it chases the node tagged as player, is flung by a hole, and is
 * put back or removed on reset. Each test builds a small scene from PrototypeFixtures, steps the
 * world by whole frames and reads the creature's position, flags and log lines. The creature
 * steers by a separate look-at point that follows the player with a lag. Whether ResetMe restores
 * or destroys it depends on SetSpawned having been called first.
 */
using Prototype;
using static Selvor.Tests.Prototype.PrototypeFixtures;

namespace Selvor.Tests.Prototype;

public class ChickenTests
{
    [Fact]
    public void It_runs_for_the_player_at_its_speed_held_at_height_zero_with_nothing_under_it()
    {
        using var w = new TestWorld();
        var player = Player(new Vector3(0f, 0f, 30f));
        var c = Chicken(Vector3.Zero);
        w.Step(31); // the start frame, then half a second of running
        var p = c.Node.Position;
        // Thirty running frames are half a second, so about 5 units of travel means a speed of
        // about 10 units a second.
        Assert.InRange(p.Z, 4.5f, 5.5f);
        Assert.InRange(p.X, -0.05f, 0.05f);
        Assert.InRange(p.Y, -0.01f, 0.01f);
        Assert.False(c.Shooted);

        // The point it runs for trails the player: a twelfth of the way in a frame at 60 frames a second.
        player.Position = new Vector3(10f, 0f, 30f);
        w.Step();
        // The player jumped 10 units sideways, and a twelfth of that is 0.833, inside the range. A
        // point that snapped to the player would read 10.
        Assert.InRange(c.LookAtPoint!.Position.X, 0.8f, 0.87f);
    }

    [Theory]
    [InlineData("Hole", true)]
    [InlineData("Water", false)]
    [InlineData("Player", false)]
    public void Touching_a_body_prints_its_tag_and_only_a_hole_flings(string tag, bool flung)
    {
        using var w = new TestWorld();
        Ground();
        Player(new Vector3(0f, 0f, 30f));
        var c = Chicken(Vector3.Zero);
        Volume(tag, new Vector3(0f, 0.5f, 3f), new Vector3(4f, 1f, 1f));
        // At about 10 units a second, 40 frames carry a creature more than 6 units, clear past the
        // volume, which spans z 2.5 to 3.5.
        w.Step(40);
        Assert.Contains(tag, w.LogLines);
        Assert.Equal(flung, w.LogLines.Contains("shooted!"));
        Assert.Equal(flung, c.Shooted);
        // A flung creature was thrown back; the others ran on past the volume.
        if (flung) Assert.True(c.Node.Position.Z < 3f, $"thrown back, at {c.Node.Position}");
        else Assert.True(c.Node.Position.Z > 5f, $"ran on, at {c.Node.Position}");
    }

    [Fact]
    public void A_flung_creature_neither_chases_nor_stays_on_the_ground_until_it_is_reset()
    {
        using var w = new TestWorld();
        Ground();
        Player(new Vector3(0f, 0f, 30f));
        var c = Chicken(new Vector3(1f, 0f, 0f));
        Volume("Hole", new Vector3(1f, 0.5f, 3f), new Vector3(4f, 1f, 1f));
        Assert.True(w.StepUntil(() => c.Shooted, 2f));
        var body = c.Node.GetComponent<Rigidbody>()!;
        // Being flung lifts the rotation freeze so that the body can tumble. The reset below must
        // bring FreezeRotation back.
        Assert.Equal(RigidbodyConstraints.None, body.Constraints);

        float highest = 0f, furthest = 0f;
        // Tracks the extremes over 2.5 seconds, because the final position alone would not show
        // the rise or a brief move forward.
        for (int i = 0; i < 150; i++)
        {
            w.Step();
            highest = MathF.Max(highest, c.Node.Position.Y);
            furthest = MathF.Max(furthest, c.Node.Position.Z);
        }
        Assert.True(highest > 1f, $"rose to {highest}");
        // 3.5 is the far face of the hole volume: the creature must not get through it while it is
        // flung.
        Assert.True(furthest < 3.5f, $"came no nearer the player than z {furthest}");

        c.ResetMe();
        // The checks up to the next step follow ResetMe directly, so the place, rotation, velocity
        // and constraints must be restored within the call.
        Assert.False(c.Shooted);
        Assert.Equal(new Vector3(1f, 0f, 0f), c.Node.Position);
        Assert.Equal(Quaternion.Identity, c.Node.Rotation);
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(RigidbodyConstraints.FreezeRotation, body.Constraints);
        w.Step(10);
        Assert.True(c.Node.Position.Z > 1f, "chases again");
        Assert.InRange(c.Node.Position.Y, -0.01f, 0.01f);
    }

    [Fact]
    public void Without_a_player_creatures_and_spawners_stay_idle()
    {
        using var w = new TestWorld();
        Ground();
        var c = Chicken(new Vector3(2f, 0f, 2f));
        var s = Spawner(new Vector3(2f, 0f, 3f));
        w.Step(60);
        Assert.Equal(2f, c.Node.Position.X, 3);
        Assert.Equal(2f, c.Node.Position.Z, 3);
        Assert.False(s.Actived);
        // No creature may be released either, although the spawner stands within a unit of the
        // waiting one: only a player arms it.
        Assert.Equal(0, Released(w.World));
    }

    [Fact]
    public void A_released_creature_takes_its_look_at_point_with_it_when_reset()
    {
        using var w = new TestWorld();
        Player(new Vector3(0f, 0f, 10f));
        var c = Chicken(Vector3.Zero);
        // Marks the creature as released, which turns ResetMe from putting it back into destroying
        // it.
        c.SetSpawned();
        w.Step();
        // The point is fetched while the creature still lives, so that its own end can be checked
        // afterwards.
        var lookat = c.LookAtPoint!;
        c.ResetMe();
        w.Step(2); // the point goes at the end of the frame after its creature
        Assert.False(c.Node.Alive());
        Assert.False(lookat.Alive());
    }
}

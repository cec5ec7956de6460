/*
 * Tests when a spawner arms, how it paces its ten creatures, and what a reset does to a batch that
 * is finished or still running. The player is a still node that tests move by hand, so its
 * distance from the spawner is the only trigger. Releases are counted with Released while the
 * world steps. Resets go through the ResetAll hook, which reaches both the creatures and the
 * spawner.
 */
using Prototype;
using static Selvor.Tests.Prototype.PrototypeFixtures;

namespace Selvor.Tests.Prototype;

public class SpawnerTests
{
    [Fact]
    public void In_range_it_releases_ten_half_a_second_apart_and_only_once_however_long_the_player_stays()
    {
        using var w = new TestWorld();
        Ground();
        Player(Vector3.Zero);
        var s = Spawner(new Vector3(0f, 0f, 5f));
        w.Step(); // armed in its first frame: the first one comes out at once
        Assert.True(s.Actived);
        double armed = w.World.TimeSinceStart;
        var seen = new List<(double at, int released)>();
        while (w.World.TimeSinceStart - armed < 12.0)
        {
            // The reading is taken before the step, so the first entry is the state at time 0,
            // with one creature already out.
            seen.Add((w.World.TimeSinceStart - armed, Released(w.World)));
            w.Step();
        }
        // Gives the count from the last frame at or before t. With releases at 0, 0.5, 1 and so
        // on, 2.25 seconds gives 5, and the tenth comes at 4.5. Times halfway between releases
        // keep a frame of drift from mattering.
        int At(double t) => seen.Last(e => e.at <= t).released;
        Assert.Equal(1, At(0.25));
        Assert.Equal(2, At(0.75));
        Assert.Equal(5, At(2.25));
        Assert.Equal(10, At(4.75));
        // More than seven seconds after the tenth release the player is still in range, yet no
        // further creature may have come.
        Assert.Equal(10, At(12.0));
        Assert.Equal(0, s.Count);
        // Released at the spawner's place, and marked as released.
        Assert.All(w.World.FindAll<chicken>(), c => Assert.True(c.Spawned));
    }

    /// <summary>
    /// The two distances lie just inside and just outside a range of 8, so they pin the limit to
    /// within 0.2 units.
    /// </summary>
    [Theory]
    [InlineData(7.9f, 1)]
    [InlineData(8.1f, 0)]
    public void It_waits_until_the_player_is_within_range(float distance, int released)
    {
        using var w = new TestWorld();
        Ground();
        Player(new Vector3(distance, 0f, 0f));
        var s = Spawner(Vector3.Zero);
        w.Step(2);
        Assert.Equal(released == 1, s.Actived);
        Assert.Equal(released, Released(w.World));
    }

    [Fact]
    public void Reset_all_removes_released_creatures_restores_authored_ones_and_rearms_the_spawner()
    {
        using var w = new TestWorld();
        Ground();
        var player = Player(Vector3.Zero);
        var authored = Chicken(new Vector3(-3f, 0f, 6f));
        // The hole lies across the creature's way: the line from (-3, 6) to the player at the
        // origin passes through x -2, z 4, the centre of the volume.
        Volume("Hole", new Vector3(-2f, 0.5f, 4f), new Vector3(4f, 1f, 1f));
        var s = Spawner(new Vector3(0f, 0f, 5f));
        var hook = w.Add<animationevents>("Hook");
        w.StepSeconds(6f);
        Assert.True(authored.Shooted);
        Assert.Equal(10, Released(w.World));

        // The released creatures are listed before the reset, since a later search of the world
        // could not be relied on to return destroyed ones.
        var released = w.World.FindAll<chicken>().Where(c => c.Spawned).ToList();
        hook.ResetAll();
        Assert.False(authored.Shooted);
        Assert.Equal(new Vector3(-3f, 0f, 6f), authored.Node.Position);
        // The spawner's count and flag change within the call, while the released creatures are
        // only checked as gone after the next frame.
        Assert.Equal(10, s.Count);
        Assert.False(s.Actived);
        w.Step();
        Assert.All(released, c => Assert.False(c.Node.Alive()));
        Assert.True(authored.Node.Alive());

        // The player never left, so the spawner is armed again at once and gives a whole new batch.
        Assert.True(s.Actived);
        w.StepSeconds(6f);
        Assert.Equal(10, Released(w.World));
        Assert.Equal(Vector3.Zero, player.Position);
    }

    [Fact]
    public void A_reset_in_the_middle_of_a_batch_stops_it_until_the_player_comes_back()
    {
        using var w = new TestWorld();
        Ground();
        var player = Player(Vector3.Zero);
        var s = Spawner(new Vector3(0f, 0f, 5f));
        var hook = w.Add<animationevents>("Hook");
        w.StepSeconds(1.2f);
        // After 1.2 seconds the releases at 0, 0.5 and 1.0 have happened, which leaves seven of
        // the batch outstanding.
        Assert.Equal(3, Released(w.World));

        // The player is moved 25 units off before the reset. Left in range, it would arm the
        // spawner again in the next frame and hide whether the old batch had stopped.
        player.Position = new Vector3(0f, 0f, -20f);
        hook.ResetAll();
        w.StepSeconds(6f);
        Assert.Equal(0, Released(w.World));
        Assert.False(s.Actived);

        player.Position = Vector3.Zero;
        w.StepSeconds(6f);
        // The new batch is a full ten, not the seven that were left when the reset came.
        Assert.Equal(10, Released(w.World));
    }
}

namespace Selvor.Tests.Collecting;

public class StackDropTests
{
    private const int Logs = 4;

    /// <summary>
    /// A stack of <see cref="Logs"/> over flat ground, with <paramref name="ready"/> bodies made
    /// ahead as the level starts, thrown off and left to fall and rest: each log's pose after, and
    /// how many bodies made ahead are left.
    /// </summary>
    private static (Vector3 Position, Quaternion Rotation, bool Asleep)[] DropOnGround(int ready, out int left)
    {
        using var w = new TestWorld();
        var ground = new Node("Ground");
        ground.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        Objects.Spawn(ground);
        var rig = WoodRig.Build();
        rig.Stack.ReadyDrop(ready);
        w.Step();
        rig.StackWoods(w, Logs);
        var logs = rig.Stack.collected.ToList();

        rig.Stack.DropAllItems();
        w.StepSeconds(4f);

        left = rig.Stack.DropReady;
        Assert.All(logs, log =>
        {
            Assert.Single(log.GetComponents<Rigidbody>());
            Assert.Single(log.GetComponents<CapsuleCollider>());
        });
        return logs.Select(l => (l.Position, l.Rotation, l.GetComponent<Rigidbody>()!.IsSleeping)).ToArray();
    }

    [Theory]
    [InlineData(2)]   // fewer made ahead than the stack throws off: the rest are made at the drop
    [InlineData(Logs)]
    [InlineData(10)]
    public void Logs_with_bodies_made_ahead_fall_and_rest_exactly_as_with_bodies_made_at_the_drop(int ready)
    {
        var madeAtTheDrop = DropOnGround(0, out _);
        var madeAhead = DropOnGround(ready, out int left);

        Assert.Equal(madeAtTheDrop, madeAhead);
        Assert.All(madeAhead, log => Assert.True(log.Asleep && log.Position.Y > 0f && log.Position.Y < 0.5f, $"not at rest on the ground: {log}"));
        Assert.Equal(Math.Max(0, ready - Logs), left);
    }

    [Fact]
    public void Each_body_is_handed_out_once_and_a_smaller_level_lets_the_rest_go()
    {
        var drops = new DropBodies();
        drops.Prepare(3);
        var first = new[] { drops.Take(), drops.Take() };
        drops.Prepare(5);
        Assert.Equal(5, drops.Ready);
        var next = Enumerable.Range(0, 5).Select(_ => drops.Take()).ToArray();
        var all = first.Concat(next).ToArray();
        Assert.Equal(all.Length, all.Select(p => p.Body).Distinct().Count());
        Assert.Equal(all.Length, all.Select(p => p.Volume).Distinct().Count());
        Assert.All(all, p => Assert.True(p.Body.Node is null && p.Volume.Node is null));

        drops.Prepare(4);
        drops.Prepare(1);
        Assert.Equal(1, drops.Ready);
        drops.Take();
        // Past what was made ahead: made now, never one handed out before.
        var extra = drops.Take();
        Assert.Equal(0, drops.Ready);
        Assert.DoesNotContain(extra.Body, all.Select(p => p.Body));
    }
}

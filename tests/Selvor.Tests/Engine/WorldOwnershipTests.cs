/*
 * Runs several TestWorlds in one process and checks that pointer state, notification listeners and
 * services stay with the world they belong to. Pointer and Notification are reached without naming
 * a world and act on the current one, so the order in which worlds are created or made current
 * decides who is affected. Services are reached through a given world instead.
 */
namespace Selvor.Tests.Engine;

/// <summary>Every world keeps its own state: nothing one world did is seen by another.</summary>
public class WorldOwnershipTests
{
    [Fact]
    public void A_press_held_in_a_world_taken_down_is_not_seen_by_the_next_world()
    {
        // Not a using declaration, because this world must be disposed mid-press, before the next
        // one exists.
        var first = new TestWorld();
        first.CentredButton();
        first.Press(270f, 480f);
        Assert.True(Pointer.OnWidget);
        first.Dispose();

        using var next = new TestWorld();
        int clicks = 0;
        next.CentredButton().OnClick = () => clicks++;
        Assert.False(Pointer.OnWidget);
        next.PointerAt(true, 270f, 480f); // a finger already down: no press of this world
        next.Step();
        Assert.False(Pointer.OnWidget);
        next.Release();
        Assert.Equal(0, clicks);
    }

    private static readonly Notification<int> Scored = new();

    [Fact]
    public void A_notification_raised_in_one_world_reaches_only_that_worlds_listeners()
    {
        using var a = new TestWorld();
        var heardInA = new List<int>();
        Scored.Subscribe(heardInA.Add);
        // Creating a world makes it current, so the next subscription and Raise(2) belong to b
        // although a is still alive.
        using var b = new TestWorld();
        var heardInB = new List<int>();
        Scored.Subscribe(heardInB.Add);
        Assert.Equal(1, Scored.Count);

        Scored.Raise(2);
        a.World.MakeCurrent();
        Scored.Raise(1);
        Assert.Equal(new[] { 1 }, heardInA);
        Assert.Equal(new[] { 2 }, heardInB);

        // This second heardInA.Add is a new delegate, but delegates with the same target and
        // method are equal, so it matches the one subscribed.
        Scored.Unsubscribe(heardInA.Add);
        b.World.MakeCurrent();
        Scored.Raise(3);
        Assert.Equal(new[] { 2, 3 }, heardInB);
    }

    [Fact]
    public void On_a_thread_with_no_world_a_list_is_empty_and_raising_or_leaving_it_does_nothing()
    {
        using var w = new TestWorld();
        int heard = 0;
        Action<int> listener = _ => heard++;
        Scored.Subscribe(listener);
        Exception? failed = null;
        int countThere = -1;
        var elsewhere = new Thread(() =>
        {
            try
            {
                countThere = Scored.Count;
                Scored.Raise(1);
                Scored.Unsubscribe(listener);
                Scored.Clear();
            }
            catch (Exception e) { failed = e; }
        });
        elsewhere.Start();
        elsewhere.Join();
        Assert.Null(failed);
        Assert.Equal(0, countThere);
        Assert.Equal(0, heard);
        // The listener still hears this, so Unsubscribe and Clear on the other thread did not
        // touch this world's list.
        Scored.Raise(1);
        Assert.Equal(1, heard);
        Scored.Unsubscribe(listener);
    }

    private sealed class Keeper { public int Value; }

    [Fact]
    public void Services_are_one_per_type_and_per_world()
    {
        using var a = new TestWorld();
        a.World.Services.GetOrAdd<Keeper>().Value = 7;
        Assert.Equal(7, a.World.Services.GetOrAdd<Keeper>().Value);
        using var b = new TestWorld();
        Assert.Null(b.World.Services.Get<Keeper>());
        Assert.Equal(0, b.World.Services.GetOrAdd<Keeper>().Value);
        a.World.Services.Set<Keeper>(null);
        Assert.Null(a.World.Services.Get<Keeper>());
    }
}

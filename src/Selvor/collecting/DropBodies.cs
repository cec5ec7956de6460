/// <summary>
/// The bodies and volumes the stack's logs take when they are thrown off, made while a level is
/// built: the drop (a whole stack in one frame) takes them from here instead of making them. Only
/// ever handed out, never taken back, so each one is as fresh as a new one. One per world; every
/// level build sizes it to what that level's stack can hold.
/// </summary>
public sealed class DropBodies
{
    private Rigidbody[] bodies = Array.Empty<Rigidbody>();
    private CapsuleCollider[] volumes = Array.Empty<CapsuleCollider>();
    private int ready;

    /// <summary>How many logs can be thrown off before the drop has to make its own.</summary>
    public int Ready => ready;

    /// <summary>Makes, or lets go of, pairs until exactly <paramref name="count"/> are ready.</summary>
    public void Prepare(int count)
    {
        count = Math.Max(0, count);
        if (count < ready)
        {
            // A smaller level than the last: what it cannot use is let go, not kept all game.
            Array.Resize(ref bodies, count);
            Array.Resize(ref volumes, count);
            ready = count;
            return;
        }
        if (bodies.Length < count)
        {
            Array.Resize(ref bodies, count);
            Array.Resize(ref volumes, count);
        }
        for (; ready < count; ready++)
        {
            bodies[ready] = new Rigidbody();
            volumes[ready] = new CapsuleCollider();
        }
    }

    /// <summary>A body and a volume never on any node.</summary>
    public (Rigidbody Body, CapsuleCollider Volume) Take()
    {
        // More logs than the level was sized for (a stack padded past what its trees give):
        // made now, which is correct, just not free.
        if (ready == 0) return (new Rigidbody(), new CapsuleCollider());
        ready--;
        var pair = (bodies[ready], volumes[ready]);
        bodies[ready] = null!;
        volumes[ready] = null!;
        return pair;
    }
}

namespace Selvor.Engine;

public sealed partial class PhysicsWorld
{
    // A moving volume under a grid cell across, padded, spans at most two cells along each axis.
    private const int CellsOfASmallBody = 8;

    /// <summary>
    /// Makes room now for <paramref name="count"/> more moving bodies of one volume each, smaller than
    /// a grid cell (loose logs, debris), so that many joining in one frame later allocate nothing.
    /// </summary>
    public void ReserveSmallBodies(int count)
    {
        if (count <= 0) return;
        int size = GrownSize(colliders.Length, colliderHigh + count);
        if (size > colliders.Length)
        {
            Array.Resize(ref colliders, size);
            Array.Resize(ref queryStamps, size);
        }
        watch.Reserve(size);
        size = GrownSize(bodies.Length, bodyHigh + count);
        if (size > bodies.Length) Array.Resize(ref bodies, size);
        moved.EnsureCapacity(liveColliders + count);
        candidates.EnsureCapacity(liveColliders + count);
        rayCandidates.EnsureCapacity(liveColliders + count);
        awake.EnsureCapacity(liveBodies + count);
        freeColliderSlots.EnsureCapacity(colliderHigh + count);
        freeBodySlots.EnsureCapacity(bodyHigh + count);
        // Each may come to rest in a trigger (logs thrown into the water): one contact apiece.
        ReserveContacts(count);
        tables[DynamicSolids].Reserve(count * CellsOfASmallBody, colliders.Length);
    }

    // The tables double as they grow; a reservation grows them the same way.
    internal static int GrownSize(int size, int needed)
    {
        size = Math.Max(size, 1);
        while (size < needed) size *= 2;
        return size;
    }
}

internal sealed partial class CellTable
{
    /// <summary>Room for <paramref name="entries"/> more cell entries, buckets included, and for collider slots below <paramref name="slots"/>.</summary>
    public void Reserve(int entries, int slots)
    {
        EnsureBuckets();
        EnsureSlots(slots);
        int size = PhysicsWorld.GrownSize(Math.Max(256, entrySlot.Length), entryHigh + entries);
        if (size <= entrySlot.Length) return;
        Array.Resize(ref entrySlot, size);
        Array.Resize(ref entryBucket, size);
        Array.Resize(ref entryNext, size);
        Array.Resize(ref entryPrev, size);
        Array.Resize(ref entrySlotNext, size);
    }

    private void EnsureBuckets()
    {
        if (heads.Length > 0) return;
        heads = new int[1 << BucketBits];
        tails = new int[1 << BucketBits];
        bucketChanged = new int[1 << BucketBits];
        Array.Fill(heads, -1);
        Array.Fill(tails, -1);
    }

    // Each collider slot's first entry, for slots below `slots`.
    private void EnsureSlots(int slots)
    {
        if (slots <= slotFirst.Length) return;
        int old = slotFirst.Length;
        Array.Resize(ref slotFirst, PhysicsWorld.GrownSize(Math.Max(256, old), slots));
        Array.Fill(slotFirst, -1, old, slotFirst.Length - old);
    }
}

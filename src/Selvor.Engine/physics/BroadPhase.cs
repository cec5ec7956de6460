namespace Selvor.Engine;

/// <summary>The grid cells a volume's bounds cover, inclusive.</summary>
internal struct CellRange : IEquatable<CellRange>
{
    public int X0, Y0, Z0, X1, Y1, Z1;

    public readonly long Count => (long)(X1 - X0 + 1) * (Y1 - Y0 + 1) * (Z1 - Z0 + 1);

    public readonly bool Contains(in CellRange o) =>
        X0 <= o.X0 && o.X1 <= X1 && Y0 <= o.Y0 && o.Y1 <= Y1 && Z0 <= o.Z0 && o.Z1 <= Z1;

    public readonly bool Intersects(in CellRange o) =>
        X0 <= o.X1 && o.X0 <= X1 && Y0 <= o.Y1 && o.Y0 <= Y1 && Z0 <= o.Z1 && o.Z0 <= Z1;

    public readonly bool Equals(CellRange o) =>
        X0 == o.X0 && Y0 == o.Y0 && Z0 == o.Z0 && X1 == o.X1 && Y1 == o.Y1 && Z1 == o.Z1;

    public override readonly bool Equals(object? obj) => obj is CellRange o && Equals(o);
    public override readonly int GetHashCode() => HashCode.Combine(X0, Y0, Z0, X1, Y1, Z1);
}

/// <summary>
/// A spatial hash of collider slots: each cell of a uniform grid maps to one bucket (distant
/// cells may share a bucket; the narrow tests sort them out). Volumes too big for the grid
/// (the ground, long walls) sit in a short list that every query checks. Buckets are chains of
/// entries in shared arrays, so filing things in cells never used before allocates nothing once
/// the arrays have grown to what the level needs. Each bucket remembers when it last changed, so
/// an answer kept for some cells holds while those cells stand still, whatever moves elsewhere.
/// </summary>
internal sealed partial class CellTable
{
    public const float CellSize = 4f;
    public const float InvCellSize = 1f / CellSize;
    private const int BucketBits = 12;
    private const int Mask = (1 << BucketBits) - 1;
    // Volumes covering more cells than this are cheaper to test directly.
    public const long LargeCells = 64;

    // First and last entry of each bucket's chain (-1: empty); per entry its slot, its bucket, the
    // entries before and after it in the bucket's chain, and the slot's next entry (each slot's
    // entries are chained too, so taking a volume out never searches a crowded bucket).
    private int[] heads = Array.Empty<int>(), tails = Array.Empty<int>();
    private int[] entrySlot = Array.Empty<int>(), entryBucket = Array.Empty<int>();
    private int[] entryNext = Array.Empty<int>(), entryPrev = Array.Empty<int>(), entrySlotNext = Array.Empty<int>();
    private int entryHigh, freeEntries = -1;
    // Per collider slot, its first entry here (-1: none).
    private int[] slotFirst = Array.Empty<int>();
    // The version at which each bucket, and the list of large volumes, last changed.
    private int[] bucketChanged = Array.Empty<int>();
    private int largeChanged;
    public readonly List<int> Large = new();
    // The cells of each large volume, beside it: a query tests them without visiting the volumes.
    private readonly List<CellRange> largeCells = new();
    public int Count { get; private set; }
    /// <summary>Changes whenever a query could answer differently (a volume filed, refiled or removed).</summary>
    public int Version { get; private set; }
    /// <summary>The layers of the volumes filed here, one bit each: a ray for other layers skips the table.</summary>
    public int Layers { get; private set; }
    private readonly int[] layerCounts = new int[32];

    public static int Hash(int x, int y, int z) =>
        (int)(((uint)x * 73856093u) ^ ((uint)y * 19349663u) ^ ((uint)z * 83492791u)) & Mask;

    public static CellRange RangeOf(Vector3 min, Vector3 max) => new()
    {
        X0 = Cell(min.X), Y0 = Cell(min.Y), Z0 = Cell(min.Z),
        X1 = Cell(max.X), Y1 = Cell(max.Y), Z1 = Cell(max.Z),
    };

    /// <summary>
    /// Whether bounds lie within the cells of <paramref name="r"/>, without working out their own
    /// cells; false for far-off or broken coordinates, which then take the long way.
    /// </summary>
    public static bool Holds(in CellRange r, Vector3 min, Vector3 max) =>
        min.X * InvCellSize >= r.X0 && min.Y * InvCellSize >= r.Y0 && min.Z * InvCellSize >= r.Z0 &&
        max.X * InvCellSize < r.X1 + 1 && max.Y * InvCellSize < r.Y1 + 1 && max.Z * InvCellSize < r.Z1 + 1 &&
        r.X0 > -1_000_000 && r.X1 < 1_000_000 && r.Y0 > -1_000_000 && r.Y1 < 1_000_000 && r.Z0 > -1_000_000 && r.Z1 < 1_000_000;

    public static int Cell(float v)
    {
        float c = MathF.Floor(v * InvCellSize);
        // Far-off or broken coordinates all land in the outermost cells instead of overflowing.
        if (!(c > -1e6f)) return -1_000_000;
        if (c > 1e6f) return 1_000_000;
        return (int)c;
    }

    public void Add(int slot, in CellRange r, bool large, int layer)
    {
        Count++;
        Version++;
        CountLayer(layer, 1);
        if (large)
        {
            Large.Add(slot);
            largeCells.Add(r);
            largeChanged = Version;
            return;
        }
        EnsureBuckets();
        EnsureSlots(slot + 1);
        int first = -1;
        for (int z = r.Z0; z <= r.Z1; z++)
            for (int y = r.Y0; y <= r.Y1; y++)
                for (int x = r.X0; x <= r.X1; x++)
                {
                    int h = Hash(x, y, z);
                    int e = NewEntry();
                    entrySlot[e] = slot;
                    entryBucket[e] = h;
                    entryNext[e] = -1;
                    entryPrev[e] = tails[h];
                    if (tails[h] < 0) heads[h] = e;
                    else entryNext[tails[h]] = e;
                    tails[h] = e;
                    bucketChanged[h] = Version;
                    entrySlotNext[e] = first;
                    first = e;
                }
        slotFirst[slot] = first;
    }

    /// <summary>A large volume moved to other cells, still too big for the grid.</summary>
    public void MoveLarge(int slot, in CellRange r)
    {
        Version++;
        largeChanged = Version;
        largeCells[Large.IndexOf(slot)] = r;
    }

    public void ChangeLayer(int from, int to)
    {
        CountLayer(from, -1);
        CountLayer(to, 1);
    }

    private void CountLayer(int layer, int change)
    {
        layerCounts[layer] += change;
        if (layerCounts[layer] > 0) Layers |= 1 << layer;
        else Layers &= ~(1 << layer);
    }

    private int NewEntry()
    {
        if (freeEntries >= 0)
        {
            int e = freeEntries;
            freeEntries = entryNext[e];
            return e;
        }
        if (entryHigh == entrySlot.Length)
        {
            int size = Math.Max(256, entrySlot.Length * 2);
            Array.Resize(ref entrySlot, size);
            Array.Resize(ref entryBucket, size);
            Array.Resize(ref entryNext, size);
            Array.Resize(ref entryPrev, size);
            Array.Resize(ref entrySlotNext, size);
        }
        return entryHigh++;
    }

    public void Remove(int slot, bool large, int layer)
    {
        Count--;
        Version++;
        CountLayer(layer, -1);
        if (large)
        {
            int at = Large.IndexOf(slot);
            if (at < 0) return;
            Large.RemoveAt(at);
            largeCells.RemoveAt(at);
            largeChanged = Version;
            return;
        }
        if (slot >= slotFirst.Length) return;
        for (int e = slotFirst[slot]; e >= 0;)
        {
            int h = entryBucket[e], before = entryPrev[e], after = entryNext[e];
            if (before < 0) heads[h] = after;
            else entryNext[before] = after;
            if (after < 0) tails[h] = before;
            else entryPrev[after] = before;
            bucketChanged[h] = Version;
            int next = entrySlotNext[e];
            entryNext[e] = freeEntries;
            freeEntries = e;
            e = next;
        }
        slotFirst[slot] = -1;
    }

    /// <summary>
    /// Appends each slot found in the range once per query stamp (<paramref name="stamps"/>, by
    /// slot, holds the stamp each slot was last taken with).
    /// </summary>
    public void Query(in CellRange r, int[] stamps, int stamp, List<int> output)
    {
        if (Count == 0) return;
        // Large volumes too only where the range reaches them: a far-off stretch of ground is no candidate.
        for (int i = 0; i < Large.Count; i++)
            if (largeCells[i].Intersects(r)) Take(Large[i], stamps, stamp, output);
        if (Large.Count == Count || heads.Length == 0) return;
        if (r.Count >= heads.Length)
        {
            // A huge query: every bucket once is cheaper than every cell.
            for (int h = 0; h < heads.Length; h++)
                for (int e = heads[h]; e >= 0; e = entryNext[e]) Take(entrySlot[e], stamps, stamp, output);
            return;
        }
        for (int z = r.Z0; z <= r.Z1; z++)
            for (int y = r.Y0; y <= r.Y1; y++)
                for (int x = r.X0; x <= r.X1; x++)
                    for (int e = heads[Hash(x, y, z)]; e >= 0; e = entryNext[e]) Take(entrySlot[e], stamps, stamp, output);
    }

    /// <summary>
    /// Whether a query of <paramref name="r"/> made at <paramref name="version"/> would still get
    /// the same answer: nothing was filed in or taken out of its buckets, nor the large list, since.
    /// </summary>
    public bool Unchanged(in CellRange r, int version)
    {
        if (version == Version) return true;
        if (version < 0 || largeChanged > version) return false;
        if (heads.Length == 0) return true;
        if (r.Count >= heads.Length) return false;
        for (int z = r.Z0; z <= r.Z1; z++)
            for (int y = r.Y0; y <= r.Y1; y++)
                for (int x = r.X0; x <= r.X1; x++)
                    if (bucketChanged[Hash(x, y, z)] > version) return false;
        return true;
    }

    /// <summary>Appends the slots of one grid cell's bucket (no large volumes) once per stamp.</summary>
    public void QueryCell(int x, int y, int z, int[] stamps, int stamp, List<int> output)
    {
        if (heads.Length == 0) return;
        for (int e = heads[Hash(x, y, z)]; e >= 0; e = entryNext[e]) Take(entrySlot[e], stamps, stamp, output);
    }

    private static void Take(int slot, int[] stamps, int stamp, List<int> output)
    {
        if (stamps[slot] == stamp) return;
        stamps[slot] = stamp;
        output.Add(slot);
    }
}

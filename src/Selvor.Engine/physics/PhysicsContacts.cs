using System.Runtime.InteropServices;

namespace Selvor.Engine;

public sealed partial class PhysicsWorld
{
    private enum ContactKind : byte { Exit = 0, Enter = 1, Stay = 2 }

    // A live contact; A is the side registered first. Body nodes are kept from the enter so the
    // leave reaches the same behaviours even after the collider is gone.
    private struct Pair
    {
        public long Key;
        public Collider A, B;
        public Node? BodyA, BodyB;
        public int EnterStep;
        public bool Dead;
        // Set on a fresh pair whose two objects were not touching before: it carries their enter.
        public bool Announce;
        public NodePair Objects => new(A.node, B.node);
    }

    /// <summary>Two nodes, in either order: the objects a contact is reported between.</summary>
    private readonly struct NodePair : IEquatable<NodePair>
    {
        private readonly Node a, b;
        public NodePair(Node a, Node b) { this.a = a; this.b = b; }
        public bool Equals(NodePair o) => (a == o.a && b == o.b) || (a == o.b && b == o.a);
        public override bool Equals(object? obj) => obj is NodePair o && Equals(o);
        public override int GetHashCode() =>
            System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(a) ^ System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(b);
    }

    // Live pairs per pair of objects. An object with several volumes (a tree's trigger and its solid
    // trunk) touching the same volume is one contact: one enter, one stay a step, one leave.
    private readonly Dictionary<NodePair, int> objectContacts = new();
    private readonly HashSet<NodePair> reportedThisStep = new();

    // Live pairs sorted by key (registration order of both sides), so stays need no sorting.
    private List<Pair> live = new();
    private List<Pair> merged = new();
    private readonly HashSet<long> liveKeys = new();
    private readonly List<Pair> fresh = new();
    private readonly List<Pair> exits = new();
    private readonly List<Pair> pendingExits = new();
    private static readonly Comparison<Pair> ByKey = static (x, y) => x.Key.CompareTo(y.Key);

    /// <summary>
    /// Room for <paramref name="pairs"/> more live contacts, all starting or ending in one step,
    /// so that many bodies landing in triggers together allocate nothing.
    /// </summary>
    private void ReserveContacts(int pairs)
    {
        int total = liveKeys.Count + pairs;
        live.EnsureCapacity(total);
        merged.EnsureCapacity(total);
        fresh.EnsureCapacity(total);
        exits.EnsureCapacity(total);
        pendingExits.EnsureCapacity(total);
        liveKeys.EnsureCapacity(total);
        objectContacts.EnsureCapacity(total);
        reportedThisStep.EnsureCapacity(total);
    }

    /// <summary>Live contact pairs (for tools and tests).</summary>
    internal int ContactCount => liveKeys.Count;

    private static long KeyOf(Collider a, Collider b) =>
        a.serial < b.serial ? ((long)a.serial << 32) | (uint)b.serial : ((long)b.serial << 32) | (uint)a.serial;

    // A contact needs a trigger and a body, and two volumes of one body never touch each other.
    private static bool Qualifies(Collider a, Collider b) =>
        a != b && (a.IsTrigger || b.IsTrigger) && (a.body != null || b.body != null) && a.body != b.body;

    private void Kill(ref Pair p, List<Pair> exitList)
    {
        p.Dead = true;
        liveKeys.Remove(p.Key);
        p.A.contactCount--;
        p.B.contactCount--;
        exitList.Add(p);
    }

    /// <summary>Ends every contact of a collider that stops taking part; the leaves go out next step.</summary>
    private void EndPairsOf(Collider c)
    {
        var span = CollectionsMarshal.AsSpan(live);
        for (int i = 0; i < span.Length && c.contactCount > 0; i++)
        {
            ref var p = ref span[i];
            if (!p.Dead && (p.A == c || p.B == c)) Kill(ref p, pendingExits);
        }
    }

    private void Contacts()
    {
        exits.Clear();
        exits.AddRange(pendingExits);
        pendingExits.Clear();

        // Known pairs: only those with a side that moved can have changed.
        var span = CollectionsMarshal.AsSpan(live);
        for (int i = 0; i < span.Length; i++)
        {
            ref var p = ref span[i];
            if (p.Dead) continue;
            if ((p.A.movedStep == stepIndex || p.B.movedStep == stepIndex) &&
                !(Qualifies(p.A, p.B) && Geometry.Overlaps(p.A.shape, p.B.shape)))
                Kill(ref p, exits);
        }

        // New pairs: every pair has a trigger, so a moved solid only looks among triggers.
        fresh.Clear();
        for (int m = 0; m < moved.Count; m++)
        {
            var c = moved[m];
            if (c.slot < 0) continue;
            var near = TriggersNear(c);
            for (int i = 0; i < near.Length; i++)
            {
                var o = colliders[near[i]]!;
                if (!Qualifies(c, o) || !c.shape.BoundsOverlap(o.shape)) continue;
                // A live pair was looked at above already.
                long key = KeyOf(c, o);
                if (liveKeys.Contains(key) || !Geometry.Overlaps(c.shape, o.shape)) continue;
                liveKeys.Add(key);
                var (a, b) = c.serial < o.serial ? (c, o) : (o, c);
                a.contactCount++;
                b.contactCount++;
                fresh.Add(new Pair { Key = key, A = a, B = b, BodyA = a.body?.node, BodyB = b.body?.node, EnterStep = stepIndex });
            }
        }
        // Objects that were not touching before this step are entered by their first fresh pair;
        // then the counts take the step's new pairs, so a volume swapped for another of the same
        // object in one step is neither a leave nor an enter.
        var freshSpan = CollectionsMarshal.AsSpan(fresh);
        for (int i = 0; i < freshSpan.Length; i++)
        {
            var objects = freshSpan[i].Objects;
            ref int count = ref CollectionsMarshal.GetValueRefOrAddDefault(objectContacts, objects, out _);
            freshSpan[i].Announce = count == 0 && reportedThisStep.Add(objects);
        }
        for (int i = 0; i < freshSpan.Length; i++)
            CollectionsMarshal.GetValueRefOrAddDefault(objectContacts, freshSpan[i].Objects, out _)++;
        MergeFresh();

        // Leaves, then enters, then stays, each in registration order. Behaviours may change the
        // scene while we report: what was recorded for this step is what they hear.
        if (exits.Count > 1) exits.Sort(ByKey);
        for (int i = 0; i < exits.Count; i++)
        {
            var objects = exits[i].Objects;
            ref int count = ref CollectionsMarshal.GetValueRefOrNullRef(objectContacts, objects);
            if (!System.Runtime.CompilerServices.Unsafe.IsNullRef(ref count) && --count > 0) continue;
            objectContacts.Remove(objects);
            Deliver(ContactKind.Exit, exits[i]);
        }
        exits.Clear();
        if (fresh.Count > 0)
            for (int i = 0; i < live.Count; i++)
                if (live[i].EnterStep == stepIndex && live[i].Announce) Deliver(ContactKind.Enter, live[i]);
        for (int i = 0; i < live.Count; i++)
        {
            var p = live[i];
            if (p.Announce && p.EnterStep == stepIndex) continue;
            if (!reportedThisStep.Add(p.Objects)) continue;
            Deliver(ContactKind.Stay, p);
        }
        reportedThisStep.Clear();
    }

    /// <summary>The volumes a moved collider may have started touching (a superset; pairs are sorted by key afterwards).</summary>
    private ReadOnlySpan<int> TriggersNear(Collider c)
    {
        var triggers = tables[Triggers];
        if (!c.IsTrigger && c.table == DynamicSolids)
        {
            // A moving body asks about the cells it is filed in, which stay put while it rolls about
            // in them: the answer holds until it is filed elsewhere or triggers come or go there.
            Span<int> kept = c.near;
            if (c.nearCells.Equals(c.cells) && triggers.Unchanged(c.cells, c.nearVersion)) return kept[..c.nearCount];
            candidates.Clear();
            triggers.Query(c.cells, queryStamps, ++stamp, candidates);
            // More than fit are rare: those are looked up afresh each time.
            c.nearVersion = -1;
            if (candidates.Count > kept.Length) return CollectionsMarshal.AsSpan(candidates);
            CollectionsMarshal.AsSpan(candidates).CopyTo(kept);
            c.nearCount = candidates.Count;
            c.nearCells = c.cells;
            c.nearVersion = triggers.Version;
            return kept[..c.nearCount];
        }
        int s = ++stamp;
        queryStamps[c.slot] = s;
        candidates.Clear();
        var range = CellTable.RangeOf(c.shape.Min, c.shape.Max);
        triggers.Query(range, queryStamps, s, candidates);
        if (c.IsTrigger)
        {
            tables[StaticSolids].Query(range, queryStamps, s, candidates);
            tables[DynamicSolids].Query(range, queryStamps, s, candidates);
        }
        return CollectionsMarshal.AsSpan(candidates);
    }

    // Drops dead pairs and merges the new ones in key order.
    private void MergeFresh()
    {
        if (fresh.Count > 1) fresh.Sort(ByKey);
        merged.Clear();
        int i = 0, j = 0;
        while (i < live.Count || j < fresh.Count)
        {
            if (i < live.Count && live[i].Dead) { i++; continue; }
            if (j >= fresh.Count || (i < live.Count && live[i].Key < fresh[j].Key)) merged.Add(live[i++]);
            else merged.Add(fresh[j++]);
        }
        (live, merged) = (merged, live);
        merged.Clear();
    }

    private static void Deliver(ContactKind kind, in Pair p)
    {
        Deliver(kind, p.A, p.BodyA, p.B);
        Deliver(kind, p.B, p.BodyB, p.A);
    }

    // To the behaviours on the collider's node, and on its body's node when the body sits higher up.
    private static void Deliver(ContactKind kind, Collider self, Node? bodyNode, Collider other)
    {
        Send(kind, self.node, other);
        if (bodyNode != null && bodyNode != self.node) Send(kind, bodyNode, other);
    }

    private static void Send(ContactKind kind, Node n, Collider other)
    {
        var comps = n.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            switch (kind)
            {
                case ContactKind.Enter: b.CallTriggerEnter(other); break;
                case ContactKind.Stay: b.CallTriggerStay(other); break;
                default: b.CallTriggerExit(other); break;
            }
        }
    }
}

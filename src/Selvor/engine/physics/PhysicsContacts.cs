using System.Runtime.InteropServices;

namespace Selvor.Engine;

public sealed partial class PhysicsWorld
{
    private enum ContactKind : byte { Exit = 0, Enter = 1, Stay = 2 }

    // A live contact; A is the side registered first. Body nodes are kept from the enter so the
    // leave reaches the same behaviours even after the collider is gone.
    private struct Pair
    {
        public Collider A, B;
        public Node? BodyA, BodyB;
    }

    private struct ContactEvent
    {
        public ContactKind Kind;
        public int SerialA, SerialB;
        public Collider A, B;
        public Node? BodyA, BodyB;
    }

    // Leaves first, then enters, then stays; each in collider registration order.
    private struct EventOrder : IComparer<ContactEvent>
    {
        public readonly int Compare(ContactEvent x, ContactEvent y)
        {
            if (x.Kind != y.Kind) return x.Kind.CompareTo(y.Kind);
            if (x.SerialA != y.SerialA) return x.SerialA.CompareTo(y.SerialA);
            return x.SerialB.CompareTo(y.SerialB);
        }
    }

    private readonly Dictionary<long, Pair> pairs = new();
    private readonly List<ContactEvent> events = new();
    private readonly List<ContactEvent> pendingExits = new();
    private readonly List<long> endedKeys = new();

    /// <summary>Live contact pairs (for tools and tests).</summary>
    internal int ContactCount => pairs.Count;

    private static long KeyOf(Collider a, Collider b) =>
        a.serial < b.serial ? ((long)a.serial << 32) | (uint)b.serial : ((long)b.serial << 32) | (uint)a.serial;

    // A contact needs a trigger and a body, and two volumes of one body never touch each other.
    private static bool Qualifies(Collider a, Collider b) =>
        a != b && (a.IsTrigger || b.IsTrigger) && (a.body != null || b.body != null) && a.body != b.body;

    private static ContactEvent EventOf(ContactKind kind, in Pair p) => new()
    {
        Kind = kind, SerialA = p.A.serial, SerialB = p.B.serial, A = p.A, B = p.B, BodyA = p.BodyA, BodyB = p.BodyB,
    };

    /// <summary>Ends every contact of a collider that stops taking part; the leaves go out next step.</summary>
    private void EndPairsOf(Collider c)
    {
        endedKeys.Clear();
        foreach (var kv in pairs)
        {
            var p = kv.Value;
            if (p.A != c && p.B != c) continue;
            pendingExits.Add(EventOf(ContactKind.Exit, p));
            endedKeys.Add(kv.Key);
        }
        foreach (var key in endedKeys)
        {
            if (!pairs.Remove(key, out var p)) continue;
            p.A.contactCount--;
            p.B.contactCount--;
        }
        endedKeys.Clear();
    }

    private void Contacts()
    {
        events.Clear();
        events.AddRange(pendingExits);
        pendingExits.Clear();

        // Known pairs: only those with a side that moved can have changed.
        endedKeys.Clear();
        foreach (var kv in pairs)
        {
            var p = kv.Value;
            bool recheck = p.A.movedStep == stepIndex || p.B.movedStep == stepIndex;
            if (recheck && !(Qualifies(p.A, p.B) && Geometry.Overlaps(p.A.shape, p.B.shape)))
            {
                events.Add(EventOf(ContactKind.Exit, p));
                endedKeys.Add(kv.Key);
            }
            else events.Add(EventOf(ContactKind.Stay, p));
        }
        foreach (var key in endedKeys)
        {
            pairs.Remove(key, out var p);
            p.A.contactCount--;
            p.B.contactCount--;
        }
        endedKeys.Clear();

        // New pairs: every pair has a trigger, so a moved solid only looks among triggers.
        for (int m = 0; m < moved.Count; m++)
        {
            var c = moved[m];
            if (c.slot < 0) continue;
            int s = ++stamp;
            c.queryStamp = s;
            candidates.Clear();
            var range = CellTable.RangeOf(c.shape.Min, c.shape.Max);
            tables[Triggers].Query(range, colliders, s, candidates);
            if (c.IsTrigger)
            {
                tables[StaticSolids].Query(range, colliders, s, candidates);
                tables[DynamicSolids].Query(range, colliders, s, candidates);
            }
            for (int i = 0; i < candidates.Count; i++)
            {
                var o = colliders[candidates[i]]!;
                if (!Qualifies(c, o) || !Geometry.Overlaps(c.shape, o.shape)) continue;
                long key = KeyOf(c, o);
                ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(pairs, key, out bool exists);
                if (exists) continue;
                var (a, b) = c.serial < o.serial ? (c, o) : (o, c);
                slot = new Pair { A = a, B = b, BodyA = a.body?.node, BodyB = b.body?.node };
                a.contactCount++;
                b.contactCount++;
                events.Add(EventOf(ContactKind.Enter, slot));
            }
        }

        if (events.Count == 0) return;
        CollectionsMarshal.AsSpan(events).Sort(new EventOrder());
        // Behaviours may change the scene while we report; the list is this step's record.
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            Deliver(e.Kind, e.A, e.BodyA, e.B);
            Deliver(e.Kind, e.B, e.BodyB, e.A);
        }
        events.Clear();
    }

    // To the behaviours on the collider's node, and on its body's node when the body sits higher up.
    private static void Deliver(ContactKind kind, Collider self, Node? bodyNode, Collider other)
    {
        Send(kind, self.node, other);
        if (bodyNode != null && bodyNode != self.node) Send(kind, bodyNode, other);
    }

    private static void Send(ContactKind kind, Node n, Collider other)
    {
        var comps = n.Components;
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

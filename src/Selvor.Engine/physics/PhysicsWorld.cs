using System.Runtime.InteropServices;

namespace Selvor.Engine;

/// <summary>
/// The physics of a world: integrates rigid bodies each fixed step, keeps them out of solid
/// colliders, reports trigger contacts (enter, stay, leave) and answers ray casts.
/// </summary>
public sealed partial class PhysicsWorld
{
    // Broad-phase tables. Dynamic bodies only collide with the static table, so resting debris
    // never tests against other debris; contacts always involve the trigger table.
    private const int StaticSolids = 0, DynamicSolids = 1, Triggers = 2;

    // Contact response for falling debris.
    private const float Restitution = 0.15f;
    private const float BounceSpeed = 1.5f;   // slower impacts don't bounce
    private const float Friction = 0.5f;
    private const float ContactSpinDamping = 0.9f;
    private const float SleepSpeed = 0.08f;
    private const int SleepSteps = 25;        // half a second at rest
    private const float WakeMargin = 0.05f;
    private const float DynamicPad = 0.5f;

    private readonly World world;
    private Collider?[] colliders = new Collider?[256];
    // Per collider slot, the stamp of the last query that took it (so a query lists each slot once).
    private int[] queryStamps = new int[256];
    // The collider slots the step must look at: once (it moved, changed or joined) or always (it
    // belongs to a body). Fixed volumes nobody moves are skipped without being touched.
    private readonly SlotBits watch = new();
    private int colliderHigh;
    private readonly Stack<int> freeColliderSlots = new();
    private Rigidbody?[] bodies = new Rigidbody?[64];
    private int bodyHigh;
    private readonly Stack<int> freeBodySlots = new();
    private int liveColliders, liveBodies;
    private int nextSerial;
    private int stepIndex;
    private int stamp;
    private readonly CellTable[] tables = { new(), new(), new() };
    private readonly List<int> candidates = new();
    private readonly List<Collider> moved = new();
    private readonly List<Rigidbody> awake = new();
    // The node of the body the step is moving, while it moves it.
    private Node? movingBody;
    // Grows-only bounds of every grid cell ever used, so rays know where to stop marching.
    private CellRange gridBounds;
    private bool hasGridBounds;

    internal PhysicsWorld(World world) { this.world = world; }

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);
    public int ColliderCount => liveColliders;
    public int BodyCount => liveBodies;

    // ------------------------------------------------------------ registration

    internal void Register(Collider c)
    {
        if (c.slot >= 0) return;
        int slot = freeColliderSlots.Count > 0 ? freeColliderSlots.Pop() : colliderHigh++;
        if (slot >= colliders.Length)
        {
            Array.Resize(ref colliders, colliders.Length * 2);
            Array.Resize(ref queryStamps, colliders.Length);
        }
        colliders[slot] = c;
        watch.Set(slot);
        c.node.physicsVolumes++;
        c.slot = slot;
        c.serial = ++nextSerial;
        c.bodyDirty = true;
        c.shapeDirty = true;
        c.table = -1;
        c.contactCount = 0;
        c.pendingCheck = true;
        liveColliders++;
        // The step's lists grow here, with the scene, rather than in the first step after a drop
        // (a query lists each collider once, so it never finds more than there are).
        moved.EnsureCapacity(liveColliders);
        candidates.EnsureCapacity(liveColliders);
        rayCandidates.EnsureCapacity(liveColliders);
        // Every slot ever used may come free at once (a stage switched off).
        freeColliderSlots.EnsureCapacity(colliderHigh);
        // Bin at once so ray casts see it before the next step.
        ResolveBody(c);
        BuildShape(c);
        Rebin(c, TableOf(c));
    }

    internal void Unregister(Collider c)
    {
        if (c.slot < 0) return;
        if (c.table >= 0)
        {
            tables[c.table].Remove(c.slot, c.large, c.filedLayer);
            if (c.table == StaticSolids) WakeAround(c.shape.Min, c.shape.Max);
        }
        if (c.contactCount > 0) EndPairsOf(c);
        colliders[c.slot] = null;
        watch.Clear(c.slot);
        c.node.physicsVolumes--;
        freeColliderSlots.Push(c.slot);
        c.slot = -1;
        c.table = -1;
        c.body = null;
        liveColliders--;
    }

    internal void Register(Rigidbody b)
    {
        if (b.slot >= 0) return;
        int slot = freeBodySlots.Count > 0 ? freeBodySlots.Pop() : bodyHigh++;
        if (slot >= bodies.Length) Array.Resize(ref bodies, bodies.Length * 2);
        bodies[slot] = b;
        b.slot = slot;
        b.hasPose = false;
        b.activeStep = -1;
        b.WakeUp();
        liveBodies++;
        awake.EnsureCapacity(liveBodies);
        freeBodySlots.EnsureCapacity(bodyHigh);
        MarkBodyDirty(b.node);
    }

    internal void Unregister(Rigidbody b)
    {
        if (b.slot < 0) return;
        bodies[b.slot] = null;
        freeBodySlots.Push(b.slot);
        b.slot = -1;
        b.solids.Clear();
        liveBodies--;
        MarkBodyDirty(b.node);
    }

    /// <summary>A node's layer changed: its volumes are counted under the new one.</summary>
    internal void LayerChanged(Node n)
    {
        var comps = n.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider c || c.slot < 0 || c.table < 0 || c.filedLayer == n.Layer) continue;
            tables[c.table].ChangeLayer(c.filedLayer, n.Layer);
            c.filedLayer = n.Layer;
        }
    }

    // A body joining or leaving changes which body the colliders below it belong to.
    private void MarkBodyDirty(Node n)
    {
        var comps = n.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && c.slot >= 0)
            {
                c.bodyDirty = true;
                watch.Set(c.slot);
            }
        for (int i = 0; i < n.ChildCount; i++) MarkBodyDirty(n.GetChild(i));
    }

    /// <summary>The node's world pose changed: its colliders are looked at in the next step.</summary>
    internal void VolumesMoved(Node n)
    {
        // A body the step itself moves: its volumes are looked at every step while it is awake.
        if (n == movingBody) return;
        var comps = n.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && c.slot >= 0) watch.Set(c.slot);
    }

    /// <summary>A collider's size, centre or trigger flag changed.</summary>
    internal void Watch(Collider c) => watch.Set(c.slot);

    // ------------------------------------------------------------ the fixed step

    /// <summary>One fixed step: integrate, resolve against solids, report contacts.</summary>
    internal void Step(float dt)
    {
        stepIndex++;
        moved.Clear();
        awake.Clear();

        for (int i = 0; i < bodyHigh; i++)
        {
            var b = bodies[i];
            if (b == null) continue;
            var n = b.node;
            // Moved by the game since the last step: it may no longer rest where it slept.
            if (b.hasPose && (n.Position != b.lastPosition || n.Rotation != b.lastRotation)) b.WakeUp();
            if (b.IsKinematic)
            {
                b.pendingForce = Vector3.Zero;
                b.pendingAcceleration = Vector3.Zero;
                b.hasPose = false;
                continue;
            }
            if (b.sleeping) continue;
            Integrate(b, dt);
            b.activeStep = stepIndex;
            b.solids.Clear();
            awake.Add(b);
        }

        for (int i = watch.Next(0, colliderHigh); i >= 0; i = watch.Next(i + 1, colliderHigh))
        {
            var c = colliders[i];
            if (c != null) Sync(c);
        }

        for (int i = 0; i < awake.Count; i++) Settle(awake[i]);

        Contacts();
    }

    private void Integrate(Rigidbody b, float dt)
    {
        var n = b.node;
        var pos = n.Position;
        var rot = n.Rotation;
        var acc = b.pendingForce / MathF.Max(b.Mass, 1e-6f) + b.pendingAcceleration;
        if (b.UseGravity) acc += Gravity;
        b.pendingForce = Vector3.Zero;
        b.pendingAcceleration = Vector3.Zero;
        var v = b.Velocity + acc * dt;
        if (b.Drag > 0f) v *= MathF.Max(0f, 1f - b.Drag * dt);
        var w = b.AngularVelocity;
        if (b.AngularDrag > 0f) w *= MathF.Max(0f, 1f - b.AngularDrag * dt);
        Lock(ref v, ref w, b.Constraints);
        b.SetVelocityRaw(v);
        b.SetAngularVelocityRaw(w);
        movingBody = n;
        if (v != Vector3.Zero) n.Position = pos + v * dt;
        if (w != Vector3.Zero)
        {
            var spin = new Quaternion(w.X, w.Y, w.Z, 0f) * rot;
            n.Rotation = Quaternion.Normalize(new Quaternion(
                rot.X + 0.5f * dt * spin.X, rot.Y + 0.5f * dt * spin.Y,
                rot.Z + 0.5f * dt * spin.Z, rot.W + 0.5f * dt * spin.W));
        }
        movingBody = null;
    }

    private static void Lock(ref Vector3 v, ref Vector3 w, RigidbodyConstraints k)
    {
        if (k == RigidbodyConstraints.None) return;
        if ((k & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0f;
        if ((k & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0f;
        if ((k & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0f;
        if ((k & RigidbodyConstraints.FreezeRotationX) != 0) w.X = 0f;
        if ((k & RigidbodyConstraints.FreezeRotationY) != 0) w.Y = 0f;
        if ((k & RigidbodyConstraints.FreezeRotationZ) != 0) w.Z = 0f;
    }

    /// <summary>Brings a collider's body, volume and bins up to date; notes it if it moved.</summary>
    private void Sync(Collider c)
    {
        bool changed = c.pendingCheck;
        c.pendingCheck = false;
        if (c.bodyDirty)
        {
            var before = c.body;
            ResolveBody(c);
            if (c.body != before)
            {
                // It now belongs to another body (or none): its contacts start over.
                if (c.contactCount > 0) EndPairsOf(c);
                changed = true;
            }
        }
        var n = c.node;
        var position = n.Position;
        var rotation = n.Rotation;
        var scale = n.LossyScale;
        if (c.shapeDirty || position != c.syncedPosition || rotation != c.syncedRotation || scale != c.syncedScale)
        {
            var oldMin = c.shape.Min;
            var oldMax = c.shape.Max;
            BuildShape(c, position, rotation, scale);
            changed = true;
            // A solid that moves may leave resting bodies hanging or push into them.
            if (c.table == StaticSolids && !c.IsTrigger)
            {
                WakeAround(oldMin, oldMax);
                WakeAround(c.shape.Min, c.shape.Max);
            }
        }
        int table = TableOf(c);
        if (table != c.table) changed = true;
        if (changed)
        {
            Rebin(c, table);
            MarkMoved(c);
        }
        if (table == DynamicSolids && c.body!.activeStep == stepIndex) c.body.solids.Add(c);
        if (c.body == null) watch.Clear(c.slot);
    }

    private int TableOf(Collider c) =>
        c.IsTrigger ? Triggers : c.body != null && !c.body.IsKinematic ? DynamicSolids : StaticSolids;

    private void MarkMoved(Collider c)
    {
        if (c.movedStep == stepIndex) return;
        c.movedStep = stepIndex;
        moved.Add(c);
    }

    private static void BuildShape(Collider c)
    {
        var n = c.node;
        BuildShape(c, n.Position, n.Rotation, n.LossyScale);
    }

    private static void BuildShape(Collider c, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        c.syncedPosition = position;
        c.syncedRotation = rotation;
        c.syncedScale = scale;
        Geometry.Build(c, position, rotation, scale, out c.shape);
        c.shapeDirty = false;
    }

    private void Rebin(Collider c, int table)
    {
        CellRange range;
        if (table == DynamicSolids)
        {
            // Moving bodies are filed with room around them: a log settling on the track sits on a
            // cell boundary and would otherwise be refiled twice every step.
            if (c.table == table && CellTable.Holds(c.cells, c.shape.Min, c.shape.Max)) return;
            var pad = new Vector3(DynamicPad);
            range = CellTable.RangeOf(c.shape.Min - pad, c.shape.Max + pad);
        }
        else range = CellTable.RangeOf(c.shape.Min, c.shape.Max);
        bool large = range.Count > CellTable.LargeCells;
        if (c.table == table && c.large == large && (large || c.cells.Equals(range)))
        {
            // A large volume is kept in a list, not the grid, but queries still look at its cells.
            if (large && !c.cells.Equals(range)) tables[table].MoveLarge(c.slot, range);
            c.cells = range;
            return;
        }
        if (c.table >= 0) tables[c.table].Remove(c.slot, c.large, c.filedLayer);
        c.table = table;
        c.cells = range;
        c.large = large;
        c.filedLayer = c.node.Layer;
        tables[table].Add(c.slot, range, large, c.filedLayer);
        if (!large) GrowGridBounds(range);
    }

    private void GrowGridBounds(in CellRange r)
    {
        if (!hasGridBounds) { gridBounds = r; hasGridBounds = true; return; }
        gridBounds.X0 = Math.Min(gridBounds.X0, r.X0);
        gridBounds.Y0 = Math.Min(gridBounds.Y0, r.Y0);
        gridBounds.Z0 = Math.Min(gridBounds.Z0, r.Z0);
        gridBounds.X1 = Math.Max(gridBounds.X1, r.X1);
        gridBounds.Y1 = Math.Max(gridBounds.Y1, r.Y1);
        gridBounds.Z1 = Math.Max(gridBounds.Z1, r.Z1);
    }

    private static void ResolveBody(Collider c)
    {
        Rigidbody? found = null;
        for (var n = c.node; n != null && found == null; n = n.Parent)
        {
            var comps = n.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb.slot >= 0) { found = rb; break; }
        }
        c.body = found;
        c.bodyDirty = false;
    }

    /// <summary>A node moved to another parent: the colliders below it may belong to another body now.</summary>
    internal void Reparented(Node n)
    {
        if (liveColliders > 0) MarkBodyDirty(n);
    }

    private void WakeAround(Vector3 min, Vector3 max)
    {
        var table = tables[DynamicSolids];
        if (table.Count == 0) return;
        var m = new Vector3(WakeMargin);
        min -= m;
        max += m;
        int s = ++stamp;
        candidates.Clear();
        table.Query(CellTable.RangeOf(min, max), queryStamps, s, candidates);
        for (int i = 0; i < candidates.Count; i++)
        {
            var o = colliders[candidates[i]]!;
            var b = o.body;
            if (b == null || !b.sleeping) continue;
            if (o.shape.Min.X < max.X && o.shape.Max.X > min.X && o.shape.Min.Y < max.Y && o.shape.Max.Y > min.Y &&
                o.shape.Min.Z < max.Z && o.shape.Max.Z > min.Z)
                b.WakeUp();
        }
    }

    /// <summary>Pushes an integrated body out of the solids it sank into, then lets it rest or sleep.</summary>
    private void Settle(Rigidbody b)
    {
        var n = b.node;
        var solids = b.solids;
        var v = b.Velocity;
        var w = b.AngularVelocity;
        var total = Vector3.Zero;
        if (solids.Count > 0)
        {
            var near = NearStatics(b);
            if (near.Length > 0)
            {
                bool touched = false;
                int passes = near.Length > 1 || solids.Count > 1 ? 3 : 1;
                // Once every pair has been tested since the last push, a further pass would only
                // repeat the same answers: stop there.
                int pairs = solids.Count * near.Length, unchanged = 0;
                for (int pass = 0; pass < passes && unchanged < pairs; pass++)
                {
                    for (int i = 0; i < solids.Count && unchanged < pairs; i++)
                    {
                        for (int j = 0; j < near.Length && unchanged < pairs; j++)
                        {
                            unchanged++;
                            var o = colliders[near[j]]!;
                            ref var shape = ref solids[i].shape;
                            if (!shape.BoundsOverlap(o.shape)) continue;
                            if (!Geometry.Penetration(shape, o.shape, out var normal, out float depth) || depth <= 1e-6f) continue;
                            var push = normal * depth;
                            for (int k = 0; k < solids.Count; k++) solids[k].shape.Shift(push);
                            total += push;
                            touched = true;
                            unchanged = 0;
                            Respond(ref v, normal);
                        }
                    }
                }
                if (touched) w *= ContactSpinDamping;
            }
        }

        var k2 = b.Constraints;
        if (k2 != RigidbodyConstraints.None)
        {
            // Locked axes keep their value even when a contact pushes along them.
            if ((k2 & RigidbodyConstraints.FreezePositionX) != 0) total.X = 0f;
            if ((k2 & RigidbodyConstraints.FreezePositionY) != 0) total.Y = 0f;
            if ((k2 & RigidbodyConstraints.FreezePositionZ) != 0) total.Z = 0f;
            Lock(ref v, ref w, k2);
        }
        if (total != Vector3.Zero)
        {
            movingBody = n;
            n.Position += total;
            movingBody = null;
            // The volumes were already moved by every push; only a locked axis undoes part of it.
            bool shifted = (k2 & RigidbodyConstraints.FreezePosition) == 0;
            for (int i = 0; i < solids.Count; i++)
            {
                var c = solids[i];
                if (shifted) c.syncedPosition = c.node.Position;
                else BuildShape(c);
                Rebin(c, DynamicSolids);
                MarkMoved(c);
            }
        }

        if (v.LengthSquared() < SleepSpeed * SleepSpeed && w.LengthSquared() < SleepSpeed * SleepSpeed)
        {
            if (++b.restSteps >= SleepSteps) { b.Sleep(); v = w = Vector3.Zero; }
        }
        else b.restSteps = 0;
        b.SetVelocityRaw(v);
        b.SetAngularVelocityRaw(w);
        b.lastPosition = n.Position;
        b.lastRotation = n.Rotation;
        b.hasPose = true;
    }

    /// <summary>The fixed solids near a body's volumes, in the order a query of the table gives them.</summary>
    private ReadOnlySpan<int> NearStatics(Rigidbody b)
    {
        var solids = b.solids;
        var margin = new Vector3(WakeMargin);
        var statics = tables[StaticSolids];
        if (solids.Count == 1)
        {
            // A resting log asks about the same cells step after step: while nothing is filed in
            // or taken out of them, the answer is the one it got last time.
            var range = CellTable.RangeOf(solids[0].shape.Min - margin, solids[0].shape.Max + margin);
            Span<int> kept = b.near;
            if (b.nearRange.Equals(range) && statics.Unchanged(range, b.nearVersion)) return kept[..b.nearCount];
            candidates.Clear();
            statics.Query(range, queryStamps, ++stamp, candidates);
            // More than fit are rare: those are looked up afresh each time.
            b.nearVersion = -1;
            if (candidates.Count > kept.Length) return CollectionsMarshal.AsSpan(candidates);
            CollectionsMarshal.AsSpan(candidates).CopyTo(kept);
            b.nearCount = candidates.Count;
            b.nearRange = range;
            b.nearVersion = statics.Version;
            return kept[..b.nearCount];
        }
        int s = ++stamp;
        candidates.Clear();
        for (int i = 0; i < solids.Count; i++)
            statics.Query(CellTable.RangeOf(solids[i].shape.Min - margin, solids[i].shape.Max + margin), queryStamps, s, candidates);
        return CollectionsMarshal.AsSpan(candidates);
    }

    // Removes the velocity into the surface, with a little bounce for hard hits and Coulomb friction.
    private static void Respond(ref Vector3 v, Vector3 normal)
    {
        float vn = Vector3.Dot(v, normal);
        if (vn >= 0f) return;
        float impact = -vn;
        float e = impact > BounceSpeed ? Restitution : 0f;
        float dvn = impact * (1f + e);
        v += normal * dvn;
        var vt = v - normal * Vector3.Dot(v, normal);
        float vtl = vt.Length();
        if (vtl > 1e-6f) v -= vt * (MathF.Min(vtl, Friction * dvn) / vtl);
    }
}

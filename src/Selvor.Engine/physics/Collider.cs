namespace Selvor.Engine;

/// <summary>
/// A collision volume on its node's layer. Solid volumes (the ground, walls) stop rigid bodies;
/// trigger volumes only report contacts. Sizes are in the node's local units.
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger;
    private Vector3 center;

    public bool IsTrigger { get => isTrigger; set { if (isTrigger != value) { isTrigger = value; MarkShapeDirty(); } } }
    public Vector3 Center { get => center; set { if (center != value) { center = value; MarkShapeDirty(); } } }

    /// <summary>The rigid body on this node or the nearest ancestor, if any.</summary>
    public Rigidbody? AttachedRigidbody => node.GetComponentInParent<Rigidbody>();

    // ---- state kept by the physics world (reset on copies)
    internal int slot = -1;               // index in the world's collider table while registered
    internal int serial;                  // registration order, for deterministic contact reports
    internal WorldShape shape;            // world-space volume as of the last sync
    internal bool shapeDirty = true;      // a size, centre or trigger flag changed
    internal Vector3 syncedPosition;
    internal Quaternion syncedRotation;
    internal Vector3 syncedScale;
    internal Rigidbody? body;             // registered body on this node or the nearest ancestor
    internal bool bodyDirty = true;
    internal int table = -1;              // broad-phase table it is binned in, -1 when not binned
    internal int filedLayer;              // its node's layer as the table counts it
    internal CellRange cells;
    internal bool large;                  // too big for the grid: kept in the table's large list
    internal int movedStep = -1;
    internal int contactCount;
    internal bool pendingCheck;           // newly registered: look for contacts at the next step
    // Triggers found in its cells when it last moved, while it stays filed in the same cells
    // (kept in the object itself: a separate array per log costs the first step after a drop).
    internal NearSlots4 near;
    internal int nearCount;
    internal CellRange nearCells;
    internal int nearVersion = -1;

    internal override void EngineEnable() => node.world?.Physics.Register(this);
    internal override void EngineDisable() => node.world?.Physics.Unregister(this);

    internal override void AfterCopy()
    {
        slot = -1;
        serial = 0;
        shape = default;
        shapeDirty = true;
        body = null;
        bodyDirty = true;
        table = -1;
        large = false;
        movedStep = -1;
        contactCount = 0;
        pendingCheck = false;
        nearCount = 0;
        nearVersion = -1;
    }

    internal void MarkShapeDirty()
    {
        shapeDirty = true;
        if (slot >= 0) node.world?.Physics.Watch(this);
    }
}

namespace Selvor.Engine;

/// <summary>
/// A collision volume on its node's layer. Solid volumes (the ground, walls) stop rigid bodies;
/// trigger volumes only report contacts. Sizes are in the node's local units.
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger;
    private Vector3 center;

    public bool IsTrigger { get => isTrigger; set { if (isTrigger != value) { isTrigger = value; shapeDirty = true; } } }
    public Vector3 Center { get => center; set { if (center != value) { center = value; shapeDirty = true; } } }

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
    internal Node?[]? ancestors;          // parent chain when the body was resolved
    internal int table = -1;              // broad-phase table it is binned in, -1 when not binned
    internal int filedLayer;              // its node's layer as the table counts it
    internal CellRange cells;
    internal bool large;                  // too big for the grid: kept in the table's large list
    internal int queryStamp;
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
        ancestors = null;
        table = -1;
        large = false;
        queryStamp = 0;
        movedStep = -1;
        contactCount = 0;
        pendingCheck = false;
        nearCount = 0;
        nearVersion = -1;
    }

    internal void MarkShapeDirty() => shapeDirty = true;
}

public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;
    public Vector3 Size { get => size; set { if (size != value) { size = value; MarkShapeDirty(); } } }
}

public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;
    public float Radius { get => radius; set { if (radius != value) { radius = value; MarkShapeDirty(); } } }
}

/// <summary>A capsule along the node's local y axis: total height includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    public float Radius { get => radius; set { if (radius != value) { radius = value; MarkShapeDirty(); } } }
    public float Height { get => height; set { if (height != value) { height = value; MarkShapeDirty(); } } }
}

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

public enum ForceMode
{
    /// <summary>A continuous force: acts over one fixed step, scaled by mass.</summary>
    Force = 0,
    /// <summary>An instant change of momentum.</summary>
    Impulse = 1,
    /// <summary>An instant change of velocity, ignoring mass.</summary>
    VelocityChange = 2,
    /// <summary>A continuous acceleration over one fixed step, ignoring mass.</summary>
    Acceleration = 5,
}

/// <summary>A body the physics step moves: gravity, forces, velocity, kinematic flag and axis locks.</summary>
public sealed class Rigidbody : Component
{
    private Vector3 velocity;
    private Vector3 angularVelocity;
    private bool useGravity = true;
    private bool isKinematic;
    private RigidbodyConstraints constraints;

    public float Mass { get; set; } = 1f;
    public float Drag { get; set; }
    public float AngularDrag { get; set; } = 0.05f;

    // Setting any of these wakes a resting body, so game code never has to.
    public Vector3 Velocity { get => velocity; set { velocity = value; WakeUp(); } }
    public Vector3 AngularVelocity { get => angularVelocity; set { angularVelocity = value; WakeUp(); } }
    public bool UseGravity { get => useGravity; set { useGravity = value; WakeUp(); } }
    /// <summary>Moved only by the game, never by forces; still reports contacts.</summary>
    public bool IsKinematic { get => isKinematic; set { isKinematic = value; WakeUp(); } }
    public RigidbodyConstraints Constraints { get => constraints; set { constraints = value; WakeUp(); } }

    internal Vector3 pendingForce;      // summed continuous forces for the next step (N)
    internal Vector3 pendingAcceleration;
    internal bool sleeping;
    internal int restSteps;

    // ---- state kept by the physics world (reset on copies)
    internal int slot = -1;
    internal bool hasPose;               // lastPosition/lastRotation are what physics left
    internal Vector3 lastPosition;
    internal Quaternion lastRotation;
    internal List<Collider> solids = new(1); // its solid volumes, rebuilt each step while awake
    internal int activeStep = -1;        // the step it was last integrated in
    // The fixed solids found near its one volume, kept while that volume stays in the same cells.
    internal NearSlots8 near;
    internal int nearCount;
    internal CellRange nearRange;
    internal int nearVersion = -1;

    public bool IsSleeping => sleeping;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: pendingForce += force; break;
            case ForceMode.Acceleration: pendingAcceleration += force; break;
            case ForceMode.Impulse: velocity += force / MathF.Max(Mass, 1e-6f); break;
            case ForceMode.VelocityChange: velocity += force; break;
        }
        WakeUp();
    }

    public void WakeUp()
    {
        sleeping = false;
        restSteps = 0;
    }

    /// <summary>Puts the body to rest until a force, a velocity or something moving near it wakes it.</summary>
    internal void Sleep()
    {
        sleeping = true;
        velocity = Vector3.Zero;
        angularVelocity = Vector3.Zero;
    }

    internal void SetVelocityRaw(Vector3 v) => velocity = v;
    internal void SetAngularVelocityRaw(Vector3 w) => angularVelocity = w;

    internal override void EngineEnable() => node.world?.Physics.Register(this);
    internal override void EngineDisable() => node.world?.Physics.Unregister(this);

    internal override void AfterCopy()
    {
        pendingForce = Vector3.Zero;
        pendingAcceleration = Vector3.Zero;
        sleeping = false;
        restSteps = 0;
        slot = -1;
        hasPose = false;
        activeStep = -1;
        solids = new List<Collider>(1);
        nearCount = 0;
        nearVersion = -1;
    }
}

/// <summary>A few collider slots kept inside a body or collider.</summary>
[System.Runtime.CompilerServices.InlineArray(8)]
internal struct NearSlots8 { private int first; }

[System.Runtime.CompilerServices.InlineArray(4)]
internal struct NearSlots4 { private int first; }

/// <summary>What a ray cast hit.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider);

public static class Physics
{
    /// <summary>Layer mask of every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>
    /// The nearest hit among enabled colliders of active nodes whose layer is in <paramref name="layerMask"/>.
    /// Trigger volumes are hit too; a volume that contains the ray's origin is not.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        World.Current.Physics.Raycast(origin, direction, out hit, maxDistance, layerMask);

    public static Vector3 Gravity
    {
        get => World.Current.Physics.Gravity;
        set => World.Current.Physics.Gravity = value;
    }
}

namespace Selvor.Engine;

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

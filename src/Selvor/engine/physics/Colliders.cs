namespace Selvor.Engine;

/// <summary>
/// A collision volume on its node's layer. Solid volumes (the ground, walls) stop rigid bodies;
/// trigger volumes only report contacts. Sizes are in the node's local units.
/// </summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
    public Vector3 Center { get; set; }

    /// <summary>The rigid body on this node or the nearest ancestor, if any.</summary>
    public Rigidbody? AttachedRigidbody => node.GetComponentInParent<Rigidbody>();

    // PHYSICS-IMPL: registration with the broad phase happens in these hooks.
    internal override void EngineEnable() => node.world?.Physics.Register(this);
    internal override void EngineDisable() => node.world?.Physics.Unregister(this);
}

public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;
}

public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
}

/// <summary>A capsule along the node's local y axis: total height includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;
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
    public float Mass { get; set; } = 1f;
    public Vector3 Velocity { get; set; }
    public Vector3 AngularVelocity { get; set; }
    public bool UseGravity { get; set; } = true;
    /// <summary>Moved only by the game, never by forces; still reports contacts.</summary>
    public bool IsKinematic { get; set; }
    public RigidbodyConstraints Constraints { get; set; }
    public float Drag { get; set; }
    public float AngularDrag { get; set; } = 0.05f;

    internal Vector3 pendingForce;      // summed continuous forces for the next step (N)
    internal Vector3 pendingAcceleration;
    internal bool sleeping;
    internal int restSteps;

    public bool IsSleeping => sleeping;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: pendingForce += force; break;
            case ForceMode.Acceleration: pendingAcceleration += force; break;
            case ForceMode.Impulse: Velocity += force / MathF.Max(Mass, 1e-6f); break;
            case ForceMode.VelocityChange: Velocity += force; break;
        }
        WakeUp();
    }

    public void WakeUp()
    {
        sleeping = false;
        restSteps = 0;
    }

    internal override void EngineEnable() => node.world?.Physics.Register(this);
    internal override void EngineDisable() => node.world?.Physics.Unregister(this);

    internal override void AfterCopy()
    {
        pendingForce = Vector3.Zero;
        pendingAcceleration = Vector3.Zero;
        sleeping = false;
        restSteps = 0;
    }
}

/// <summary>What a ray cast hit.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider);

public static class Physics
{
    /// <summary>Layer mask of every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>The nearest hit among enabled colliders of active nodes whose layer is in <paramref name="layerMask"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        World.Current.Physics.Raycast(origin, direction, out hit, maxDistance, layerMask);

    public static Vector3 Gravity
    {
        get => World.Current.Physics.Gravity;
        set => World.Current.Physics.Gravity = value;
    }
}

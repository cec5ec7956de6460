namespace Selvor.Engine;

/// <summary>
/// The physics of a world: integrates rigid bodies each fixed step, keeps them out of solid
/// colliders, reports trigger contacts (enter, stay, leave) and answers ray casts.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly World world;
    private readonly List<Collider> colliders = new();
    private readonly List<Rigidbody> bodies = new();

    internal PhysicsWorld(World world) { this.world = world; }

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);
    public int ColliderCount => colliders.Count;
    public int BodyCount => bodies.Count;

    internal void Register(Collider c) { if (!colliders.Contains(c)) colliders.Add(c); }
    internal void Unregister(Collider c) => colliders.Remove(c);
    internal void Register(Rigidbody b) { if (!bodies.Contains(b)) bodies.Add(b); }
    internal void Unregister(Rigidbody b) => bodies.Remove(b);

    /// <summary>One fixed step: integrate, resolve against solids, report contacts.</summary>
    internal void Step(float dt)
    {
        // PHYSICS-IMPL
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
    {
        // PHYSICS-IMPL
        hit = default;
        return false;
    }
}

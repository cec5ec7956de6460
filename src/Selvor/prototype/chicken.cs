#pragma warning disable CS8981 // the designers' lower-case names are the names the scenes use

namespace Prototype;

/// <summary>
/// A running creature: chases the object tagged "Player" through a trailing look-at point, kept on
/// the ground while it runs, and flung into the air when it runs into a hole. Authored creatures go
/// back to where they started on reset; ones a spawner released are removed.
/// </summary>
public sealed class chicken : Behaviour
{
    internal float speed = 10f;
    internal Rigidbody? rb;
    internal Node? target;
    internal Node? lookat;
    internal Vector3 startposition;
    internal Quaternion startRotation = Quaternion.Identity;
    internal bool spawned;
    internal RigidbodyConstraints myconst;
    internal bool shooted;

    public bool Spawned => spawned;
    public bool Shooted => shooted;
    /// <summary>The point it runs for: it trails the player, so the chase curves instead of snapping.</summary>
    public Node? LookAtPoint => lookat;

    protected override void Start()
    {
        target = Objects.FindWithTag(NodeTags.Player);
        lookat = Objects.NewNode(Node.Name + " lookat");
        // With nobody to chase it stands still; the point waits where the creature is.
        lookat.Position = target != null ? target.Position : Node.Position;
        rb = Node.GetComponent<Rigidbody>();
        if (rb != null) myconst = rb.Constraints;
        startRotation = Node.Rotation;
        startposition = Node.Position;
    }

    protected override void Update()
    {
        if (shooted || !target.Alive() || !lookat.Alive()) return;
        lookat!.Position += (target!.Position - lookat.Position) * MathF.Min(1f, Time.DeltaTime * 5f);
    }

    protected override void FixedUpdate()
    {
        if (shooted || !target.Alive() || !lookat.Alive()) return;
        var aim = lookat!.Position;
        Node.LookAt(new Vector3(aim.X, 0f, aim.Z));
        if (rb != null) rb.Velocity = Node.Forward * speed;
        var p = Node.Position;
        Node.Position = new Vector3(p.X, 0f, p.Z);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        Log.Write(other.Tag);
        if (other.Tag != NodeTags.Hole) return;
        Log.Write("shooted!");
        if (rb != null)
        {
            rb.Velocity = Vector3.Zero;
            rb.AddForce(Vector3.UnitY * 300f);
            rb.AddForce(new Vector3(0f, 0f, -1f) * 200f);
            rb.Constraints = RigidbodyConstraints.None;
        }
        shooted = true;
    }

    public void SetSpawned() => spawned = true;

    public void ResetMe()
    {
        if (spawned)
        {
            Destroy(Node);
            return;
        }
        if (rb != null)
        {
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
        Node.Rotation = startRotation;
        Node.Position = startposition;
        shooted = false;
        if (rb != null) rb.Constraints = myconst;
    }

    // The look-at point is this creature's alone; released creatures come and go with every reset.
    protected override void OnDestroy()
    {
        if (lookat.Alive()) Destroy(lookat!);
    }
}

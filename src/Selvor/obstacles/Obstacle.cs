/// <summary>What every moving obstacle is built with: its speed, the runner's distance it moves within, and its moving part.</summary>
public class ObstacleRefs
{
    public required float Speed, ActiveRange;
    public required Node Center;
}

/// <summary>
/// A moving obstacle on the track. It moves only while the runner is within its range: the
/// runner's obstacle system measures the distance every frame and calls <see cref="VirtualUpdate"/>.
/// The hurting bodies carry the tag "Obstacle"; the hit itself is handled on the runner's side.
/// </summary>
public class Obstacle : Behaviour
{
    /// <summary>Raised by every obstacle with itself just before its first frame.</summary>
    public static readonly Notification<Obstacle> AddObstacle = new();

    internal float activeRange = 10f;
    internal float speed = 1f;
    internal bool actived;

    public bool Actived => actived;
    public float ActiveRange => activeRange;
    public float Speed => speed;

    /// <summary>The part of the wiring every kind shares; each kind's own Bind calls it.</summary>
    protected void BindMotion(ObstacleRefs r)
    {
        speed = r.Speed;
        activeRange = r.ActiveRange;
    }

    public static void Subscribe(Action<Obstacle> handler) => AddObstacle.Subscribe(handler);
    public static void Unsubscribe(Action<Obstacle> handler) => AddObstacle.Unsubscribe(handler);

    protected override void Start()
    {
        AddObstacle.Raise(this);
        Init();
    }

    // Each kind sets itself up here (a button its heights, a spinner its turn); a plain obstacle needs nothing.
    public virtual void Init() { }

    /// <summary>One frame of movement.</summary>
    public virtual void VirtualUpdate() => Log.Write(Node.Name);

    /// <summary>Moves the obstacle every frame on its own, regardless of the runner, until <see cref="DeActive"/>.</summary>
    public void Active()
    {
        if (actived) return;
        actived = true;
        RunSequence<SelfUpdate>();
    }

    public void DeActive() => actived = false;

    /// <summary>Moves the obstacle a frame at a time while it is active.</summary>
    private sealed class SelfUpdate : Sequence<Obstacle>
    {
        protected override bool Next()
        {
            if (!Owner.actived) return Done;
            Owner.VirtualUpdate();
            return NextFrame();
        }
    }
}

namespace Selvor.Engine;

/// <summary>
/// Base of every game behaviour. The world calls the steps below in the order of the frame
/// (see <see cref="World.Frame"/>); a behaviour overrides the ones it needs.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool started;
    // In the world's list of behaviours waiting for their start step.
    internal bool startQueued;

    /// <summary>Whether this behaviour's start step has run.</summary>
    protected bool HasStarted => started;
    internal readonly BehaviourSteps steps;

    protected Behaviour() { steps = CopyDeclarations.StepsOf(GetType()); }

    // The steps of the frame, empty here on purpose: a behaviour overrides the ones it needs, and
    // BehaviourSteps notes which those are so the world never calls the rest.
    /// <summary>Once, when the node enters the scene.</summary>
    protected virtual void Awake() { }
    /// <summary>Each time the behaviour becomes active in the hierarchy.</summary>
    protected virtual void OnEnable() { }
    /// <summary>Once, just before the behaviour's first frame.</summary>
    protected virtual void Start() { }
    /// <summary>Each fixed step of 0.02 s scaled time.</summary>
    protected virtual void FixedUpdate() { }
    /// <summary>Each frame.</summary>
    protected virtual void Update() { }
    /// <summary>Each frame, after sequences and animation have advanced.</summary>
    protected virtual void LateUpdate() { }
    /// <summary>Each time the behaviour stops being active in the hierarchy.</summary>
    protected virtual void OnDisable() { }
    /// <summary>Once, when the behaviour or its node is destroyed.</summary>
    protected virtual void OnDestroy() { }
    /// <summary>The first physics step this behaviour's node overlaps <paramref name="other"/>.</summary>
    protected virtual void OnTriggerEnter(Collider other) { }
    /// <summary>Each later physics step of that overlap.</summary>
    protected virtual void OnTriggerStay(Collider other) { }
    /// <summary>When the overlap ends or either side stops taking part.</summary>
    protected virtual void OnTriggerExit(Collider other) { }
    /// <summary>When the platform pauses or resumes the app.</summary>
    protected virtual void OnApplicationPause(bool paused) { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallTriggerStay(Collider other) => OnTriggerStay(other);
    internal void CallTriggerExit(Collider other) => OnTriggerExit(other);
    internal void CallApplicationPause(bool paused) => OnApplicationPause(paused);

    // ------------------------------------------------------------ timed sequences

    /// <summary>
    /// Runs <paramref name="routine"/> at once up to its first wait and keeps resuming it between
    /// frames. Yield <c>null</c> to wait one frame, <see cref="Wait.Seconds"/> to wait scaled time,
    /// or another sequence's handle to wait for it. Returns null (and logs) on an inactive node.
    /// </summary>
    public SequenceHandle? StartSequence(IEnumerator routine)
    {
        if (routine is Sequence) throw new ArgumentException("A sequence written as steps is run with RunSequence: its handle is never given out.", nameof(routine));
        var w = RunnableWorld(routine);
        return w?.Scheduler.Start(this, routine);
    }

    /// <summary>
    /// Runs a sequence no one stops or waits for by hand (a pick-up's flight, say): no handle is
    /// given out, so its bookkeeping is reused once it ends and a sequence started many times a
    /// second makes no garbage. False (and logged) on an inactive node, as <see cref="StartSequence"/>.
    /// </summary>
    public bool RunSequence(IEnumerator routine)
    {
        var w = RunnableWorld(routine);
        if (w == null) return false;
        w.Scheduler.Start(this, routine, reusable: true);
        return true;
    }

    /// <summary>Makes room up front for <paramref name="count"/> sequences run at once with <see cref="RunSequence(IEnumerator)"/>.</summary>
    protected void ReserveSequences(int count) => node?.world?.Scheduler.Reserve(count);

    /// <summary>
    /// A sequence of kind <typeparamref name="T"/> to set up and run with <see cref="RunSequence(Sequence)"/>:
    /// an ended one of that kind when there is one. With no world (a bare behaviour) a new one.
    /// </summary>
    protected T NewSequence<T>() where T : Sequence, new() =>
        node?.world is { } w ? w.Scheduler.Take<T>() : new T { taken = true };

    /// <summary>Runs <paramref name="sequence"/>, taken with <see cref="NewSequence{T}"/>, as <see cref="RunSequence(IEnumerator)"/> does.</summary>
    public bool RunSequence(Sequence sequence)
    {
        var w = RunnableWorld(sequence);
        if (w == null)
        {
            if (sequence.taken && node?.world is { } owner) owner.Scheduler.Return(sequence);
            return false;
        }
        w.Scheduler.Run(this, sequence);
        return true;
    }

    // The world a sequence of this behaviour's can run in: none (and logged) while the node is
    // out of the scene or inactive.
    private World? RunnableWorld(object routine)
    {
        var w = node?.world;
        if (w != null && node!.InScene && node.ActiveInHierarchy) return w;
        Log.Write($"Sequence '{routine.GetType().Name}' could not be started because '{node?.Name}' is inactive");
        return null;
    }

    /// <summary>Takes a sequence of kind <typeparamref name="T"/> and runs it; false (and logged) on an inactive node.</summary>
    protected bool RunSequence<T>() where T : Sequence, new() => RunSequence(NewSequence<T>());

    /// <summary>
    /// Makes <paramref name="count"/> sequences of kind <typeparamref name="T"/> up front, with their
    /// bookkeeping, for a kind that first runs after the level is built.
    /// </summary>
    protected void ReserveSequences<T>(int count) where T : Sequence, new() => node?.world?.Scheduler.Reserve<T>(count);

    public void StopSequence(SequenceHandle? handle)
    {
        if (handle != null) node?.world?.Scheduler.Stop(handle);
    }

    public void StopAllSequences() => node?.world?.Scheduler.StopOwnedBy(this);

    // ------------------------------------------------------------ shortcuts

    protected static Node Instantiate(Node template, Node? parent = null) => Objects.Instantiate(template, parent);
    protected static Node Instantiate(Node template, Vector3 position, Quaternion rotation, Node? parent = null) =>
        Objects.Instantiate(template, position, rotation, parent);
    protected static void Destroy(Node node, float delay = 0f) => Objects.Destroy(node, delay);
    protected static void Destroy(Component component) => Objects.Destroy(component);
}

/// <summary>Which steps a behaviour type overrides, declared at build time so idle steps cost nothing.</summary>
internal sealed class BehaviourSteps
{
    public bool Start, FixedUpdate, Update, LateUpdate;
}

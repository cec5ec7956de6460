namespace Selvor.Engine;

/// <summary>What a world is made with: the store, the seed, the platform and the data sinks.</summary>
public sealed class WorldOptions
{
    public IStore? Store { get; init; }
    public int? Seed { get; init; }
    public bool IsPhone { get; init; }
    public IAppEventsService? AppEvents { get; init; }
    public IProgressionService? Progression { get; init; }
    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;
    /// <summary>Where the world's named animation controllers come from (the game's content).</summary>
    public AnimatorLibrary? Animators { get; init; }
}

/// <summary>
/// The running game: the scene's nodes, time, the frame loop, timed sequences, physics,
/// animation, input, scenes and the platform services. The world owns every piece of mutable state
/// the engine and the game keep; one world is current on each thread, and the static facades
/// (<see cref="Time"/>, <see cref="Objects"/>, <see cref="Log"/>…) reach it, so worlds on
/// different threads run side by side.
/// </summary>
public sealed class World
{
    [ThreadStatic] private static World? current;

    /// <summary>The world the static facades of this thread talk to.</summary>
    public static World Current => current ?? throw new InvalidOperationException("no world is running");
    public static World? CurrentOrNull => current;

    // Top-level nodes in the order they joined. A node knows its slot, so joining and leaving are
    // O(1) when thousands of logs are released at once; a leaver leaves a hole that the next reader
    // closes up, keeping the order.
    // Sized up front: cut trees, labels and released logs join the top level and wait to be
    // destroyed while the level runs, and a list growing then is garbage in the middle of play.
    private readonly List<Node?> roots = new(1024);
    private int rootHoles;
    private readonly List<Behaviour> behaviours = new();       // creation order
    private readonly List<Behaviour> pendingStart = new();
    // The behaviours each step calls: enabled ones on active nodes only.
    private readonly StepList fixedSteps = new(), updateSteps = new(), lateSteps = new();
    private static readonly Action<Behaviour> fixedStep = static b => b.CallFixedUpdate();
    private static readonly Action<Behaviour> updateStep = static b => b.CallUpdate();
    private static readonly Action<Behaviour> lateStep = static b => b.CallLateUpdate();
    private List<Component> pendingDestroyComponents = new(64);
    private List<Component> destroyingComponents = new(64);
    private readonly List<(Node node, double at)> pendingDestroy = new(256);
    private readonly List<Animator> animators = new();
    private readonly List<ParticleEffect> particles = new();
    // The effects with something to do (emitting or particles in the air), in the order of the
    // list above: a long level's thousands of idle effects are not looked at every frame.
    // Sized for a celebration's worth at once, so an effect starting mid-play makes no garbage.
    private readonly List<ParticleEffect> busyParticles = new(64);
    private long nextParticleOrder;
    // As much room as the queue it is taken from: the first destruction due makes no garbage.
    private readonly List<Node> destroyScratch = new(256);
    // Component lists for walks over a subtree; pooled because callbacks inside a walk can start another.
    private readonly Stack<List<Component>> componentLists = new();
    private long nextCreationIndex;
    private double fixedAccumulator;
    private bool inFixedStep;
    private float deltaTime;
    // Destroyed behaviours still in the list: it is compacted once they are a good share of it,
    // not at every frame where one went.
    private int destroyedBehaviours;
    private const int CompactAt = 64;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        current = this;
        Store = options.Store ?? new MemoryStore();
        Random = new RandomSource(options.Seed);
        IsPhone = options.IsPhone;
        AppEvents = options.AppEvents ?? new LocalAppEvents();
        Progression = options.Progression ?? new LocalProgression();
        Scheduler = new Scheduler(this);
        Physics = new PhysicsWorld(this);
        Scenes = new SceneRegistry(this);
        Input = new PointerState();
        Screen = new ScreenInfo(options.ScreenWidth, options.ScreenHeight);
        Log = new Logger();
        Audio = new AudioState();
        AnimatorLibrary = options.Animators ?? AnimatorLibrary.Empty;
    }

    /// <summary>Makes this world the current one of this thread again (tests that keep two worlds).</summary>
    public void MakeCurrent() => current = this;

    /// <summary>This thread stops talking to this world (it was taken down); the next world made or stepped takes over.</summary>
    public void Leave()
    {
        if (current == this) current = null;
    }

    public IStore Store { get; set; }
    public RandomSource Random { get; }
    public bool IsPhone { get; set; }
    public IAppEventsService AppEvents { get; set; }
    public IProgressionService Progression { get; set; }
    public Scheduler Scheduler { get; }
    public PhysicsWorld Physics { get; }
    public SceneRegistry Scenes { get; }
    public PointerState Input { get; }
    /// <summary>The gamepad the host sees, if any.</summary>
    public GamepadInfo Gamepad { get; } = new();
    public ScreenInfo Screen { get; }
    public Logger Log { get; }
    public AudioState Audio { get; }
    /// <summary>The player's settings; the host replaces them with the stored ones at start.</summary>
    public PlayerSettings Settings { get; set; } = new();

    /// <summary>Objects the game and its hosts keep per world, one per type.</summary>
    public WorldServices Services { get; } = new();
    /// <summary>Named animation controllers, from the source start-up code handed in.</summary>
    public AnimatorLibrary AnimatorLibrary { get; }

    // Callbacks of the class-level notification lists, by list: the lists are static, their listeners are the world's.
    // Sized up front, like the lists above, so hearing and waiting never grow a table mid-level.
    internal readonly Dictionary<object, Delegate[]> listeners = new(64, ReferenceEqualityComparer.Instance);
    // Who the current press belongs to on the screen layer.
    internal readonly UiPress uiPress = new();
    // Seconds-waits by duration: each is its own unchanging object, made once per duration.
    internal readonly Dictionary<float, WaitSeconds> waits = new(Wait.KeptDurations);

    /// <summary>Messages the host shows on screen once (a damaged save, for example).</summary>
    public List<string> Notices { get; } = new();

    // ------------------------------------------------------------ time

    public long FrameCount { get; private set; }
    public double TimeSinceStart { get; private set; }
    public float TimeScale { get; set; } = 1f;
    public float FixedDeltaTime { get; set; } = 0.02f;
    public float UnscaledDeltaTime { get; private set; }
    public int TargetFrameRate { get; set; } = 60;
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Frame time; inside fixed steps and contact reports it reads the fixed step.</summary>
    public float DeltaTime => inFixedStep ? FixedDeltaTime : deltaTime;

    public IReadOnlyList<Node> Roots
    {
        get
        {
            CompactRoots();
            return roots!;
        }
    }
    /// <summary>
    /// Changes whenever the scene's shape does: a node joins, moves to another parent or is
    /// destroyed, a component is added or destroyed. Whoever keeps what a search of a subtree found
    /// can keep it while this stands still.
    /// </summary>
    public long HierarchyVersion { get; private set; }

    internal void HierarchyChanged() => HierarchyVersion++;

    public IReadOnlyList<Animator> Animators => animators;
    public IReadOnlyList<ParticleEffect> Particles => particles;
    public bool QuitRequested { get; private set; }
    public void Quit() => QuitRequested = true;

    // ------------------------------------------------------------ frame loop

    /// <summary>Steps 1–6 of a frame: start steps, fixed steps, updates, sequences, animation, late updates.</summary>
    public void Frame(float realDeltaTime)
    {
        current = this;
        FrameCount++;
        Audio.BeginFrame();
        UnscaledDeltaTime = MathF.Min(MathF.Max(realDeltaTime, 0f), MaximumDeltaTime);
        if (Paused)
        {
            // Only the screen's buttons (the pause menu) take the pointer; the game stands still.
            deltaTime = 0f;
            Ui.ProcessPointer(this);
            return;
        }
        if (resuming)
        {
            // However long the pause (or a hidden window) lasted, the first frame back is one frame.
            resuming = false;
            UnscaledDeltaTime = MathF.Min(UnscaledDeltaTime, 1f / MathF.Max(TargetFrameRate, 30));
        }
        deltaTime = UnscaledDeltaTime * TimeScale;
        TimeSinceStart += deltaTime;

        RunPendingStarts();
        Ui.ProcessPointer(this);

        fixedAccumulator += deltaTime;
        while (fixedAccumulator >= FixedDeltaTime - 1e-7)
        {
            fixedAccumulator -= FixedDeltaTime;
            inFixedStep = true;
            try
            {
                fixedSteps.Run(fixedStep);
                Physics.Step(FixedDeltaTime);
            }
            finally { inFixedStep = false; }
        }

        updateSteps.Run(updateStep);

        Scheduler.Tick();

        for (int i = 0; i < animators.Count; i++)
        {
            var a = animators[i];
            if (a.IsActiveAndEnabled) a.Advance(deltaTime);
        }
        int kept = 0;
        for (int i = 0; i < busyParticles.Count; i++)
        {
            var p = busyParticles[i];
            if (p.destroyed || !p.Busy)
            {
                p.listedBusy = false;
                continue;
            }
            busyParticles[kept++] = p;
            if (p.node.InScene && p.node.ActiveInHierarchy) p.Simulate(deltaTime);
        }
        busyParticles.RemoveRange(kept, busyParticles.Count - kept);

        lateSteps.Run(lateStep);
    }

    /// <summary>Step 8 of a frame: due destructions and a requested scene load. Saving is the host's next step.</summary>
    public void EndFrame()
    {
        current = this;
        ProcessDestroys();
        Scenes.ApplyPendingLoad();
        if (destroyedBehaviours >= CompactAt && destroyedBehaviours * 4 >= behaviours.Count)
        {
            behaviours.RemoveAll(static b => b.destroyed);
            destroyedBehaviours = 0;
        }
    }

    /// <summary>An effect started playing: the frame simulates it until it is idle again.</summary>
    internal void ParticlesBusy(ParticleEffect p)
    {
        if (p.listedBusy || !p.awoken || p.destroyed) return;
        p.listedBusy = true;
        // In the order the effects joined, as the full list had them (they share the random stream).
        int at = busyParticles.Count;
        while (at > 0 && busyParticles[at - 1].listOrder > p.listOrder) at--;
        busyParticles.Insert(at, p);
    }

    /// <summary>A whole frame with no head and no input (the engine's own tests): frame, end of frame, save.</summary>
    public void Step(float realDeltaTime)
    {
        Frame(realDeltaTime);
        EndFrame();
        Store.EndFrame();
    }

    private void RunPendingStarts()
    {
        if (pendingStart.Count == 0) return;
        if (pendingNeedsSort)
        {
            pendingStart.Sort(static (a, b) => a.creationIndex.CompareTo(b.creationIndex));
            pendingNeedsSort = false;
        }
        // Behaviours created by a start step wait for the next frame.
        int n = pendingStart.Count;
        for (int i = 0; i < n && i < pendingStart.Count; i++)
        {
            var b = pendingStart[i];
            if (b.started || b.destroyed) continue;
            if (!b.IsActiveAndEnabled)
            {
                // Off the list until it is enabled again: a long level's switched-off objects
                // would otherwise be looked at every frame.
                b.startQueued = false;
                continue;
            }
            b.started = true;
            b.CallStart();
        }
        pendingStart.RemoveAll(static b => b.started || b.destroyed || !b.startQueued);
    }

    // Set when a behaviour rejoins the start list out of creation order.
    private bool pendingNeedsSort;

    private void QueueStart(Behaviour b)
    {
        if (b.started || b.startQueued) return;
        b.startQueued = true;
        if (pendingStart.Count > 0 && pendingStart[^1].creationIndex > b.creationIndex) pendingNeedsSort = true;
        pendingStart.Add(b);
    }

    // ------------------------------------------------------------ spawning

    internal void AddRoot(Node n)
    {
        if (n.rootIndex >= 0) return;
        n.rootIndex = roots.Count;
        roots.Add(n);
    }

    /// <summary>Room for <paramref name="count"/> more top-level nodes, for a burst of them later (a stack thrown off).</summary>
    public void ReserveRoots(int count) => roots.EnsureCapacity(roots.Count + Math.Max(0, count));

    internal void RemoveRoot(Node n)
    {
        int i = n.rootIndex;
        if (i < 0) return;
        roots[i] = null;
        n.rootIndex = -1;
        rootHoles++;
    }

    private void CompactRoots()
    {
        if (rootHoles == 0) return;
        int k = 0;
        for (int i = 0; i < roots.Count; i++)
        {
            var r = roots[i];
            if (r == null) continue;
            r.rootIndex = k;
            roots[k++] = r;
        }
        roots.RemoveRange(k, roots.Count - k);
        rootHoles = 0;
    }

    private List<Component> RentComponents() => componentLists.Count > 0 ? componentLists.Pop() : new List<Component>();

    private void Return(List<Component> list)
    {
        list.Clear();
        componentLists.Push(list);
    }

    /// <summary>Brings a detached subtree into the scene: creation and enable steps run at once.</summary>
    internal void SpawnSubtree(Node top)
    {
        HierarchyVersion++;
        var list = RentComponents();
        MarkInWorld(top, list);
        if (top.Parent == null) AddRoot(top);
        // Creation steps first for the whole subtree, then enable steps, both in creation order.
        for (int i = 0; i < list.Count; i++) Awaken(list[i]);
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.destroyed && c.EnabledRaw && c.node.ActiveInHierarchy) Enable(c);
        }
        Return(list);
    }

    private void MarkInWorld(Node n, List<Component> list)
    {
        n.world = this;
        var comps = n.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            c.creationIndex = nextCreationIndex++;
            list.Add(c);
        }
        for (int i = 0; i < n.ChildCount; i++) MarkInWorld(n.GetChild(i), list);
    }

    internal void ComponentAdded(Component c)
    {
        HierarchyVersion++;
        c.creationIndex = nextCreationIndex++;
        Awaken(c);
        if (!c.destroyed && c.EnabledRaw && c.node.ActiveInHierarchy) Enable(c);
    }

    private void Awaken(Component c)
    {
        if (c.awoken) return;
        c.awoken = true;
        switch (c)
        {
            case Behaviour b:
                behaviours.Add(b);
                QueueStart(b);
                break;
            case Animator a:
                animators.Add(a);
                break;
            case ParticleEffect p:
                p.listOrder = nextParticleOrder++;
                particles.Add(p);
                // Room for all of them to be busy at once: an effect starting in play makes no garbage.
                busyParticles.EnsureCapacity(particles.Count);
                if (p.Busy) ParticlesBusy(p);
                break;
        }
        c.EngineAwake();
        if (c is Behaviour beh) beh.CallAwake();
    }

    private void Enable(Component c)
    {
        if (c.enabledCalled) return;
        c.enabledCalled = true;
        c.EngineEnable();
        if (c is Behaviour b)
        {
            JoinSteps(b);
            QueueStart(b);
            b.CallOnEnable();
        }
    }

    private void Disable(Component c)
    {
        if (!c.enabledCalled) return;
        c.enabledCalled = false;
        c.EngineDisable();
        if (c is Behaviour b)
        {
            LeaveSteps(b);
            Scheduler.StopOwnedBy(b);
            b.CallOnDisable();
        }
    }

    internal void EnabledChanged(Component c)
    {
        if (!c.node.InScene || !c.awoken) return;
        if (c.EnabledRaw && c.node.ActiveInHierarchy) Enable(c);
        else if (!c.EnabledRaw) DisableKeepingSequences(c);
    }

    // A behaviour switched off keeps its sequences; only its node going inactive ends them.
    private void DisableKeepingSequences(Component c)
    {
        if (!c.enabledCalled) return;
        c.enabledCalled = false;
        c.EngineDisable();
        if (c is Behaviour b)
        {
            LeaveSteps(b);
            b.CallOnDisable();
        }
    }

    private void JoinSteps(Behaviour b)
    {
        if (b.steps.FixedUpdate) fixedSteps.Add(b);
        if (b.steps.Update) updateSteps.Add(b);
        if (b.steps.LateUpdate) lateSteps.Add(b);
    }

    private void LeaveSteps(Behaviour b)
    {
        if (b.steps.FixedUpdate) fixedSteps.Remove(b);
        if (b.steps.Update) updateSteps.Remove(b);
        if (b.steps.LateUpdate) lateSteps.Remove(b);
    }

    internal void ActiveChanged(Node top, bool nowActive)
    {
        var list = RentComponents();
        CollectAffected(top, list, isTop: true);
        if (nowActive)
        {
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (!c.destroyed && c.EnabledRaw && c.node.ActiveInHierarchy) Enable(c);
            }
        }
        else
        {
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c is Behaviour b) Scheduler.StopOwnedBy(b);
                Disable(c);
            }
        }
        Return(list);
    }

    private static void CollectAffected(Node n, List<Component> list, bool isTop)
    {
        // Children whose own flag is off were already inactive and are unaffected.
        if (!isTop && !n.ActiveSelf) return;
        var comps = n.Components;
        for (int i = 0; i < comps.Count; i++) list.Add(comps[i]);
        for (int i = 0; i < n.ChildCount; i++) CollectAffected(n.GetChild(i), list, false);
    }

    // ------------------------------------------------------------ destruction

    internal void QueueDestroy(Node n, float delay)
    {
        if (n.destroyed) return;
        pendingDestroy.Add((n, delay <= 0f ? double.NegativeInfinity : TimeSinceStart + delay));
    }

    internal void QueueDestroy(Component c)
    {
        if (!c.destroyed) pendingDestroyComponents.Add(c);
    }

    private void ProcessDestroys()
    {
        if (pendingDestroyComponents.Count > 0)
        {
            // Those queued while these go wait for the next frame, as before.
            (pendingDestroyComponents, destroyingComponents) = (destroyingComponents, pendingDestroyComponents);
            foreach (var c in destroyingComponents) DestroyComponentNow(c);
            destroyingComponents.Clear();
        }
        if (pendingDestroy.Count == 0) return;
        destroyScratch.Clear();
        for (int i = pendingDestroy.Count - 1; i >= 0; i--)
        {
            var (node, at) = pendingDestroy[i];
            if (node.destroyed) { pendingDestroy.RemoveAt(i); continue; }
            if (TimeSinceStart + 1e-6 >= at)
            {
                destroyScratch.Add(node);
                pendingDestroy.RemoveAt(i);
            }
        }
        for (int i = destroyScratch.Count - 1; i >= 0; i--) DestroyNow(destroyScratch[i]);
        destroyScratch.Clear();
    }

    /// <summary>Destroys a node and its subtree at once: disable steps, then destroy steps.</summary>
    internal void DestroyNow(Node top)
    {
        if (top.destroyed) return;
        HierarchyVersion++;
        var list = RentComponents();
        CollectAll(top, list);
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is Behaviour b) Scheduler.StopOwnedBy(b);
            Disable(c);
        }
        for (int i = 0; i < list.Count; i++) FinishComponent(list[i]);
        Return(list);
        MarkDestroyed(top);
        top.Parent?.RemoveChildRaw(top);
        top.ClearParentRaw();
        RemoveRoot(top);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        HierarchyVersion++;
        if (c is Behaviour b) Scheduler.StopOwnedBy(b);
        Disable(c);
        FinishComponent(c);
        c.node.DetachComponent(c);
    }

    private void FinishComponent(Component c)
    {
        if (c.destroyed) return;
        if (c.awoken)
        {
            c.EngineDestroy();
            if (c is Behaviour b) b.CallOnDestroy();
        }
        c.destroyed = true;
        switch (c)
        {
            case Behaviour: destroyedBehaviours++; break;
            case Animator a: animators.Remove(a); break;
            case ParticleEffect p: particles.Remove(p); break;
        }
    }

    private static void CollectAll(Node n, List<Component> list)
    {
        var comps = n.Components;
        for (int i = 0; i < comps.Count; i++) list.Add(comps[i]);
        for (int i = 0; i < n.ChildCount; i++) CollectAll(n.GetChild(i), list);
    }

    private static void MarkDestroyed(Node n)
    {
        n.destroyed = true;
        for (int i = 0; i < n.ChildCount; i++) MarkDestroyed(n.GetChild(i));
    }

    /// <summary>Destroys every top-level node not marked to survive loads (a scene change).</summary>
    internal void ClearScene()
    {
        CompactRoots();
        foreach (var r in roots.ToArray())
            if (r != null && !r.surviveLoads) DestroyNow(r);
        pendingDestroy.RemoveAll(static p => p.node.destroyed);
        pendingStart.RemoveAll(static b => b.destroyed);
        behaviours.RemoveAll(static b => b.destroyed);
        destroyedBehaviours = 0;
        fixedAccumulator = 0;
        // A slow-motion finale must not carry over into the next level.
        TimeScale = 1f;
    }

    // ------------------------------------------------------------ queries

    public Node? FindWithTag(string tag)
    {
        CompactRoots();
        foreach (var r in roots)
        {
            var hit = FindTagged(r!, tag);
            if (hit != null) return hit;
        }
        return null;
    }

    private static Node? FindTagged(Node n, string tag)
    {
        if (!n.ActiveSelf) return null;
        if (n.Tag == tag) return n;
        for (int i = 0; i < n.ChildCount; i++)
        {
            var hit = FindTagged(n.GetChild(i), tag);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>Every live component of type T in the scene, in hierarchy order; inactive ones only when asked.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindAll(list, includeInactive);
        return list;
    }

    /// <summary>The same into <paramref name="into"/> (cleared first), for callers that search every frame.</summary>
    public void FindAll<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        CompactRoots();
        for (int i = 0; i < roots.Count; i++) roots[i]!.CollectInChildren(into, includeInactive);
    }

    /// <summary>The first live component of type T in the scene, in hierarchy order, on an active node.</summary>
    public T? FindFirst<T>() where T : class
    {
        CompactRoots();
        for (int i = 0; i < roots.Count; i++)
        {
            var hit = roots[i]!.GetComponentInChildren<T>();
            if (hit != null) return hit;
        }
        return null;
    }

    // ------------------------------------------------------------ pause

    private bool resuming;

    /// <summary>While paused, frames run no steps, sequences, physics or animation, and time stands still.</summary>
    public bool Paused { get; private set; }

    /// <summary>Pauses or resumes the game; behaviours hear of it as an application pause.</summary>
    public void SetPaused(bool paused)
    {
        if (paused == Paused) return;
        Paused = paused;
        if (!paused) resuming = true;
        ApplicationPause(paused);
    }

    /// <summary>Tells behaviours that the app was paused or resumed.</summary>
    public void ApplicationPause(bool paused)
    {
        foreach (var b in behaviours.ToArray())
            if (b.IsActiveAndEnabled) b.CallApplicationPause(paused);
    }
}

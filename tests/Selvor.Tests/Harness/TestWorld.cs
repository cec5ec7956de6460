using Selvor.Host;

namespace Selvor.Tests;

/// <summary>
/// A world with an in-memory store and a seeded random source, stepped at a fixed 1/60 s,
/// with a scripted pointer. Disposing it destroys the scene so listeners unsubscribe.
/// </summary>
public sealed class TestWorld : IDisposable
{
    public const float Dt = 1f / 60f;

    public TestWorld(int seed = 1, bool phone = false, IStore? store = null)
    {
        Store = store ?? new MemoryStore();
        World = new World(new WorldOptions { Store = Store, Seed = seed, IsPhone = phone, Animators = Selvor.Content.GameAnimators.Library });
        Driver = new FrameDriver(World, head);
    }

    private readonly ScriptedHead head = new();

    /// <summary>The host's frame driver, so tests step frames in the order the game runs them.</summary>
    internal FrameDriver Driver { get; }

    public World World { get; }
    public IStore Store { get; }
    public LocalAppEvents AppEvents => (LocalAppEvents)World.AppEvents;
    public LocalProgression Progression => (LocalProgression)World.Progression;
    public IReadOnlyList<string> LogLines => World.Log.Lines;

    /// <summary>Brings a detached node into the scene.</summary>
    public Node Spawn(Node node) => Objects.Spawn(node);

    /// <summary>A new node in the scene with one component of type T.</summary>
    public T Add<T>(string name = "Test") where T : Component, new()
    {
        var n = new Node(name);
        var c = n.AddComponent<T>();
        Objects.Spawn(n);
        return c;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Driver.Step(Dt);
    }

    /// <summary>One frame in which the screen's <paramref name="actions"/> are pressed (as keys would).</summary>
    public void Press(InputActions actions)
    {
        head.Actions = actions;
        Driver.Step(Dt);
    }

    /// <summary>One frame with the pointer as the test just set it (its edges not cleared first).</summary>
    private void StepAsSet()
    {
        head.KeepPointer = true;
        Driver.Step(Dt);
    }
    /// <summary>Steps frames until at least <paramref name="seconds"/> of scaled time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        double end = World.TimeSinceStart + seconds - 1e-6;
        int guard = 0;
        while (World.TimeSinceStart < end && guard++ < 1_000_000) Step();
    }

    /// <summary>Steps until the condition holds or the time runs out; returns whether it held.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds = 30f)
    {
        double end = World.TimeSinceStart + maxSeconds;
        while (World.TimeSinceStart < end)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>A 400 × 400 button in the middle of a canvas of its own: the screen's centre (270, 480) presses it.</summary>
    public UiButton CentredButton()
    {
        var root = new Node("Canvas");
        root.AddComponent<Canvas>();
        var n = new Node("Button");
        n.SetParent(root, false);
        n.AddComponent<UiRect>().Size = new Vector2(400f, 400f);
        var b = n.AddComponent<UiButton>();
        Objects.Spawn(root);
        return b;
    }

    // ------------------------------------------------------------ pointer

    public void PointerAt(bool held, float x, float y) => World.Input.Set(held, new Vector2(x, y));

    /// <summary>Presses at a point and steps one frame.</summary>
    public void Press(float x, float y)
    {
        World.Input.Set(true, new Vector2(x, y));
        StepAsSet();
    }

    public void Release()
    {
        World.Input.Set(false, World.Input.Position);
        StepAsSet();
    }

    /// <summary>A tap: press for one frame, release the next.</summary>
    public void Tap(float x, float y)
    {
        Press(x, y);
        Release();
    }

    /// <summary>Holds and moves the pointer by <paramref name="dxPerFrame"/> pixels each frame.</summary>
    public void Drag(float dxPerFrame, int frames, float y = 480f)
    {
        var p = World.Input.Position;
        if (!World.Input.Held) { World.Input.Set(true, new Vector2(p.X, y)); StepAsSet(); p = World.Input.Position; }
        for (int i = 0; i < frames; i++)
        {
            p = new Vector2(p.X + dxPerFrame, y);
            World.Input.Set(true, p);
            StepAsSet();
        }
    }

    public void Dispose()
    {
        World.MakeCurrent();
        World.ClearScene();
        foreach (var r in World.Roots.ToArray()) World.DestroyNow(r);
        World.Leave();
    }
}

/// <summary>
/// The tests' head: the pointer repeats unless the test set it for this frame, and the actions a
/// test pressed go in for one frame. Nothing is drawn or heard.
/// </summary>
internal sealed class ScriptedHead : IHead
{
    public InputActions Actions;
    public bool KeepPointer;

    public bool CloseRequested => false;
    public bool Failed => false;

    public InputActions Poll(World world, long frame, float dt, bool botPlays)
    {
        if (!KeepPointer) world.Input.Repeat();
        KeepPointer = false;
        var pressed = Actions;
        Actions = InputActions.None;
        return pressed;
    }

    public void Draw(World world, bool lastFrame) { }
    public void PlaySound(World world) { }
    public void Pace(World world) { }
}

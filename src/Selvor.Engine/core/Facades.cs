namespace Selvor.Engine;

/// <summary>Frame time and the global time scale of the current world.</summary>
public static class Time
{
    /// <summary>Seconds since the last frame × time scale; the fixed step inside fixed steps and contacts.</summary>
    public static float DeltaTime => World.Current.DeltaTime;
    public static float UnscaledDeltaTime => World.Current.UnscaledDeltaTime;
    public static float FixedDeltaTime => World.Current.FixedDeltaTime;
    public static float TimeScale { get => World.Current.TimeScale; set => World.Current.TimeScale = value; }
    /// <summary>Scaled seconds since the world started.</summary>
    public static float SinceStart => (float)World.Current.TimeSinceStart;
    public static long FrameCount => World.Current.FrameCount;
    public static int TargetFrameRate { get => World.Current.TargetFrameRate; set => World.Current.TargetFrameRate = value; }
}

/// <summary>Creating, copying, finding and destroying scene nodes.</summary>
public static class Objects
{
    /// <summary>Brings a detached node (and its subtree) into the running scene.</summary>
    public static Node Spawn(Node node, Node? parent = null)
    {
        if (node.InScene) throw new InvalidOperationException($"'{node.Name}' is already in the scene");
        if (parent != null)
        {
            node.SetParent(parent, keepWorldPose: false);
            if (!node.InScene) World.Current.SpawnSubtree(node);
        }
        else World.Current.SpawnSubtree(node);
        return node;
    }

    /// <summary>A new empty node in the running scene, at the top level.</summary>
    public static Node NewNode(string name = "Node") => Spawn(new Node(name));

    /// <summary>A deep copy of <paramref name="template"/> in the scene under <paramref name="parent"/>, keeping the template's local pose.</summary>
    public static Node Instantiate(Node template, Node? parent = null)
    {
        var copy = Copier.Copy(template);
        if (parent != null)
        {
            copy.SetParent(parent, keepWorldPose: false);
            // The copy was made at the template's world pose; a nested template's local pose is what counts here.
            copy.LocalPosition = template.LocalPosition;
            copy.LocalRotation = template.LocalRotation;
        }
        if (!copy.InScene) World.Current.SpawnSubtree(copy);
        return copy;
    }

    /// <summary>A deep copy placed at a world pose.</summary>
    public static Node Instantiate(Node template, Vector3 position, Quaternion rotation, Node? parent = null)
    {
        var copy = Copier.Copy(template);
        if (parent != null) copy.SetParent(parent, keepWorldPose: false);
        copy.Position = position;
        copy.Rotation = rotation;
        if (!copy.InScene) World.Current.SpawnSubtree(copy);
        return copy;
    }

    /// <summary>Destroys the node and its subtree at the end of the frame, or after <paramref name="delay"/> scaled seconds.</summary>
    public static void Destroy(Node node, float delay = 0f)
    {
        if (node == null || node.destroyed) return;
        if (!node.InScene) { MarkDestroyed(node); return; }
        World.Current.QueueDestroy(node, delay);
    }

    // A node outside the scene has no steps to run; its whole subtree just stops being alive.
    private static void MarkDestroyed(Node n)
    {
        n.destroyed = true;
        foreach (var c in n.Components) c.destroyed = true;
        for (int i = 0; i < n.ChildCount; i++) MarkDestroyed(n.GetChild(i));
    }

    public static void Destroy(Component component)
    {
        if (component == null || component.destroyed) return;
        if (!component.node.InScene) { component.destroyed = true; component.node.DetachComponent(component); return; }
        World.Current.QueueDestroy(component);
    }

    /// <summary>Makes the node survive scene loads; a child is first moved to the top level, keeping its world pose.</summary>
    public static void DontDestroyOnLoad(Node node)
    {
        if (node.Parent != null) node.SetParent(null, keepWorldPose: true);
        node.surviveLoads = true;
    }

    public static Node? FindWithTag(string tag) => World.Current.FindWithTag(tag);
    public static List<T> FindAll<T>(bool includeInactive = false) where T : class => World.Current.FindAll<T>(includeInactive);
    /// <summary>Every live component of type T in the scene into <paramref name="into"/> (cleared first); allocates nothing once the list is big enough.</summary>
    public static void FindAll<T>(List<T> into, bool includeInactive = false) where T : class => World.Current.FindAll(into, includeInactive);
    public static T? FindFirst<T>() where T : class => World.Current.FindFirst<T>();
}

/// <summary>The engine's log: plain lines.</summary>
public sealed class Logger
{
    private readonly List<string> lines = new();

    /// <summary>Every line written, for the host's sinks.</summary>
    public event Action<string>? LineWritten;

    /// <summary>Lines kept in memory (the last 5000), for tests and on-screen reports.</summary>
    public IReadOnlyList<string> Lines => lines;

    public void Write(string line)
    {
        if (lines.Count >= 5000) lines.RemoveRange(0, 1000);
        lines.Add(line);
        LineWritten?.Invoke(line);
    }
}

public static class Log
{
    public static void Write(string line)
    {
        var w = World.CurrentOrNull;
        if (w != null) w.Log.Write(line);
        else Console.WriteLine(line);
    }
}

/// <summary>The one shared random source. Integers in [a, b), floats in [a, b] with both ends included.</summary>
public sealed class RandomSource
{
    private System.Random rng;

    public RandomSource(int? seed) { rng = seed.HasValue ? new System.Random(seed.Value) : new System.Random(); }

    public void Reseed(int seed) => rng = new System.Random(seed);

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : rng.Next(minInclusive, maxExclusive);

    /// <summary>A float between the two bounds, both included; the bounds may come in either order.</summary>
    public float Range(float a, float b) => a + (b - a) * Value;

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value => rng.Next(0, (1 << 24) + 1) / (float)(1 << 24);
}

public static class Rand
{
    public static int Range(int minInclusive, int maxExclusive) => World.Current.Random.Range(minInclusive, maxExclusive);
    public static float Range(float a, float b) => World.Current.Random.Range(a, b);
    public static float Value => World.Current.Random.Value;
}

public static class Platform
{
    /// <summary>True when the app runs on a phone platform (the desktop host can be told to act as one).</summary>
    public static bool IsPhone => World.Current.IsPhone;
}

/// <summary>The game viewport in pixels (the letterboxed portrait area of the window).</summary>
public sealed class ScreenInfo
{
    public ScreenInfo(int width, int height) { Width = width; Height = height; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}

public static class Screen
{
    public static int Width => World.Current.Screen.Width;
    public static int Height => World.Current.Screen.Height;
}

/// <summary>
/// The primary pointer: held, went down or up this frame, and its position in viewport pixels with
/// the origin at the bottom left. The host (or a test, or the bot) sets it before each frame.
/// </summary>
public sealed class PointerState
{
    private bool held, wasHeld;

    public bool Held => held;
    public bool Down { get; private set; }
    public bool Up { get; private set; }
    public Vector2 Position { get; private set; }

    /// <summary>The pointer's state for the coming frame.</summary>
    public void Set(bool isHeld, Vector2 position)
    {
        wasHeld = held;
        held = isHeld;
        Down = held && !wasHeld;
        Up = !held && wasHeld;
        Position = position;
    }

    /// <summary>Same state as the last frame, so the edges clear.</summary>
    public void Repeat() => Set(held, Position);
}

public static class Pointer
{
    public static bool Held => World.Current.Input.Held;
    public static bool Down => World.Current.Input.Down;
    public static bool Up => World.Current.Input.Up;
    public static Vector2 Position => World.Current.Input.Position;
}

/// <summary>Scenes registered by name with a builder; a load takes effect at the end of the frame.</summary>
public sealed class SceneRegistry
{
    private readonly World world;
    private readonly Dictionary<string, Action> builders = new();
    private string? pending;

    internal SceneRegistry(World world) { this.world = world; }

    public string ActiveName { get; private set; } = "";

    /// <summary>Raised after a scene has been built.</summary>
    public event Action<string>? Loaded;

    public void Register(string name, Action builder) => builders[name] = builder;
    public bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>Asks for <paramref name="name"/> to replace the current scene at the end of the frame.</summary>
    public void Load(string name)
    {
        if (!builders.ContainsKey(name)) throw new ArgumentException($"no scene named '{name}'");
        pending = name;
    }

    /// <summary>Builds a scene right now (start-up, tests).</summary>
    public void LoadNow(string name)
    {
        pending = name;
        ApplyPendingLoad();
    }

    internal void ApplyPendingLoad()
    {
        if (pending == null) return;
        var name = pending;
        pending = null;
        world.ClearScene();
        ActiveName = name;
        builders[name]();
        Loaded?.Invoke(name);
    }
}

public static class Scenes
{
    public static string ActiveName => World.Current.Scenes.ActiveName;
    public static void Load(string name) => World.Current.Scenes.Load(name);
}

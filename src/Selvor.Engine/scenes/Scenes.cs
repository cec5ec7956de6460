namespace Selvor.Engine;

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

    private readonly List<string> names = new();

    public void Register(string name, Action builder)
    {
        if (!builders.ContainsKey(name)) names.Add(name);
        builders[name] = builder;
    }
    public bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>Every registered scene name, in the order they were registered.</summary>
    public IReadOnlyList<string> Names => names;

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
        // Clearing the scene also puts the time scale back to 1: every scene starts at normal speed.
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

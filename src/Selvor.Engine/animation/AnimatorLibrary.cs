namespace Selvor.Engine;

/// <summary>
/// Named animation controllers from one source: start-up code says how to find the JSON of a name
/// (the game's content) and hands the library to the worlds it makes. Each controller is parsed
/// once and shared, by every world given the library (controllers never change).
/// </summary>
public sealed class AnimatorLibrary
{
    /// <summary>A library that knows no controllers, for worlds made without one.</summary>
    public static readonly AnimatorLibrary Empty = new(static _ => null);

    private readonly Func<string, (string Json, string SourceName)?> source;
    private readonly Dictionary<string, AnimatorController> loaded = new(StringComparer.Ordinal);

    public AnimatorLibrary(Func<string, (string Json, string SourceName)?> source) => this.source = source;

    /// <summary>The named controller, parsed on first use; an unknown name or a broken file throws an <see cref="AnimatorControllerException"/>.</summary>
    public AnimatorController Load(string name)
    {
        // Worlds on many threads may share the library.
        lock (loaded)
        {
            if (loaded.TryGetValue(name, out var c)) return c;
            var found = source(name)
                ?? throw new AnimatorControllerException(name, "file", $"no animation controller named '{name}' in the game's content");
            c = AnimatorController.FromJson(found.Json, found.SourceName);
            loaded[name] = c;
            return c;
        }
    }
}

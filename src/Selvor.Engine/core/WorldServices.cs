namespace Selvor.Engine;

/// <summary>
/// What a world keeps for the game beside its own parts: one object per type (a manager the scene
/// put in charge, a record of the run, a host's keeper), so nothing the game needs to find lives in a static.
/// </summary>
public sealed class WorldServices
{
    private readonly Dictionary<Type, object> byType = new();

    /// <summary>The world's <typeparamref name="T"/>, made the first time it is asked for.</summary>
    public T GetOrAdd<T>() where T : class, new() => GetOrAdd(static () => new T());

    /// <summary>The world's <typeparamref name="T"/>, made by <paramref name="make"/> the first time it is asked for.</summary>
    public T GetOrAdd<T>(Func<T> make) where T : class
    {
        if (byType.TryGetValue(typeof(T), out var found)) return (T)found;
        var made = make();
        byType[typeof(T)] = made;
        return made;
    }

    public T? Get<T>() where T : class => byType.TryGetValue(typeof(T), out var found) ? (T)found : null;

    /// <summary>Puts <paramref name="value"/> in charge for its type; null takes the entry away.</summary>
    public void Set<T>(T? value) where T : class
    {
        if (value == null) byType.Remove(typeof(T));
        else byType[typeof(T)] = value;
    }
}

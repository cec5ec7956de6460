namespace Selvor.Engine;

/// <summary>Keeps values in memory only; tests use it.</summary>
public class MemoryStore : IStore
{
    protected readonly Dictionary<string, int> values = new();
    public bool Dirty { get; protected set; }
    public int Saves { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) ? v : defaultValue;
    public bool HasKey(string key) => values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        if (values.TryGetValue(key, out var old) && old == value) return;
        values[key] = value;
        Dirty = true;
    }

    public virtual void Save()
    {
        Dirty = false;
        Saves++;
    }

    public virtual void EndFrame()
    {
        if (Dirty) Save();
    }

    // Held in memory only: there is no writer to wait for.
    public virtual void Flush() { }

    public IReadOnlyDictionary<string, int> Snapshot => values;
}

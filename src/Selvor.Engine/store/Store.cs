namespace Selvor.Engine;

/// <summary>The per-device store: 32-bit integers by string key; a missing key reads as the default.</summary>
public interface IStore
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    bool HasKey(string key);
    /// <summary>True when a change has not been saved yet.</summary>
    bool Dirty { get; }
    /// <summary>Saves the values as they are now; a file-backed store may finish the disk work later.</summary>
    void Save();
    /// <summary>The end of a frame: saves when something changed, and passes on what the saving had to say.</summary>
    void EndFrame();
    /// <summary>Returns once everything saved so far is on disk (at exit).</summary>
    void Flush();
}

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

    public virtual void Flush() { }

    public IReadOnlyDictionary<string, int> Snapshot => values;
}


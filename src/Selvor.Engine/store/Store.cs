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


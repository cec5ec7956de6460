using System.Text;
using System.Text.Json;

namespace Selvor.Engine;

/// <summary>The per-device store: 32-bit integers by string key; a missing key reads as the default.</summary>
public interface IStore
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    bool HasKey(string key);
    /// <summary>True when a change has not been saved yet.</summary>
    bool Dirty { get; }
    void Save();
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

    public IReadOnlyDictionary<string, int> Snapshot => values;
}

/// <summary>
/// The store kept in a JSON file (an object of integer values). Saved atomically: a temporary file
/// is written and flushed, then renamed over the old one. A file that cannot be read is moved aside
/// with a timestamp and reported once; play goes on from defaults and the damaged file is kept.
/// </summary>
public sealed class FileStore : MemoryStore
{
    private readonly string path;

    public FileStore(string path)
    {
        this.path = path;
        Load();
    }

    /// <summary>
    /// A store that reads the file if it can but never writes: for a data folder that cannot be
    /// written, so the game still starts with whatever progress is there.
    /// </summary>
    public static FileStore ReadOnly(string path)
    {
        var store = new FileStore(path);
        store.readOnly = true;
        return store;
    }

    /// <summary>True when nothing will be written (the folder cannot be, or a damaged file could not be moved aside).</summary>
    public bool SavesDisabled => readOnly;

    public string FilePath => path;

    /// <summary>Set when the file on disk was damaged: the report to show the player once.</summary>
    public string? DamageReport { get; private set; }

    private void Load()
    {
        if (!File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(ReadStrictUtf8(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
            var read = new Dictionary<string, int>();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var v))
                    throw new FormatException($"the value of '{p.Name}' is not a 32-bit integer");
                read[p.Name] = v;
            }
            foreach (var kv in read) values[kv.Key] = kv.Value;
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException or UnauthorizedAccessException or InvalidOperationException or DecoderFallbackException)
        {
            try
            {
                var aside = SafeFiles.MoveAside(path);
                // What the player needs comes first: the banner may cut off the parser's details.
                DamageReport = $"Saved progress could not be read, so a new game starts; the old file was kept as {Path.GetFileName(aside)} ({e.Message})";
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                // Keep the damaged file untouched: never save over it.
                DamageReport = $"Saved progress could not be read or moved aside, so a new game starts and progress will not be saved this time ({e.Message}; {moveError.Message})";
                readOnly = true;
            }
            values.Clear();
        }
    }

    private bool readOnly;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The file's text; bytes that are not UTF-8 throw instead of turning silently into other keys.</summary>
    private static string ReadStrictUtf8(string file)
    {
        var bytes = File.ReadAllBytes(file);
        int start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        try { return StrictUtf8.GetString(bytes, start, bytes.Length - start); }
        catch (DecoderFallbackException) { throw new FormatException("the file is not valid UTF-8 text"); }
    }

    public override void Save()
    {
        if (readOnly) { Dirty = false; return; }
        string? cleanupReport = null;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var json = JsonSerializer.Serialize(new SortedDictionary<string, int>(values), new JsonSerializerOptions { WriteIndented = true });
            SafeFiles.WriteAtomically(path, json, why => cleanupReport = why);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Play goes on; the values stay in memory and unsaved, so a later save tries again.
            var report = $"Progress could not be saved to {path}: {e.Message}";
            if (cleanupReport != null) report += $" ({cleanupReport})";
            // Once per run of failures: the save is retried every frame until it works again.
            if (!saveFailureReported)
            {
                Log.Write(report);
                SaveFailed?.Invoke(report);
            }
            saveFailureReported = true;
            return;
        }
        saveFailureReported = false;
        base.Save();
    }

    private bool saveFailureReported;

    /// <summary>Told once when saving starts failing (after the log line), so the host can show it.</summary>
    public Action<string>? SaveFailed { get; set; }
}

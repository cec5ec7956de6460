using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Selvor.Engine;

/// <summary>
/// The store kept in a JSON file (an object of integer values). A save hands a copy of the values to
/// a writer off the frame thread, which writes it atomically (a temporary of its own, flushed, then
/// renamed over the old file); <see cref="Flush"/> waits for it at exit. A file that cannot be read
/// is moved aside with a timestamp and reported once; play goes on from defaults and the damaged
/// file is kept. A counter past the 32-bit range is clamped, and only the keys the game knows (and a
/// few others) are kept, so neither an odd value nor a flood of odd keys costs the rest.
/// </summary>
public sealed class FileStore : MemoryStore
{
    /// <summary>Keys beside the known ones that are kept (in file order); the rest are dropped and logged.</summary>
    public const int MaxOtherKeys = 64;

    private readonly string path;
    private readonly HashSet<string> known;
    private readonly SaveWriter writer;
    private readonly Action<string, string, Action<string>?> writeFile;
    private readonly ConcurrentQueue<string> writerReports = new();
    private readonly List<string> loadNotes = new();
    private bool readOnly;
    // Touched by the writer only: one report per run of failures.
    private bool failing;
    private volatile bool lastWriteFailed;

    /// <param name="knownKeys">The keys the game uses; always kept. Others are kept up to <see cref="MaxOtherKeys"/>.</param>
    public FileStore(string path, IEnumerable<string>? knownKeys = null) : this(path, knownKeys, null) { }

    /// <summary>With the disk write given (tests slow it down to show what waits for it).</summary>
    internal FileStore(string path, IEnumerable<string>? knownKeys, Action<string, string, Action<string>?>? writeFile)
    {
        this.path = path;
        known = new HashSet<string>(knownKeys ?? [], StringComparer.Ordinal);
        this.writeFile = writeFile ?? SafeFiles.WriteAtomically;
        writer = new SaveWriter(Write);
        Load();
    }

    /// <summary>
    /// A store that reads the file if it can but never writes: for a data folder that cannot be
    /// written, or that another copy of the game is using, so the game still starts with whatever progress is there.
    /// </summary>
    public static FileStore ReadOnly(string path, IEnumerable<string>? knownKeys = null)
    {
        var store = new FileStore(path, knownKeys);
        store.readOnly = true;
        return store;
    }

    /// <summary>True when nothing will be written (the folder cannot be, or a damaged file could not be moved aside).</summary>
    public bool SavesDisabled => readOnly;

    public string FilePath => path;

    /// <summary>Set when the file on disk was damaged: the report to show the player once.</summary>
    public string? DamageReport { get; private set; }
    /// <summary>The same in the player's words, for the screen: what happened and where the old file is; the details stay in the log.</summary>
    public string? DamageNotice { get; private set; }

    /// <summary>What was mended while reading (a clamped counter, dropped keys): lines for the log.</summary>
    public IReadOnlyList<string> LoadNotes => loadNotes;

    /// <summary>Told once when saving starts failing (after the log line), so the host can show it.</summary>
    public Action<string>? SaveFailed { get; set; }

    private void Load()
    {
        if (!Path.Exists(path)) return;
        try
        {
            using var doc = SavedJson.ReadObject(path);
            var read = new Dictionary<string, int>();
            int others = 0, dropped = 0;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                int v = ReadCounter(p);
                if (!known.Contains(p.Name) && ++others > MaxOtherKeys) { dropped++; continue; }
                read[p.Name] = v;
            }
            foreach (var kv in read) values[kv.Key] = kv.Value;
            if (dropped > 0)
                loadNotes.Add("Saved progress: " + dropped.ToString(CultureInfo.InvariantCulture) + " keys the game does not know were dropped (at most "
                    + MaxOtherKeys.ToString(CultureInfo.InvariantCulture) + " are kept)");
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            loadNotes.Clear();
            try
            {
                var aside = SafeFiles.MoveAside(path);
                // What the player needs comes first: the banner may cut off the parser's details.
                DamageReport = $"Saved progress could not be read, so a new game starts; the old file was kept as {Path.GetFileName(aside)} ({e.Message})";
                DamageNotice = $"Your saved progress was damaged, so a new game starts. The old file is kept in the data folder as {Path.GetFileName(aside)}.";
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                // Keep the damaged file untouched: never save over it.
                DamageReport = $"Saved progress could not be read or moved aside, so a new game starts and progress will not be saved this time ({e.Message}; {moveError.Message})";
                DamageNotice = $"Your saved progress was damaged, so a new game starts. The old file {Path.GetFileName(path)} is left as it was, and nothing is saved this time.";
                readOnly = true;
            }
            values.Clear();
        }
    }

    /// <summary>A whole number; one past the 32-bit range is clamped to it (and noted), anything else is damage.</summary>
    private int ReadCounter(JsonProperty p)
    {
        var v = p.Value;
        if (v.ValueKind != JsonValueKind.Number) throw new FormatException($"the value of '{p.Name}' is not a 32-bit integer");
        if (v.TryGetInt32(out int i)) return i;
        // The text parses as a double even past its range (as infinity), so the sign is always known.
        double d = double.Parse(v.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture);
        if (d is > int.MinValue and < int.MaxValue) throw new FormatException($"the value of '{p.Name}' is not a 32-bit integer");
        int clamped = d > 0 ? int.MaxValue : int.MinValue;
        loadNotes.Add("Saved progress: \"" + p.Name + "\" was " + v.GetRawText() + ", beyond what a counter holds; it is set to "
            + clamped.ToString(CultureInfo.InvariantCulture));
        return clamped;
    }

    /// <summary>Hands the values to the writer; the frame does not wait for the disk.</summary>
    public override void Save()
    {
        if (!readOnly) writer.Post(values.ToArray());
        base.Save();
    }

    public override void EndFrame()
    {
        ReportWriterNews();
        base.EndFrame();
    }

    /// <summary>Waits for the writer; a last save that failed is tried once more (the disk may have room again).</summary>
    public override void Flush()
    {
        if (lastWriteFailed && !readOnly) writer.Post(values.ToArray());
        writer.Flush();
        ReportWriterNews();
    }

    // On the writer: never throws, so nothing a save does can end the game.
    private void Write(KeyValuePair<string, int>[] snapshot)
    {
        string? cleanupReport = null;
        try
        {
            Array.Sort(snapshot, static (a, b) => string.CompareOrdinal(a.Key, b.Key));
            var json = new StringBuilder("{");
            for (int i = 0; i < snapshot.Length; i++)
                json.Append(i == 0 ? "\n  " : ",\n  ").Append(JsonSerializer.Serialize(snapshot[i].Key, EngineJson.Default.String)).Append(": ")
                    .Append(snapshot[i].Value.ToString(CultureInfo.InvariantCulture));
            json.Append(snapshot.Length == 0 ? "}" : "\n}");
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            writeFile(path, json.ToString(), why => cleanupReport = why);
            failing = false;
            lastWriteFailed = false;
        }
        catch (Exception e)
        {
            // Play goes on without this save; the next change tries again, and exit once more.
            lastWriteFailed = true;
            if (failing) return;
            failing = true;
            var report = $"Progress could not be saved to {path}: {e.Message}";
            if (cleanupReport != null) report += $" ({cleanupReport})";
            writerReports.Enqueue(report);
        }
    }

    // On the frame thread: the log and the screen belong to it.
    private void ReportWriterNews()
    {
        while (writerReports.TryDequeue(out var report))
        {
            Log.Write(report);
            SaveFailed?.Invoke(report);
        }
    }
}

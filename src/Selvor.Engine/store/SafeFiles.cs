using System.Globalization;

namespace Selvor.Engine;

/// <summary>
/// How every file the player keeps is handled: read only when it is a regular file of a sane size,
/// written whole or not at all (a temporary of its own, flushed to disk, then renamed over the old
/// one), and a damaged one moved aside under a timestamp, never overwritten.
/// </summary>
public static class SafeFiles
{
    // Process-wide on purpose: temporary names must differ across every world and thread writing here.
    private static long writes;

    /// <summary>Writes <paramref name="text"/> to <paramref name="path"/> atomically; the temporary is removed again if the write fails.</summary>
    /// <exception cref="IOException">The disk refused; the old file is untouched.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written; the old file is untouched.</exception>
    public static void WriteAtomically(string path, string text, Action<string>? cleanupFailed = null)
    {
        // A name no other write uses, in this process or another: two writers never share a temporary.
        var tmp = path + TemporaryMark + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-"
            + Interlocked.Increment(ref writes).ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..8];
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            using (var w = new StreamWriter(fs))
            {
                w.Write(text);
                w.Flush();
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                cleanupFailed?.Invoke($"the unfinished {Path.GetFileName(tmp)} could not be removed: {cleanup.Message}");
            }
            throw;
        }
    }

    /// <summary>What marks a temporary of <c>NAME</c>: <c>NAME.tmp-…</c>.</summary>
    public const string TemporaryMark = ".tmp-";

    /// <summary>
    /// Removes temporaries of <paramref name="path"/> that a killed process left. Only for the one
    /// process that writes the file (the data folder's lock holder): another's would be in use.
    /// </summary>
    public static void RemoveLeftTemporaries(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir == null || !Directory.Exists(dir)) return;
            foreach (var tmp in Directory.EnumerateFiles(dir, Path.GetFileName(path) + TemporaryMark + "*"))
                File.Delete(tmp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// The bytes of a file the player keeps: only a regular file (links followed), and only when it
    /// holds at most <paramref name="maxBytes"/>, checked before it is read and again while reading.
    /// </summary>
    /// <exception cref="InvalidDataException">It is not a regular file, or it is too large.</exception>
    /// <exception cref="IOException">It could not be read.</exception>
    public static byte[] ReadRegular(string path, int maxBytes, Func<long, string> tooLarge)
    {
        var kind = FileKind.Of(path);
        if (kind is FileKindOf.Directory or FileKindOf.Other)
            throw new InvalidDataException(kind == FileKindOf.Directory ? "it is a folder, not a file" : "it is not a regular file (a pipe, a device or a socket)");
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (fs.CanSeek && fs.Length > maxBytes) throw new InvalidDataException(tooLarge(fs.Length));
        // Read to one byte past the limit: a file that grows, or reports no size, is still stopped there.
        var read = new MemoryStream(fs.CanSeek ? (int)fs.Length : 0);
        var chunk = new byte[8192];
        int n;
        while (read.Length <= maxBytes && (n = fs.Read(chunk, 0, (int)Math.Min(chunk.Length, maxBytes + 1 - read.Length))) > 0) read.Write(chunk, 0, n);
        if (read.Length > maxBytes) throw new InvalidDataException(tooLarge(read.Length));
        return read.ToArray();
    }

    /// <summary>Moves a damaged file (or a folder in its place) aside as <c>NAME.damaged-STAMP</c> (a counter added if that exists) and returns where it went.</summary>
    /// <exception cref="IOException">It could not be moved; it is left as it was.</exception>
    /// <exception cref="UnauthorizedAccessException">It could not be moved; it is left as it was.</exception>
    public static string MoveAside(string path)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.damaged-{stamp}";
        for (int i = 1; Path.Exists(aside); i++) aside = $"{path}.damaged-{stamp}-{i}";
        if (Directory.Exists(path) && new DirectoryInfo(path).LinkTarget == null) Directory.Move(path, aside);
        else File.Move(path, aside);
        return aside;
    }
}

using System.Globalization;

namespace Selvor.Engine;

/// <summary>
/// How every file the player keeps is handled: written whole or not at all (a temporary, flushed to
/// disk, then renamed over the old one), and a damaged one moved aside under a timestamp, never overwritten.
/// </summary>
public static class SafeFiles
{
    /// <summary>Writes <paramref name="text"/> to <paramref name="path"/> atomically; the temporary is removed again if the write fails.</summary>
    /// <exception cref="IOException">The disk refused; the old file is untouched.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written; the old file is untouched.</exception>
    public static void WriteAtomically(string path, string text, Action<string>? cleanupFailed = null)
    {
        var tmp = FreeTemporary(path + ".tmp");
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

    /// <summary>Moves a damaged file aside as <c>NAME.damaged-STAMP</c> (a counter added if that exists) and returns where it went.</summary>
    /// <exception cref="IOException">It could not be moved; it is left as it was.</exception>
    /// <exception cref="UnauthorizedAccessException">It could not be moved; it is left as it was.</exception>
    public static string MoveAside(string path)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.damaged-{stamp}";
        for (int i = 1; File.Exists(aside); i++) aside = $"{path}.damaged-{stamp}-{i}";
        File.Move(path, aside);
        return aside;
    }

    /// <summary>
    /// Clears what a crash may have left at the temporary's name: a stale file, or a link (removed,
    /// never written through), or an empty folder. A folder with something in it is left alone and
    /// the save writes beside it under a name of its own, so one leftover cannot stop every save.
    /// </summary>
    private static string FreeTemporary(string tmp)
    {
        try
        {
            if (Directory.Exists(tmp) && new DirectoryInfo(tmp).LinkTarget == null) Directory.Delete(tmp);
            else File.Delete(tmp);
            return tmp;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return tmp + "-" + Guid.NewGuid().ToString("N")[..8];
        }
    }
}

namespace Selvor.Host;

/// <summary>
/// selvor.log in the data folder. A full disk or a broken file costs the log file, never the game:
/// the first failure is said once on standard error and the file is given up, and closing it never throws.
/// </summary>
internal sealed class LogFile : IDisposable
{
    private StreamWriter? writer;

    private LogFile(StreamWriter writer) => this.writer = writer;

    /// <summary>Opens (and empties) the log; throws like a FileStream when it cannot be made.</summary>
    public static LogFile Open(string dataDir) =>
        new(new StreamWriter(new FileStream(Path.Combine(dataDir, DataFolder.LogFile), FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true });

    public void WriteLine(string line)
    {
        if (writer == null) return;
        try { writer.WriteLine(line); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Console.Error.WriteLine("selvor: the log file stopped taking lines: " + e.Message);
            GiveUp();
        }
    }

    public void Dispose() => GiveUp();

    // What the disk refused stays in the writer's buffer, so closing tries it again: that try may fail too.
    private void GiveUp()
    {
        var w = writer;
        writer = null;
        if (w == null) return;
        try { w.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { w.BaseStream.Dispose(); } catch (Exception inner) when (inner is IOException or UnauthorizedAccessException) { }
        }
    }
}

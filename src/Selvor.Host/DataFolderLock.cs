namespace Selvor.Host;

/// <summary>
/// One copy of the game writes a data folder at a time: the first holds an exclusive lock on
/// <c>selvor.lock</c> there for its whole life (the system lets go of it when the process ends,
/// however it ends). A second copy on the same folder reads the progress but plays without saving,
/// so two writers never race over one file.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    private FileStream? held;

    private DataFolderLock(FileStream? held, bool inUse)
    {
        this.held = held;
        InUse = inUse;
    }

    /// <summary>True when another copy holds the folder.</summary>
    public bool InUse { get; }

    /// <summary>Takes the folder's lock. A folder that takes no files is not "in use": the caller finds that out itself.</summary>
    public static DataFolderLock Take(string dataDir)
    {
        try
        {
            Directory.CreateDirectory(dataDir);
            // FileShare.None is an exclusive, advisory lock that other copies' opens run into.
            var stream = new FileStream(Path.Combine(dataDir, DataFolder.LockFile), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1);
            return new DataFolderLock(stream, inUse: false);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            return new DataFolderLock(null, inUse: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DataFolderLock(null, inUse: false);
        }
    }

    // EWOULDBLOCK on Linux and macOS, a sharing violation on Windows.
    private static bool IsHeldElsewhere(IOException e) => e.HResult is 11 or 35 or unchecked((int)0x80070020);

    public void Dispose()
    {
        held?.Dispose();
        held = null;
    }
}

namespace Selvor.Engine;

/// <summary>
/// Writes a store's snapshots off the frame thread, so a frame that saves never waits for the disk.
/// One write runs at a time and it always takes the newest snapshot waiting, so a later snapshot is
/// never overwritten by an earlier one; snapshots that were overtaken while a write ran are skipped.
/// </summary>
internal sealed class SaveWriter
{
    private readonly object gate = new();
    private readonly Action<KeyValuePair<string, int>[]> write;
    private KeyValuePair<string, int>[]? waiting;
    private long posted, written;
    private bool running;

    /// <param name="write">Writes one snapshot; it must not throw (its failures are its own to report).</param>
    public SaveWriter(Action<KeyValuePair<string, int>[]> write) => this.write = write;

    /// <summary>Hands a snapshot over; returns at once.</summary>
    public void Post(KeyValuePair<string, int>[] snapshot)
    {
        lock (gate)
        {
            waiting = snapshot;
            posted++;
            if (running) return;
            running = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(static w => w.Drain(), this, preferLocal: false);
    }

    /// <summary>Waits until every snapshot posted so far is written (or overtaken by one that is).</summary>
    public void Flush()
    {
        lock (gate)
            while (written < posted) Monitor.Wait(gate);
    }

    private void Drain()
    {
        while (true)
        {
            KeyValuePair<string, int>[] snapshot;
            long upTo;
            lock (gate)
            {
                if (waiting == null)
                {
                    running = false;
                    return;
                }
                snapshot = waiting;
                waiting = null;
                upTo = posted;
            }
            // The write reports its own failures; whatever else goes wrong in it may not end the game.
            try { write(snapshot); }
            catch (Exception) { }
            lock (gate)
            {
                written = upTo;
                Monitor.PulseAll(gate);
            }
        }
    }
}

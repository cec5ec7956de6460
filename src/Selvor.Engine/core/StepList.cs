namespace Selvor.Engine;

/// <summary>
/// The behaviours that take one step of the frame (fixed, per-frame or late), in creation order:
/// only those enabled on active nodes, so a level's switched-off far parts cost nothing per frame.
/// A behaviour joins when its enable step runs and leaves with its disable step, also while the
/// list is being walked: the walk then goes on exactly as a walk over every behaviour that checks
/// each one as it comes to it.
/// </summary>
internal sealed class StepList
{
    private readonly List<Behaviour> items = new();
    // The place of the walk, -1 outside one; kept on the same behaviour when the list changes under it.
    private int cursor = -1;

    public int Count => items.Count;

    public void Add(Behaviour b)
    {
        int i = Find(b.creationIndex);
        if (i >= 0) return;
        i = ~i;
        items.Insert(i, b);
        // One that joins behind the walk was passed already, as it would have been while switched off.
        if (cursor >= 0 && i <= cursor) cursor++;
    }

    public void Remove(Behaviour b)
    {
        int i = Find(b.creationIndex);
        if (i < 0) return;
        items.RemoveAt(i);
        if (cursor >= 0 && i <= cursor) cursor--;
    }

    /// <summary>Calls <paramref name="step"/> on every started behaviour of the list, in creation order.</summary>
    public void Run(Action<Behaviour> step)
    {
        try
        {
            for (cursor = 0; cursor < items.Count; cursor++)
            {
                var b = items[cursor];
                if (b.started) step(b);
            }
        }
        finally { cursor = -1; }
    }

    // Creation indices are unique within a world: a binary search finds a behaviour or its place.
    private int Find(long creationIndex)
    {
        int lo = 0, hi = items.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            long at = items[mid].creationIndex;
            if (at == creationIndex) return mid;
            if (at < creationIndex) lo = mid + 1;
            else hi = mid - 1;
        }
        return ~lo;
    }
}

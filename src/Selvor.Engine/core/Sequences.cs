namespace Selvor.Engine;

/// <summary>Handle of a running timed sequence; stop it through its owner or the scheduler.</summary>
public sealed class SequenceHandle
{
    internal IEnumerator routine = null!;
    internal Behaviour owner = null!;
    internal double resumeAt;      // scaled time at which a seconds-wait ends
    internal long resumeFrame;     // frame at which a one-frame wait ends
    internal SequenceHandle? waitingFor;
    internal bool finished;
    // Never given out: once it has ended the scheduler may use it for the next such sequence.
    internal bool reusable;

    /// <summary>False once the sequence has run to its end or was stopped.</summary>
    public bool Running => !finished;
}

/// <summary>Wait instructions a sequence yields.</summary>
public static class Wait
{
    // Sequences wait the same few durations over and over, so each duration's instruction is made
    // once per world and handed out again: waiting allocates nothing, and since an instruction never
    // changes, two waits held at once never alias. Past this many durations each wait is new.
    internal const int KeptDurations = 256;

    /// <summary>Resume in the first frame at which <paramref name="seconds"/> of scaled time have passed.</summary>
    public static WaitSeconds Seconds(float seconds)
    {
        var kept = World.CurrentOrNull?.waits;
        if (kept == null) return new WaitSeconds(seconds);
        if (kept.TryGetValue(seconds, out var w)) return w;
        w = new WaitSeconds(seconds);
        if (kept.Count < KeptDurations) kept[seconds] = w;
        return w;
    }
}

public sealed class WaitSeconds
{
    public WaitSeconds(float duration) => Duration = duration;
    // Set only by the one sequence that owns it, which the scheduler reads as the wait begins.
    public float Duration { get; internal set; }
}

/// <summary>
/// Runs timed sequences in the order they were started. A one-frame wait resumes in the next
/// frame's sequence step; a seconds-wait resumes at the first step at or after its end time.
/// </summary>
public sealed class Scheduler
{
    private readonly World world;
    // Sized for a busy moment of a level (planks, flights, a fort's build), so starting one mid-play makes no garbage.
    private readonly List<SequenceHandle> running = new(64);
    private readonly Stack<SequenceHandle> spare = new();
    // Ended sequences written as steps, by kind, for the next start of that kind.
    private readonly Dictionary<Type, Stack<Sequence>> spareSequences = new();
    private bool ticking;

    internal Scheduler(World world) { this.world = world; }

    public int Count => running.Count;

    internal SequenceHandle Start(Behaviour owner, IEnumerator routine, bool reusable = false)
    {
        SequenceHandle h;
        if (reusable && spare.Count > 0)
        {
            h = spare.Pop();
            h.resumeAt = 0;
            h.resumeFrame = 0;
            h.waitingFor = null;
            h.finished = false;
        }
        else h = new SequenceHandle();
        h.routine = routine;
        h.owner = owner;
        h.reusable = reusable;
        running.Add(h);
        Advance(h);
        return h;
    }

    /// <summary>Keeps at least <paramref name="count"/> spare entries for sequences run without a handle.</summary>
    internal void Reserve(int count)
    {
        while (spare.Count < count) spare.Push(new SequenceHandle { finished = true, reusable = true });
        running.EnsureCapacity(running.Count + count);
    }

    /// <summary>An ended sequence of kind <typeparamref name="T"/> to run again, or a new one.</summary>
    internal T Take<T>() where T : Sequence, new()
    {
        var spares = SparesOf(typeof(T));
        var s = spares.Count > 0 ? (T)spares.Pop() : new T();
        s.taken = true;
        return s;
    }

    /// <summary>Keeps at least <paramref name="count"/> spare sequences of kind <typeparamref name="T"/>.</summary>
    internal void Reserve<T>(int count) where T : Sequence, new()
    {
        var spares = SparesOf(typeof(T));
        spares.EnsureCapacity(count);
        while (spares.Count < count) spares.Push(new T());
        running.EnsureCapacity(running.Count + count);
    }

    internal void Run(Behaviour owner, Sequence s)
    {
        if (!s.taken) throw new InvalidOperationException($"A {s.GetType().Name} runs once per taking: take a new one for each start.");
        s.Begin(owner);
        var h = s.handle;
        h.resumeAt = 0;
        h.resumeFrame = 0;
        h.waitingFor = null;
        h.finished = false;
        h.routine = s;
        h.owner = owner;
        running.Add(h);
        Advance(h);
    }

    /// <summary>A sequence taken but not run goes back to the spares.</summary>
    internal void Return(Sequence s)
    {
        s.taken = false;
        s.owner = null!;
        SparesOf(s.GetType()).Push(s);
    }

    private Stack<Sequence> SparesOf(Type kind)
    {
        if (!spareSequences.TryGetValue(kind, out var spares)) spareSequences[kind] = spares = new Stack<Sequence>();
        return spares;
    }

    internal void Stop(SequenceHandle h) => h.finished = true;

    internal void StopOwnedBy(Behaviour owner)
    {
        for (int i = 0; i < running.Count; i++)
            if (running[i].owner == owner) running[i].finished = true;
    }

    internal void StopAll()
    {
        for (int i = 0; i < running.Count; i++) running[i].finished = true;
        if (ticking) return;
        for (int i = 0; i < running.Count; i++) Ended(running[i]);
        running.Clear();
    }

    private void Advance(SequenceHandle h)
    {
        bool more;
        try
        {
            more = h.routine.MoveNext();
        }
        catch (Exception e)
        {
            h.finished = true;
            Log.Write($"Sequence of {h.owner} failed: {e}");
            return;
        }
        if (h.finished) return;
        if (!more) { h.finished = true; return; }
        h.waitingFor = null;
        switch (h.routine.Current)
        {
            case WaitSeconds ws:
                h.resumeAt = world.TimeSinceStart + ws.Duration;
                h.resumeFrame = long.MinValue;
                break;
            case SequenceHandle other:
                h.waitingFor = other;
                h.resumeFrame = world.FrameCount + 1;
                break;
            default:
                h.resumeFrame = world.FrameCount + 1;
                h.resumeAt = double.NegativeInfinity;
                break;
        }
    }

    /// <summary>Resumes every sequence whose wait is over, oldest first.</summary>
    internal void Tick()
    {
        ticking = true;
        int count = running.Count; // sequences started during this step wait for the next one
        for (int i = 0; i < count; i++)
        {
            var h = running[i];
            if (h.finished) continue;
            if (!h.owner.IsActiveAndEnabledForSequences) { h.finished = true; continue; }
            if (h.waitingFor != null)
            {
                if (h.waitingFor.Running || world.FrameCount < h.resumeFrame) continue;
            }
            else if (h.resumeFrame != long.MinValue)
            {
                if (world.FrameCount < h.resumeFrame) continue;
            }
            else if (world.TimeSinceStart + 1e-6 < h.resumeAt) continue;
            Advance(h);
        }
        ticking = false;
        // Ended ones leave the list in place (order kept); the ones no one holds wait to be reused.
        int kept = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var h = running[i];
            if (!h.finished) running[kept++] = h;
            else Ended(h);
        }
        running.RemoveRange(kept, running.Count - kept);
    }

    // Only once it has left the list may an ended sequence's bookkeeping serve the next start.
    private void Ended(SequenceHandle h)
    {
        if (h.routine is Sequence s && s.handle == h)
        {
            h.routine = null!;
            h.owner = null!;
            h.waitingFor = null;
            Return(s);
        }
        else if (h.reusable)
        {
            h.routine = null!;
            h.owner = null!;
            h.waitingFor = null;
            spare.Push(h);
        }
    }
}

public abstract partial class Component
{
    // Sequences end with their owner's node, not with the behaviour's own enabled flag.
    internal bool IsActiveAndEnabledForSequences => !destroyed && node != null && node.InScene && node.ActiveInHierarchy;
}

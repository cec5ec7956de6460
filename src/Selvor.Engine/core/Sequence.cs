namespace Selvor.Engine;

/// <summary>
/// A timed sequence written as numbered steps rather than an iterator, so that it can run again:
/// one that has ended goes back to the world's spares of its kind and the next start of that kind
/// takes it, with its own handle and its own seconds-wait. Starting one therefore makes no garbage
/// once a level has made (or reserved) as many of a kind as run at once. Take one with
/// <see cref="Behaviour.NewSequence{T}"/> (fields set, then <see cref="Behaviour.RunSequence(Sequence)"/>)
/// or <see cref="Behaviour.RunSequence{T}"/>; it runs and waits exactly as an iterator would, and
/// must not be kept once started, as it belongs to the next start after it ends.
/// </summary>
public abstract class Sequence : IEnumerator
{
    internal readonly SequenceHandle handle = new() { finished = true };
    internal Behaviour owner = null!;
    // Taken from the spares and not yet run: only such a one may be started.
    internal bool taken;
    private readonly WaitSeconds seconds = new(0f);
    private object? current;

    /// <summary>The step <see cref="Next"/> runs: 0 at the start, then what the last wait named.</summary>
    protected int Step { get; private set; }

    /// <summary>
    /// Runs the sequence from <see cref="Step"/> up to its next wait, returned by <see cref="NextFrame(int)"/>
    /// or <see cref="After"/>; <see cref="Done"/> (false) ends it. Steps that follow on without a wait go on
    /// with <c>goto case</c>.
    /// </summary>
    protected abstract bool Next();

    /// <summary>Ends the sequence.</summary>
    protected const bool Done = false;

    /// <summary>Waits one frame, then runs <paramref name="step"/>.</summary>
    protected bool NextFrame(int step)
    {
        Step = step;
        current = null;
        return true;
    }

    /// <summary>Waits one frame, then runs this step again (a loop's next turn).</summary>
    protected bool NextFrame() => NextFrame(Step);

    /// <summary>Waits <paramref name="seconds"/> of scaled time, then runs <paramref name="step"/>.</summary>
    protected bool After(float seconds, int step)
    {
        Step = step;
        // The scheduler reads the duration as the wait begins, so one instruction per sequence does.
        this.seconds.Duration = seconds;
        current = this.seconds;
        return true;
    }

    internal void Begin(Behaviour owner)
    {
        this.owner = owner;
        taken = false;
        Step = 0;
        current = null;
    }

    object? IEnumerator.Current => current;
    bool IEnumerator.MoveNext() => Next();
    void IEnumerator.Reset() => throw new NotSupportedException();
}

/// <summary>A <see cref="Sequence"/> of a behaviour of type <typeparamref name="TOwner"/>, which it reads and moves.</summary>
public abstract class Sequence<TOwner> : Sequence where TOwner : Behaviour
{
    /// <summary>The behaviour that started this run.</summary>
    protected TOwner Owner => (TOwner)owner;
}

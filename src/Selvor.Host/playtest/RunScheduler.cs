namespace Selvor.Host.Playtest;

/// <summary>Plays independent runs and hands back their results in the order of the runs, however they were spread.</summary>
internal interface IRunScheduler
{
    IReadOnlyList<T> Run<T>(IReadOnlyList<PlayUnit> units, Func<PlayUnit, T> play, Action done, StopRequest? stop = null);
}

/// <summary>
/// Runs side by side on worker threads, each run in a world of its own (the current world is per
/// thread, so they never meet); one worker plays them one after another on the calling thread.
/// </summary>
internal sealed class ParallelScheduler : IRunScheduler
{
    private readonly int workers;

    public ParallelScheduler(int workers) => this.workers = Math.Max(1, workers);

    public int Workers => workers;

    public IReadOnlyList<T> Run<T>(IReadOnlyList<PlayUnit> units, Func<PlayUnit, T> play, Action done, StopRequest? stop = null)
    {
        var results = new T[units.Count];
        if (workers == 1)
        {
            for (int i = 0; i < units.Count && stop?.Requested != true; i++)
            {
                results[i] = play(units[i]);
                done();
            }
            return stop?.Requested == true ? throw new OperationCanceledException() : results;
        }
        int next = -1;
        var threads = new Thread[Math.Min(workers, Math.Max(1, units.Count))];
        Exception? failure = null;
        for (int t = 0; t < threads.Length; t++)
        {
            threads[t] = new Thread(() =>
            {
                try
                {
                    int i;
                    while (stop?.Requested != true && Volatile.Read(ref failure) == null && (i = Interlocked.Increment(ref next)) < units.Count)
                    {
                        results[i] = play(units[i]);
                        done();
                    }
                }
                catch (Exception e) { Interlocked.CompareExchange(ref failure, e, null); }
            }, 16 * 1024 * 1024)
            { IsBackground = true, Name = "playtest " + t };
            threads[t].Start();
        }
        foreach (var thread in threads) thread.Join();
        if (failure != null) throw new AggregateException("a playtest run failed", failure);
        if (stop?.Requested == true) throw new OperationCanceledException();
        return results;
    }
}

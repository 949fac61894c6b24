namespace IdleAngel.Desktop.Art;

/// <summary>
/// Long CPU-bound work (drawing the art, synthesising the sounds) on threads of its own. The thread
/// pool is left to what waits on it in the same process, the embedded server and the HTTP client
/// above all: seconds of generation on every pool thread held each request up until the pool grew.
/// </summary>
internal static class Workers
{
    /// <summary>Runs <paramref name="work"/> on a thread of its own.</summary>
    public static Task Background(Action work) =>
        Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    /// <summary>Runs <paramref name="work"/> on a thread of its own.</summary>
    public static Task<T> Background<T>(Func<T> work) =>
        Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    /// <summary>Runs <paramref name="run"/> for every job, in list order, on the calling thread and
    /// up to <paramref name="threads"/> - 1 more; after a failure no further job starts, and the
    /// failures are thrown together once every thread has stopped.</summary>
    public static void Run<T>(IReadOnlyList<T> jobs, int threads, Action<T> run)
    {
        var next = -1;
        var failures = new System.Collections.Concurrent.ConcurrentQueue<Exception>();
        void Work()
        {
            for (int i; failures.IsEmpty && (i = Interlocked.Increment(ref next)) < jobs.Count;)
            {
                try
                {
                    run(jobs[i]);
                }
                catch (Exception e)
                {
                    failures.Enqueue(e);
                }
            }
        }

        var helpers = new Thread[Math.Clamp(threads, 1, Math.Max(1, jobs.Count)) - 1];
        for (var t = 0; t < helpers.Length; t++)
        {
            helpers[t] = new Thread(Work) { IsBackground = true, Name = "generator" };
            helpers[t].Start();
        }
        Work();
        foreach (var h in helpers)
            h.Join();
        if (!failures.IsEmpty)
            throw new AggregateException(failures);
    }
}

using System.Collections.Concurrent;

namespace IdleAngel.Engine;

/// <summary>
/// Work handed back to the game thread from other threads (server answers, file I/O).
/// Drained at the start of every tick, before any behaviour runs. Each run has its own queue
/// (see <see cref="RunContext"/>): a task started by the game posts to that game.
/// </summary>
public static class MainThread
{
    private sealed class Posted
    {
        public readonly ConcurrentQueue<Action> Queue = new();
    }

    public static void Post(Action action) => RunContext.Get<Posted>().Queue.Enqueue(action);

    /// <summary>
    /// Runs what was posted; work posted while draining waits for the next tick. A failing piece is
    /// handed to <paramref name="failed"/> (the debug log when none) and the rest still runs.
    /// </summary>
    public static void Drain(Action<Exception>? failed = null)
    {
        var queue = RunContext.Get<Posted>().Queue;
        var n = queue.Count;
        while (n-- > 0 && queue.TryDequeue(out var action))
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                if (failed is null)
                    EngineLog.Write($"posted work failed: {e}");
                else
                    failed(e);
            }
        }
    }
}

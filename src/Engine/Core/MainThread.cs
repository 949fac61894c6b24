using System.Collections.Concurrent;

namespace IdleAngel.Engine;

/// <summary>
/// Work handed back to the game thread from other threads (server answers, file I/O).
/// Drained at the start of every tick, before any behaviour runs.
/// </summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> Queue = new();

    public static void Post(Action action) => Queue.Enqueue(action);

    /// <summary>
    /// Runs what was posted; work posted while draining waits for the next tick. A failing piece is
    /// handed to <paramref name="failed"/> (the debug log when none) and the rest still runs.
    /// </summary>
    public static void Drain(Action<Exception>? failed = null)
    {
        var n = Queue.Count;
        while (n-- > 0 && Queue.TryDequeue(out var action))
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

    internal static void Clear() => Queue.Clear();
}

using System.Collections.Concurrent;

namespace IdleAngel.Game.ServerLink;

/// <summary>
/// Work handed to the game thread from any other thread (HTTP completions). The host drains it once
/// per tick with <see cref="RunPending"/>; what is posted during a drain runs at the next one.
/// </summary>
public static class GameThread
{
    private static readonly ConcurrentQueue<Action> Queue = new();

    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Queue.Enqueue(action);
    }

    public static int PendingCount => Queue.Count;

    /// <summary>Runs the actions posted before this call, in posting order. Returns how many ran.</summary>
    public static int RunPending()
    {
        var count = Queue.Count;
        var ran = 0;
        while (ran < count && Queue.TryDequeue(out var action))
        {
            ran++;
            action();
        }
        return ran;
    }

    /// <summary>Drops everything queued (between tests, or when a scene is torn down).</summary>
    public static void Clear() => Queue.Clear();
}

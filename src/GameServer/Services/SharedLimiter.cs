using System.Collections.Concurrent;

namespace IdleAngel.GameServer.Services;

/// <summary>
/// Counts requests per key in fixed windows that every server process on the database shares.
/// Each process may admit a small quota of a key's limit on its own; beyond that it takes chunks
/// of the rest from a pool in the database, so the processes together admit no more than the
/// limit, however a load balancer spreads a client's requests. A key that stays within its quota
/// never costs a database call, and a key whose pool is empty is refused without one.
/// </summary>
internal sealed class SharedLimiter(
    long windowMs,
    Func<long> nowMs,
    Func<int> processes,
    Func<string, long, int, int, CancellationToken, Task<int>> reserve,
    Action<Exception>? failed = null)
{
    private sealed class Entry
    {
        public long Window = -1;
        public int Used;
        public int Allowance;
        public int Chunk;
        public int Cap;
        public bool Exhausted;
        public Task? Reserving;
    }

    private readonly ConcurrentDictionary<string, Entry> _entries = new();

    public long Window => nowMs() / windowMs;

    public async ValueTask<bool> TryAcquireAsync(string key, int limit, CancellationToken ct)
    {
        while (true)
        {
            var entry = _entries.GetOrAdd(key, static _ => new Entry());
            var window = Window;
            Task reserving;
            lock (entry)
            {
                if (entry.Window != window)
                    Reset(entry, window, limit);
                if (entry.Used < entry.Allowance)
                {
                    entry.Used++;
                    return true;
                }
                if (entry.Exhausted)
                    return false;
                // One reservation at a time per key; the others wait for it.
                reserving = entry.Reserving ??= ReserveAsync(entry, key, window);
            }
            await reserving.WaitAsync(ct);
        }
    }

    private void Reset(Entry e, long window, int limit)
    {
        var n = Math.Max(1, processes());
        e.Window = window;
        e.Used = 0;
        e.Reserving = null;
        if (n == 1)
        {
            (e.Allowance, e.Cap, e.Chunk, e.Exhausted) = (limit, 0, 0, true);
            return;
        }
        // A quarter of an even split is free; the rest is the shared pool, taken in small chunks so
        // that a process a balancer sends all of a client's requests still gets most of the limit.
        var quota = limit / (4 * n);
        e.Allowance = quota;
        e.Cap = limit - n * quota;
        e.Chunk = Math.Max(1, (e.Cap + 4 * n - 1) / (4 * n));
        e.Exhausted = e.Cap <= 0;
    }

    private async Task ReserveAsync(Entry e, string key, long window)
    {
        // Never completes inside the caller's lock.
        await Task.Yield();
        int granted;
        bool exhausted;
        try
        {
            granted = await reserve(key, window, e.Chunk, e.Cap, CancellationToken.None);
            exhausted = granted < e.Chunk;
        }
        catch (Exception ex)
        {
            // The database is what is failing, not the client: let the request through.
            failed?.Invoke(ex);
            (granted, exhausted) = (e.Chunk, false);
        }
        lock (e)
        {
            if (e.Window != window)
                return;
            e.Allowance += granted;
            e.Exhausted = exhausted;
            e.Reserving = null;
        }
    }

    /// <summary>Forgets keys of past windows.</summary>
    public void Sweep()
    {
        var window = Window;
        foreach (var (key, e) in _entries)
        {
            lock (e)
            {
                if (e.Window < window)
                    _entries.TryRemove(new KeyValuePair<string, Entry>(key, e));
            }
        }
    }
}

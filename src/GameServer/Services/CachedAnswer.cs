namespace IdleAngel.GameServer.Services;

/// <summary>An answer body built at most once per period, never older than the period; concurrent
/// requests share one build.</summary>
internal sealed class CachedAnswer(Func<CancellationToken, Task<byte[]>> build, int periodMs, TimeProvider time)
{
    private sealed record Entry(byte[] Body, long BuiltAt);

    private readonly SemaphoreSlim _gate = new(1, 1);
    private volatile Entry? _entry;

    public async ValueTask<byte[]> GetAsync(CancellationToken ct)
    {
        if (periodMs <= 0)
            return await build(ct);
        var e = _entry;
        if (e is not null && time.GetElapsedTime(e.BuiltAt).TotalMilliseconds < periodMs)
            return e.Body;
        await _gate.WaitAsync(ct);
        try
        {
            e = _entry;
            if (e is not null && time.GetElapsedTime(e.BuiltAt).TotalMilliseconds < periodMs)
                return e.Body;
            // Not tied to one request: the others waiting here want the same body. Its age counts
            // from before the read, so no answer is ever more than the period behind the database.
            var readAt = time.GetTimestamp();
            var body = await build(CancellationToken.None);
            _entry = new Entry(body, readAt);
            return body;
        }
        finally
        {
            _gate.Release();
        }
    }

    public void Invalidate() => _entry = null;
}

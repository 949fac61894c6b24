using System.Diagnostics;

namespace IdleAngel.Desktop;

/// <summary>
/// Decides when the native heap is trimmed: <see cref="Settle"/> after textures worth
/// <see cref="ThresholdBytes"/> were let go (a map or screen change is over by then), at most once
/// per <see cref="Interval"/>, on a worker thread so the game thread never waits for the walk
/// through the heap. A trim that is not available is not asked for again.
/// </summary>
internal sealed class HeapTrimmer
{
    public const long ThresholdBytes = 4L << 20;
    public static readonly TimeSpan Settle = TimeSpan.FromSeconds(2);
    public static readonly TimeSpan Interval = TimeSpan.FromSeconds(20);

    private readonly Func<bool> _trim;
    private readonly Func<TimeSpan> _now;
    private readonly Action<Action> _run;
    private long _releasedAtLastTrim;
    private TimeSpan? _due;
    private TimeSpan? _lastTrim;
    private int _running;
    private volatile bool _unavailable;

    public HeapTrimmer(Func<bool>? trim = null, Func<TimeSpan>? now = null, Action<Action>? run = null)
    {
        _trim = trim ?? NativeHeap.Trim;
        var clock = Stopwatch.StartNew();
        _now = now ?? (() => clock.Elapsed);
        _run = run ?? (work => ThreadPool.UnsafeQueueUserWorkItem(_ => work(), null));
    }

    /// <summary>Called once a frame with the bytes of textures let go so far.</summary>
    public void Observe(long releasedBytes)
    {
        if (_unavailable || releasedBytes - _releasedAtLastTrim < ThresholdBytes)
            return;
        var now = _now();
        _due ??= now + Settle;
        if (now < _due || now - _lastTrim < Interval)
            return;
        if (Interlocked.CompareExchange(ref _running, 1, 0) != 0)
            return;
        _releasedAtLastTrim = releasedBytes;
        _due = null;
        _lastTrim = now;
        _run(() =>
        {
            try
            {
                if (!_trim())
                    _unavailable = true;
            }
            finally
            {
                Volatile.Write(ref _running, 0);
            }
        });
    }
}
